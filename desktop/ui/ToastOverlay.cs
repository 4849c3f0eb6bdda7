using System.Collections.Concurrent;
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Desktop.UI;

/// <summary>
/// The phone's short toast as the desktop shows it: a dark pill with the text near the bottom of
/// the window for two seconds, fading in and out. Toasts asked for while one shows wait their turn,
/// as the phone's do. <see cref="Show"/> may be called from any thread.
/// </summary>
public sealed class ToastOverlay
{
    /// <summary>Seconds a toast stays, as the phone's short toast.</summary>
    public const double Duration = 2.0;

    private const double FadeSeconds = 0.2;
    private const int MaxWaiting = 16;

    private readonly ConcurrentQueue<string> _waiting = new();
    private readonly UiDrawItem[] _items = new UiDrawItem[2];
    private string? _current;
    private double _shownAt;
    private float _textWidth = -1;
    private float _measuredAt;

    /// <summary>Width in pixels of a text at a font size; the renderer's measure when set, an estimate otherwise.</summary>
    public Func<string, float, float>? MeasureText { get; set; }

    /// <summary>The toast on screen now, if any.</summary>
    public string? Current => _current;

    public void Show(string text)
    {
        if (string.IsNullOrEmpty(text) || _waiting.Count >= MaxWaiting) return;
        _waiting.Enqueue(text);
    }

    /// <summary>What to draw at this real time in a window of this size: nothing, or the pill and its text.</summary>
    public ReadOnlySpan<UiDrawItem> Items(double now, Vector2 window)
    {
        if (_current != null && now - _shownAt >= Duration) _current = null;
        if (_current == null && _waiting.TryDequeue(out var next))
        {
            _current = next;
            _shownAt = now;
            _textWidth = -1;
        }
        if (_current == null) return default;

        float scale = MathF.Max(0.01f, MathF.Min(window.X / UiSystem.DesignWidth, window.Y / UiSystem.DesignHeight));
        float fontSize = 24 * scale;
        if (_textWidth < 0 || _measuredAt != fontSize)
        {
            _textWidth = MeasureText?.Invoke(_current, fontSize) ?? _current.Length * fontSize * 0.55f;
            _measuredAt = fontSize;
        }
        double t = now - _shownAt;
        float alpha = (float)Math.Clamp(Math.Min(t / FadeSeconds, (Duration - t) / FadeSeconds), 0, 1);

        float padding = 28 * scale, height = 56 * scale;
        float width = MathF.Min(_textWidth + 2 * padding, window.X * 0.9f);
        var pill = new UiRect((window.X - width) / 2, window.Y - 40 * scale - height, width, height);
        var whole = new UiRect(0, 0, window.X, window.Y);
        _items[0] = new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Bounds = pill,
            Clip = whole,
            Color = new Color(0.2f, 0.2f, 0.22f, 0.92f * alpha),
            Sprite = Sprite.Of(SpriteIcon.RoundedPanel),
            FillAmount = 1,
        };
        _items[1] = new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Bounds = new UiRect(pill.X + padding, pill.Y, MathF.Max(0, pill.Width - 2 * padding), pill.Height),
            Clip = whole,
            Color = new Color(1, 1, 1, alpha),
            Text = _current,
            FontSize = fontSize,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = false,
        };
        return _items;
    }
}
