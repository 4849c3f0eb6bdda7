namespace Zorvanta.Desktop;

/// <summary>
/// No usable TrueType font on this machine, or the one found could not be read. The message says
/// what to install; the host shows it and exits rather than running without text.
/// </summary>
public sealed class FontUnavailableException : Exception
{
    public FontUnavailableException(string message)
        : base(message)
    {
    }

    public FontUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
