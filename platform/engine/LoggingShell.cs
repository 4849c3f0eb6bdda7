namespace Zorvanta.Platform.Engine;

/// <summary>A shell with no desktop behind it: it remembers and logs what it was asked.</summary>
public sealed class LoggingShell(DebugLog log) : IShell
{
    public List<string> OpenedLinks { get; } = new();
    public List<string> Toasts { get; } = new();
    public List<string> Shared { get; } = new();

    public void OpenLink(string url)
    {
        OpenedLinks.Add(url);
        log.Write("Open link " + url);
    }

    public void ShowToast(string text) => Toasts.Add(text);

    public void Share(string text) => Shared.Add(text);
}
