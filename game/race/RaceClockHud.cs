using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Race;

/// <summary>
/// The elapsed time on the driving HUD. In a level with a countdown the two sit side by side at
/// the top, the countdown on the left, or the clock under the countdown where the HUD is too
/// narrow for both (<see cref="Stacked"/>); in one without, the clock has the top to itself.
/// </summary>
public sealed class RaceClockHud : Component
{
    public TimeReadout readout = null!;

    /// <summary>The countdown's label ("timer_text"), moved aside in a timed level.</summary>
    public RectLayout? countdown;

    /// <summary>How far each of the two sits from the middle in a timed level.</summary>
    public float spread = 115f;

    /// <summary>Where the clock goes, from the top, when it sits under the countdown.</summary>
    public float stackedY = -128f;

    private RectLayout? _panel;
    private bool _known, _timed, _stacked, _placed;
    private float _topY;

    /// <summary>Whether this level has a countdown; false until the level has said.</summary>
    public bool Timed => _known && _timed;

    /// <summary>The clock under the countdown instead of beside it (only in a timed level).</summary>
    public bool Stacked
    {
        get => _stacked;
        set
        {
            if (_stacked == value) return;
            _stacked = value;
            _placed = false;
        }
    }

    protected override void OnEnabled()
    {
        _panel = GetComponent<RectLayout>();
        if (_panel != null && !_known) _topY = _panel.anchoredPosition.Y;
    }

    protected override void OnFrame()
    {
        var clock = RaceClock.instance;
        readout.Show(clock?.Hundredths ?? 0);
        if (!_known)
        {
            // the countdown says it is there at its start, which may come after ours
            var session = Game_Manager.instance;
            if (session == null || Time.TimeSinceSceneLoad < 0.05) return;
            _known = true;
            _timed = session.isTimeBased;
        }
        if (_placed) return;
        _placed = true;
        bool stack = _timed && _stacked;
        if (_panel != null) _panel.anchoredPosition = new Vector2(_timed && !stack ? spread : 0f, stack ? stackedY : _topY);
        if (_timed && countdown != null) countdown.anchoredPosition = new Vector2(stack ? 0f : -spread, countdown.anchoredPosition.Y);
    }
}
