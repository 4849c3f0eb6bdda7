namespace Zorvanta.Platform.Engine;

/// <summary>The operating system as the game sees it. The desktop host gives the real one.</summary>
public interface IShell
{
    /// <summary>Opens a link that has already been checked as http, https or file.</summary>
    void OpenLink(string url);

    /// <summary>The phone's short toast notice.</summary>
    void ShowToast(string text);

    /// <summary>The share sheet: on a desktop the text goes to the clipboard.</summary>
    void Share(string text);
}
