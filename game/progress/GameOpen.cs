using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Progress;

/// <summary>Counts launches and tells the run whether it is the app's first launch ever.</summary>
public class GameOpen : Component
{
    public const string CounterKey = "GameOpenCounter";

    /// <summary>True for the whole run when this is the first launch (no launch count was stored).</summary>
    public static bool FirstTime;

    /// <summary>The launch count after this launch.</summary>
    public float Counter;

    [ResetStatics]
    private static void ResetStatics() => FirstTime = false;

    protected override void OnStarted()
    {
        var prefs = World.Preferences;
        bool first = false;
        if (!prefs.HasKey(CounterKey))
        {
            prefs.SetFloat(CounterKey, 0f);
            prefs.SetFloat(Level.Game_Manager.LevelCompleteCountKey, 0f);
            prefs.SetFloat(Level.Game_Manager.LevelFailCountKey, 0f);
            first = true;
        }
        FirstTime = first;
        Counter = prefs.GetFloat(CounterKey);
        prefs.SetFloat(CounterKey, Counter + 1f);
        Counter = prefs.GetFloat(CounterKey);
    }
}
