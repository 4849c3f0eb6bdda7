using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// A horizontal scroll list: its own rectangle is the window onto <see cref="content"/>, which a
/// drag or the mouse wheel moves sideways within its bounds. Anything below it is clipped to its
/// rectangle. A drag that starts on a button in the list scrolls and does not click the button.
/// </summary>
public sealed class ScrollList : Component
{
    public RectLayout? content;

    /// <summary>Design units moved per wheel notch; a notch up moves the content right, back toward its start.</summary>
    public float wheelStep = 80f;

    public Binding? onValueChanged;

    public event Action<float>? ValueChanged;

    /// <summary>0 with the content's left edge at the list's left edge, 1 with its right edge at the list's right edge; 0 when it all fits.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var c)) return 0;
            float range = c.Width - view.Width;
            return range <= 0 ? 0 : Math.Clamp((view.X - c.X) / range, 0f, 1f);
        }
        set
        {
            World.TryService<UiSystem>()?.Refresh();
            if (!TryBounds(out var view, out var c)) return;
            float range = c.Width - view.Width;
            if (range <= 0) return;
            float target = view.X - Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f) * range;
            MoveContent(target - c.X);
        }
    }

    /// <summary>Moves the content by design units (positive = right), within its bounds.</summary>
    public void ScrollBy(float dx)
    {
        if (!TryBounds(out var view, out var c)) return;
        float range = c.Width - view.Width;
        if (range <= 0) return;
        float x = Math.Clamp(c.X + dx, view.X - range, view.X);
        MoveContent(x - c.X);
    }

    internal float ContentX => content?.CanvasRect.X ?? 0;

    protected internal override void OnDisabled() => HasLayout = false;

    private void MoveContent(float dx)
    {
        if (content == null || MathF.Abs(dx) < 1e-4f) return;
        content.Nudge(dx);
        onValueChanged?.Invoke();
        ValueChanged?.Invoke(NormalizedPosition);
    }

    // the list's own rectangle at the last layout, in design units
    internal UiRect ViewRect;
    internal bool HasLayout;

    private bool TryBounds(out UiRect view, out UiRect contentRect)
    {
        view = ViewRect;
        contentRect = content?.CanvasRect ?? default;
        return HasLayout && content != null && content.Canvas != null;
    }
}
