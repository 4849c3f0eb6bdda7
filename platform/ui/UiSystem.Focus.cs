using System.Numerics;
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

// Keyboard and gamepad focus. While a focus panel is shown the arrows, Tab and the gamepad move
// the focus between the panel's buttons that can be pressed right now (shown, active,
// interactable, not covered), Enter, Space or A press the focused one, and the gamepad's B is the
// back key. Without a panel up the keys are left to the driving.
public sealed partial class UiSystem
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<FocusPanel> _panels = new();
    private readonly List<Selectable> _candidates = new(64);
    private long _panelSequence;
    private FocusPanel? _panel;
    private Selectable? _focused;
    private Vector2 _heldDirection;
    private double _repeatAt;
    private bool _ringFound;
    private bool _onDefault;
    private bool _waitForRelease;
    private UiRect _ringBounds, _ringClip;
    private float _ringScale;

    private static readonly Comparison<Selectable> ReadingOrder = CompareReadingOrder;

    /// <summary>The button the keyboard and gamepad would press now; null while no panel is navigated.</summary>
    public Selectable? Focused => _focused;

    /// <summary>The panel the keyboard and gamepad navigate, if any.</summary>
    public FocusPanel? NavigatedPanel => _panel;

    /// <summary>A focus panel is shown: the keys and the gamepad work the interface, not the car.</summary>
    public bool PanelUp { get; private set; }

    /// <summary>Moves the focus to a button of the navigated panel; false when that button can't take it now.</summary>
    public bool SetFocus(Selectable? selectable)
    {
        if (selectable == null || !_candidates.Contains(selectable)) return false;
        Focus(selectable);
        _onDefault = false;
        return true;
    }

    internal void FocusPreferred(FocusPanel panel)
    {
        if (panel != _panel || panel.Preferred == null) return;
        Refresh();
        CollectCandidates(panel);
        if (_candidates.Contains(panel.Preferred)) Focus(panel.Preferred);
        _onDefault = true;
    }

    private void Register(FocusPanel panel)
    {
        panel.Sequence = ++_panelSequence;
        if (!_panels.Contains(panel)) _panels.Add(panel);
    }

    private void Unregister(FocusPanel panel)
    {
        _panels.Remove(panel);
        if (_panel == panel) _panel = null;
    }

    // after the layout of this frame, before the pointer: which panel, which button, and the keys
    private void UpdateFocus(InputState input)
    {
        var top = TopPanel();
        PanelUp = _panels.Count > 0;
        input.PanelUp = PanelUp;
        if (top != _panel)
        {
            _panel = top;
            _focused = null;
            _heldDirection = Vector2.Zero;
        }
        if (top == null)
        {
            _candidates.Clear();
            _focused = null;
            return;
        }
        CollectCandidates(top);
        // until the player moves it, the focus follows the panel's default: a panel sliding in
        // may offer its default button a few frames after its first one
        if (_focused == null || !_candidates.Contains(_focused) || _onDefault)
        {
            var d = DefaultFocus(top);
            if (d != _focused) Focus(d);
            _onDefault = true;
        }
        if (input.Blocked || OpenDropdown != null || _focused == null) return;

        var direction = HeldDirection(input);
        double now = _world.Time.RealTimeSinceStartup;
        // an arrow pressed to be bound to something moves nothing, even while it stays held
        if (input.PressesHidden) _waitForRelease = true;
        if (_waitForRelease)
        {
            if (direction != Vector2.Zero) return;
            _waitForRelease = false;
            _heldDirection = Vector2.Zero;
        }
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatAt = now + RepeatDelay;
            if (direction != Vector2.Zero) Move(direction);
        }
        else if (direction != Vector2.Zero && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            Move(direction);
        }

        if (input.WentDown(Key.Tab))
            Step(input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift) ? -1 : 1);

        if (input.WentDown(Key.Enter) || input.WentDown(Key.Space) || input.WentDown(GamepadButton.A))
            _focused?.Submit(this);
    }

    // the panel drawn on top: highest canvas order, then the canvas enabled last, then the panel enabled last
    private FocusPanel? TopPanel()
    {
        FocusPanel? best = null;
        Canvas? bestCanvas = null;
        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (!p.IsActiveAndEnabled) continue;
            var canvas = CanvasOf(p.Object);
            if (canvas == null) continue;
            if (best == null || Above(canvas, p, bestCanvas!, best))
            {
                best = p;
                bestCanvas = canvas;
            }
        }
        return best;
    }

    private static bool Above(Canvas canvas, FocusPanel panel, Canvas otherCanvas, FocusPanel other)
    {
        if (canvas != otherCanvas) return Before(otherCanvas, canvas);
        return panel.Sequence > other.Sequence;
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var components = x.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    private void CollectCandidates(FocusPanel panel)
    {
        _candidates.Clear();
        Collect(panel.Object);
    }

    private void Collect(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable s && CanTakeFocus(s)) _candidates.Add(s);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) Collect(children[i]);
    }

    // what the pointer could press right now: shown, active, interactable, not faded out, not covered
    private bool CanTakeFocus(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.interactable) return false;
        var layout = s.GetComponent<RectLayout>();
        if (layout?.Canvas == null || !layout.Canvas.IsActiveAndEnabled) return false;
        var r = layout.ScreenRect;
        if (r.Width < 1 || r.Height < 1 || UiAlpha.Effective(s.Object) < 0.05f) return false;
        var point = r.Center;
        var list = FindScrollList(s.Object);
        if (list?.GetComponent<RectLayout>() is { } view)
        {
            // a button scrolled out of the list's window is still reachable: the list scrolls to it
            var v = view.ScreenRect;
            point = Vector2.Clamp(point, v.Position + Vector2.One, new Vector2(v.XMax, v.YMax) - Vector2.One * 2);
        }
        int hit = HitTest(point);
        if (hit < 0 || _hits[hit].Object is not { } hitObject) return false;
        if (list != null) return FindScrollList(hitObject) == list;
        return FindHandler(hitObject) == s;
    }

    private Selectable? DefaultFocus(FocusPanel panel)
    {
        if (panel.Preferred is { } preferred)
        {
            if (_candidates.Contains(preferred)) return preferred;
            if (Pending(preferred)) return null;
        }
        foreach (var d in panel.defaults)
        {
            if (d == null) continue;
            if (_candidates.Contains(d)) return d;
            // shown but not there yet (the panel is still sliding or fading in): wait for it
            if (Pending(d)) return null;
        }
        if (_candidates.Count == 0) return null;
        _candidates.Sort(ReadingOrder);
        return _candidates[0];
    }

    private static bool Pending(Selectable s) => s.IsActiveAndEnabled && s.interactable;

    private void Focus(Selectable? s)
    {
        _focused = s;
        if (s != null) ScrollIntoView(s);
    }

    private static Vector2 HeldDirection(InputState input)
    {
        float x = 0, y = 0;
        if (input.IsDown(Key.Left) || input.IsDown(GamepadButton.DPadLeft)) x -= 1;
        if (input.IsDown(Key.Right) || input.IsDown(GamepadButton.DPadRight)) x += 1;
        if (input.IsDown(Key.Up) || input.IsDown(GamepadButton.DPadUp)) y -= 1;
        if (input.IsDown(Key.Down) || input.IsDown(GamepadButton.DPadDown)) y += 1;
        if (input.GamepadConnected && x == 0 && y == 0)
        {
            var stick = input.LeftStick;
            // the stick's y is up, the screen's is down
            if (MathF.Abs(stick.X) >= StickThreshold && MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) x = MathF.Sign(stick.X);
            else if (MathF.Abs(stick.Y) >= StickThreshold) y = -MathF.Sign(stick.Y);
        }
        // one axis at a time: a diagonal goes sideways
        return x != 0 ? new Vector2(x, 0) : new Vector2(0, y);
    }

    // the nearest button that way, preferring ones in line with the focused one
    private void Move(Vector2 direction)
    {
        if (_focused == null) return;
        var from = RectOf(_focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused) continue;
            var to = RectOf(c);
            var d = to.Center - from.Center;
            float along = direction.X != 0 ? d.X * direction.X : d.Y * direction.Y;
            if (along < 1f) continue;
            float gap = direction.X != 0 ? Gap(from.Y, from.YMax, to.Y, to.YMax) : Gap(from.X, from.XMax, to.X, to.XMax);
            float score = along + 3f * gap;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focus(best);
        _onDefault = false;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private void Step(int by)
    {
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        int i = _focused == null ? -1 : _candidates.IndexOf(_focused);
        int n = _candidates.Count;
        Focus(_candidates[((i < 0 ? (by > 0 ? -1 : 0) : i) + by + n) % n]);
        _onDefault = false;
    }

    private static UiRect RectOf(Selectable s) => s.GetComponent<RectLayout>()?.ScreenRect ?? default;

    // rows from the top, left to right within a row
    private static int CompareReadingOrder(Selectable a, Selectable b)
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > rowTolerance) return ra.Center.Y.CompareTo(rb.Center.Y);
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    private void ScrollIntoView(Selectable s)
    {
        var list = FindScrollList(s.Object);
        var layout = s.GetComponent<RectLayout>();
        if (list == null || layout == null || !list.HasLayout) return;
        const float margin = 16f;
        var r = layout.CanvasRect;
        var view = list.ViewRect;
        if (r.XMax > view.XMax - margin) list.ScrollBy(view.XMax - margin - r.XMax);
        else if (r.X < view.X + margin) list.ScrollBy(view.X + margin - r.X);
    }

    // the ring is drawn on top of the focused button's canvas, inside the button's clip
    private void NoteFocusRing(SceneObject o, UiRect screen, UiRect clip, float scale)
    {
        if (_focused == null || o != _focused.Object) return;
        _ringFound = true;
        _ringBounds = screen;
        _ringClip = clip;
        _ringScale = scale;
    }

    private void AddFocusRing()
    {
        if (!_ringFound) return;
        _ringFound = false;
        _draw.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Focus,
            Bounds = _ringBounds,
            Clip = _ringClip,
            Color = FocusColor,
            Source = null,
            Canvas = _current,
            Scale = _ringScale,
        });
    }

    /// <summary>The colour the host draws the focus ring in.</summary>
    public static readonly Color FocusColor = new(1f, 0.8f, 0.2f, 1f);
}
