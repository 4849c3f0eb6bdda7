using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Race;

/// <summary>
/// A checkpoint's split for a few seconds under the clock: the time there and, when the best run
/// passed it too, the gap to it, green ahead and red behind (the sign says it as well).
/// </summary>
public sealed class SplitBanner : Component
{
    public static readonly Color AheadColour = Color.Parse("#4CE07A");
    public static readonly Color BehindColour = Color.Parse("#FF5A4E");
    public static readonly Color EvenColour = Color.White;

    // the colour-blind palette's pair, sky blue and orange, apart in lightness as well as hue
    public static readonly Color AheadColourBlind = Color.Parse("#56B4E9");
    public static readonly Color BehindColourBlind = Color.Parse("#E69F00");

    /// <summary>What is shown and hidden; this object stays on to watch for splits.</summary>
    public SceneObject content = null!;
    public TimeReadout time = null!;
    public TimeReadout gap = null!;
    public TextLabel? caption;

    /// <summary>Seconds of game time a split stays up.</summary>
    public float seconds = 3f;

    /// <summary>A warning that matters more (driving the wrong way): while it is up the split keeps out of its way.</summary>
    public SceneObject? giveWayTo;

    private int _seen;
    private float _left;

    protected override void OnEnabled()
    {
        _seen = RaceClock.instance?.SplitVersion ?? 0;
        content.SetActive(false);
    }

    protected override void OnFrame()
    {
        var clock = RaceClock.instance;
        if (clock != null && clock.SplitVersion != _seen)
        {
            _seen = clock.SplitVersion;
            Show(clock.LastSplit);
        }
        if (_left <= 0f) return;
        _left -= Time.FrameDeltaTime;
        bool yielding = giveWayTo != null && giveWayTo.ActiveSelf;
        content.SetActive(_left > 0f && !yielding);
    }

    private void Show((int Number, int Hundredths, int? Delta) split)
    {
        time.Show(split.Hundredths);
        if (caption != null) caption.text = Caption(split.Number);
        if (split.Delta is { } d)
        {
            gap.ShowGap(d);
            bool palette = World.TryService<PlayerSettings>()?.Get(GameSettings.ColourBlindPalette) == true;
            gap.SetColour(d < 0 ? (palette ? AheadColourBlind : AheadColour) : d > 0 ? (palette ? BehindColourBlind : BehindColour) : EvenColour);
            gap.Object.SetActive(true);
        }
        else
        {
            gap.Object.SetActive(false);
        }

        content.SetActive(true);
        _left = seconds;
    }

    private static readonly string[] Captions = Enumerable.Range(1, GhostRun.MaxSplits).Select(n => "Checkpoint " + n).ToArray();

    private static string Caption(int number) => number >= 1 && number <= Captions.Length ? Captions[number - 1] : "Checkpoint";
}
