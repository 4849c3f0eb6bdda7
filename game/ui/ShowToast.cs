using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.UI;

/// <summary>
/// The operating system's own short toast. Here the "activity" is the shell of the world the game
/// runs in; the desktop shell shows the text near the bottom of the window for about two seconds.
/// Without a bound shell (no world yet) a toast shows nothing.
/// </summary>
public static class ShowToast
{
    public static string toastString = "";

    /// <summary>The shell toasts go to; bound by <see cref="Bind"/>.</summary>
    public static IShell? currentActivity;

    private static DebugLog? _log;

    [ResetStatics]
    private static void ResetStatics()
    {
        toastString = "";
        currentActivity = null;
        _log = null;
    }

    /// <summary>Sends toasts to this world's shell. Every message service binds its world when it starts; anything else may too.</summary>
    public static void Bind(World world)
    {
        currentActivity = world.App.Shell;
        _log = world.Log;
    }

    public static void showToastMessage(string toastMsg)
    {
        var activity = currentActivity;
        if (activity == null) return;
        toastString = toastMsg;
        // the game's interface thread is its main thread, so the step runs at once, with this call's text
        showToast(activity, toastMsg);
    }

    private static void showToast(IShell activity, string text)
    {
        _log?.Write("Running on UI thread");
        activity.ShowToast(text);
    }
}
