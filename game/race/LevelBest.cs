using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Race;

/// <summary>
/// A level's best time and medal on its button in the level selection; blank until the level
/// has been finished. It sits on the button's open look, so a locked level shows none.
/// </summary>
public sealed class LevelBest : Component
{
    /// <summary>The level's scene name.</summary>
    public string level = "";

    public TextLabel time = null!;
    public Image? medal;

    private float? _timeX;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var prefs = World.Preferences;
        time.text = RaceRecords.BestTime(prefs, level) is { } best ? RaceTime.Format(best) : "";
        if (medal == null) return;
        var m = RaceRecords.BestMedal(prefs, level);
        medal.Object.SetActive(m != Medal.None);
        medal.color = RaceResultPanel.ColourOf(m);
        // the time stands in the middle when no medal sits beside it
        if (time.GetComponent<RectLayout>() is { } r && _timeX is null) _timeX = r.anchoredPosition.X;
        if (time.GetComponent<RectLayout>() is { } rect) rect.anchoredPosition = new System.Numerics.Vector2(m != Medal.None ? _timeX ?? 0f : 0f, rect.anchoredPosition.Y);
    }
}
