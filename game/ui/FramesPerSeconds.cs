using System.Globalization;
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.UI;

/// <summary>
/// A frame-rate display: the smoothed frame time with its rate, and the frames counted in each
/// half second, in two labels at fixed window pixels.
/// </summary>
public class FramesPerSeconds : Component
{
    private const float fpsMeasurePeriod = 0.5f;

    private string FPSText = "";
    private float deltaTime;
    private int m_FpsAccumulator;
    private double m_FpsNextPeriod;
    private int m_CurrentFps;
    private string m_fps = "";
    private LabelStyle FPS_Text = new(0);

    private SceneObject? _display;
    private TextLabel _frameTimeLabel = null!;
    private TextLabel _counterLabel = null!;
    private long _shownMs = long.MinValue;
    private long _shownFps = long.MinValue;
    private int _shownCounter = int.MinValue;

    public string FrameTimeText => FPSText;
    public string CounterText => m_fps;

    protected override void OnStarted()
    {
        FPS_Text = new LabelStyle(25);
        m_FpsNextPeriod = Time.RealTimeSinceStartup + fpsMeasurePeriod;
        BuildDisplay();
    }

    protected override void OnFrame()
    {
        // a frame-rate display measures real frames: the time scale (0 while paused) is left out
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        FormatFrameTime();
        m_FpsAccumulator++;
        if (Time.RealTimeSinceStartup > m_FpsNextPeriod)
        {
            m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
            m_FpsAccumulator = 0;
            m_FpsNextPeriod += fpsMeasurePeriod;
            if (m_CurrentFps != _shownCounter)
            {
                _shownCounter = m_CurrentFps;
                m_fps = m_CurrentFps.ToString(CultureInfo.InvariantCulture);
            }
        }
        _frameTimeLabel.text = FPSText;
        _counterLabel.text = m_fps;
    }

    // formatted only when the digits shown would change, not every frame
    private void FormatFrameTime()
    {
        float ms = deltaTime * 1000f;
        float fps = 1f / deltaTime;
        long msKey = float.IsFinite(ms) ? (long)MathF.Round(ms * 10f) : long.MaxValue;
        long fpsKey = float.IsFinite(fps) ? (long)MathF.Round(fps) : long.MaxValue;
        if (msKey == _shownMs && fpsKey == _shownFps) return;
        _shownMs = msKey;
        _shownFps = fpsKey;
        FPSText = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} FPS)", ms, fps);
    }

    // the two labels sit at fixed window pixels, on a canvas of their own over everything else
    private void BuildDisplay()
    {
        _display = World.CreateObject("FramesPerSeconds display", Object);
        var canvas = _display.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortOrder = 1000;
        _frameTimeLabel = AddLabel(_display, "Frame time", new Vector2(100, 100));
        _counterLabel = AddLabel(_display, "Frames counted", new Vector2(100, 400));
    }

    private TextLabel AddLabel(SceneObject parent, string name, Vector2 topLeft)
    {
        var o = World.CreateObject(name, parent);
        var rect = o.AddComponent<RectLayout>();
        rect.SetAnchors(new Vector2(0, 1));
        rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rect.size = new Vector2(150, 100);
        var label = o.AddComponent<TextLabel>();
        label.fontSize = FPS_Text.FontSize;
        label.alignment = TextAlignment.UpperLeft;
        label.wrap = false;
        return label;
    }

    private readonly record struct LabelStyle(float FontSize);
}
