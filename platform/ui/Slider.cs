using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// A bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>: its
/// <see cref="fillRect"/> is stretched to the value and its optional <see cref="handleRect"/>
/// sits at it. Pressing or dragging an interactable slider sets the value from the pointer.
/// Writing <see cref="value"/> directly changes the bar silently; <see cref="SetValue"/> also
/// calls <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectLayout? fillRect;
    public RectLayout? handleRect;
    public Binding? onValueChanged;

    public event Action<float>? ValueChanged;

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0 ? 0 : Math.Clamp((value - minValue) / range, 0f, 1f);
        }
    }

    public void SetValue(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        onValueChanged?.Invoke();
        ValueChanged?.Invoke(v);
    }

    internal override void PointerDown(UiSystem ui, Vector2 pointer) => FollowPointer(pointer);

    internal override void PointerDrag(UiSystem ui, Vector2 pointer) => FollowPointer(pointer);

    private void FollowPointer(Vector2 p)
    {
        var layout = GetComponent<RectLayout>();
        if (!interactable || layout == null) return;
        var r = layout.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float t = direction switch
        {
            SliderDirection.RightToLeft => (r.XMax - p.X) / r.Width,
            SliderDirection.BottomToTop => (r.YMax - p.Y) / r.Height,
            SliderDirection.TopToBottom => (p.Y - r.Y) / r.Height,
            _ => (p.X - r.X) / r.Width,
        };
        SetValue(minValue + Math.Clamp(t, 0f, 1f) * (maxValue - minValue));
    }

    internal override void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect != null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.anchorMin.X = 0; fillRect.anchorMax.X = t; break;
                case SliderDirection.RightToLeft: fillRect.anchorMin.X = 1 - t; fillRect.anchorMax.X = 1; break;
                case SliderDirection.BottomToTop: fillRect.anchorMin.Y = 0; fillRect.anchorMax.Y = t; break;
                case SliderDirection.TopToBottom: fillRect.anchorMin.Y = 1 - t; fillRect.anchorMax.Y = 1; break;
            }
        }
        if (handleRect != null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: handleRect.anchorMin.X = handleRect.anchorMax.X = t; break;
                case SliderDirection.RightToLeft: handleRect.anchorMin.X = handleRect.anchorMax.X = 1 - t; break;
                case SliderDirection.BottomToTop: handleRect.anchorMin.Y = handleRect.anchorMax.Y = t; break;
                case SliderDirection.TopToBottom: handleRect.anchorMin.Y = handleRect.anchorMax.Y = 1 - t; break;
            }
        }
    }
}
