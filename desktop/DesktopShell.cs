using System.Diagnostics;
using System.Runtime.InteropServices;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Desktop;

/// <summary>
/// The phone's operating system as the desktop stands in for it: links open in the system
/// browser, toasts show near the bottom of the window, sharing copies the text to the clipboard.
/// </summary>
public sealed class DesktopShell : IShell
{
    private readonly object _gate = new();
    private readonly List<string> _pendingToasts = new();

    /// <summary>The toasts asked for since the last call; the overlay draws them.</summary>
    public void TakeToasts(List<string> into)
    {
        lock (_gate)
        {
            into.AddRange(_pendingToasts);
            _pendingToasts.Clear();
        }
    }

    public void ShowToast(string text)
    {
        lock (_gate) _pendingToasts.Add(text);
    }

    public void OpenLink(string url)
    {
        // the engine has already let only http, https and file links through
        try
        {
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { url } }
                : new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
            start.UseShellExecute = OperatingSystem.IsWindows();
            start.RedirectStandardError = !OperatingSystem.IsWindows();
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            ShowToast("Couldn't open the browser");
        }
    }

    public void Share(string text)
    {
        bool copied;
        try { copied = SDL_SetClipboardText(text) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { copied = false; }
        ShowToast(copied ? "Copied to the clipboard" : "Couldn't reach the clipboard");
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
}
