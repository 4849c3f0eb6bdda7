using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>The tip line of a loading panel: each panel shown takes the next tip of its list.</summary>
public class LoadingTip : Component
{
    public TextLabel? label;
    public string[] tips = [];

    private static int? _next;

    [ResetStatics]
    private static void ResetStatics() => _next = null;

    protected override void OnEnabled()
    {
        if (label == null || tips.Length == 0) return;
        // start where the launch count points, so a new run doesn't open on the same tip
        int next = _next ?? (int)World.Preferences.GetFloat(Progress.GameOpen.CounterKey);
        label.text = tips[(next % tips.Length + tips.Length) % tips.Length];
        _next = next + 1;
    }
}
