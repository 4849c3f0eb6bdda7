using System.Numerics;
using Zorvanta.Game.Race;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>
/// Fits the play HUD to the room its canvas has, which a large interface scale makes small: on a
/// narrow canvas the race clock goes under the countdown (and the checkpoint split and the
/// wrong-way warning below it); on a short one the coins move under the buttons on the left,
/// leaving the right-hand side to the on-screen pedals and their buttons.
/// </summary>
public class HudLayout : Component
{
    public RaceClockHud? raceClock;
    public RectLayout? coins;

    /// <summary>Moved down with the clock when it sits under the countdown.</summary>
    public List<RectLayout> belowClock = new();

    /// <summary>Design units across the HUD needs for the countdown and the clock side by side.</summary>
    public float sideBySideWidth = 1100f;

    /// <summary>Design units down the HUD needs for the coins at the top right above the pedals' buttons.</summary>
    public float coinsRightHeight = 600f;

    /// <summary>How far the split and the warning go down when the clock is under the countdown.</summary>
    public float stackDrop = 80f;

    /// <summary>The coins on a short canvas: anchored at the top left, under the buttons.</summary>
    public Vector2 coinsLeftPosition = new(145f, -140f);

    private Canvas? _canvas;
    private bool _started;
    private Vector2 _coinsAnchor, _coinsPosition;
    private readonly List<float> _belowY = new();
    private int _dropped = -1, _short = -1;

    // the scene's own places, to go back to when there is room again
    private void Begin()
    {
        _started = true;
        _canvas = GetComponent<Canvas>();
        if (coins != null)
        {
            _coinsAnchor = coins.anchorMin;
            _coinsPosition = coins.anchoredPosition;
        }
        foreach (var r in belowClock) _belowY.Add(r?.anchoredPosition.Y ?? 0f);
    }

    protected override void OnFrame()
    {
        if (!_started) Begin();
        // the size of the last layout: a change of window or scale shows one frame late at most
        var size = _canvas != null && _canvas.IsActiveAndEnabled ? _canvas.Size : Vector2.Zero;
        if (size.X <= 0f || size.Y <= 0f) return;

        bool narrow = size.X < sideBySideWidth;
        if (raceClock != null) raceClock.Stacked = narrow;
        bool stacked = narrow && raceClock != null && raceClock.Timed;
        int drop = stacked ? 1 : 0;
        if (drop != _dropped)
        {
            _dropped = drop;
            for (int i = 0; i < belowClock.Count; i++)
                if (belowClock[i] is { } r) r.anchoredPosition = r.anchoredPosition with { Y = _belowY[i] - (stacked ? stackDrop : 0f) };
        }

        int shortNow = size.Y < coinsRightHeight ? 1 : 0;
        if (shortNow != _short && coins != null)
        {
            _short = shortNow;
            var anchor = shortNow == 1 ? new Vector2(0f, 1f) : _coinsAnchor;
            coins.anchorMin = coins.anchorMax = anchor;
            coins.anchoredPosition = shortNow == 1 ? coinsLeftPosition : _coinsPosition;
        }
    }
}
