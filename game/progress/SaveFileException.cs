namespace Zorvanta.Game.Progress;

/// <summary>The save file is not a well-formed <see cref="playerData"/> message.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message)
        : base(message)
    {
    }

    public SaveFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
