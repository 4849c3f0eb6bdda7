using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Platform.UI;

/// <summary>
/// The root of an interface: its object and everything below it (down to the next canvas) is laid
/// out in design units and drawn over the 3D view. Canvases draw in order of
/// <see cref="sortOrder"/>, higher on top; among equal orders, the one enabled later is on top.
/// A canvas nested in another is a canvas of its own: it is drawn and sorted by itself.
/// </summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithWindow;

    /// <summary>Pixels per design unit when <see cref="scaleMode"/> is ConstantPixelSize.</summary>
    public float scaleFactor = 1f;

    /// <summary>The part of the window drawn into, normalised (x, y from the bottom-left); clamped to the window.</summary>
    public UiRect viewport = UiRect.Unit;

    /// <summary>The interface camera: when set, the canvas draws into the camera's rectangle instead of <see cref="viewport"/> (the level lifts it above the banner).</summary>
    public Camera? camera;

    /// <summary>
    /// The design area the content needs to be seen whole: an interface scale above 100 % enlarges
    /// this canvas only as far as the area still fits the window (panels made for the whole
    /// 1280 x 720 stay whole; a canvas of small panels can grow to the full scale). Windows on a
    /// canvas that stops short grow the rest of the way with an <see cref="InterfaceZoom"/>.
    /// </summary>
    public Vector2 fitSize = new(UiSystem.DesignWidth, UiSystem.DesignHeight);

    internal long Sequence { get; set; }

    /// <summary>Pixels per design unit at the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window pixels covered at the last layout (y down, X/Y top-left).</summary>
    public UiRect PixelRect { get; private set; }

    /// <summary>The canvas's size in design units at the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The normalised viewport in force: the camera's when it has one, else <see cref="viewport"/>.</summary>
    public UiRect EffectiveViewport
    {
        get
        {
            if (camera == null || camera.IsDestroyed) return viewport;
            var r = camera.rect;
            return new UiRect(r.X, r.Y, r.Width, r.Height);
        }
    }

    /// <summary>
    /// The part of the interface scale this canvas could not apply (1 when it follows it fully):
    /// what a window with an <see cref="InterfaceZoom"/> may still grow by on its own.
    /// </summary>
    public float UnmetScale { get; private set; } = 1f;

    internal void Place(Vector2 window, float interfaceScale)
    {
        var vp = EffectiveViewport.Intersect(UiRect.Unit);
        float x = vp.X * window.X, w = vp.Width * window.X;
        float h = vp.Height * window.Y, top = (1f - vp.YMax) * window.Y;
        float scale;
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            scale = scaleFactor;
            UnmetScale = 1f;
        }
        else
        {
            float fitted = MathF.Min(w / UiSystem.DesignWidth, h / UiSystem.DesignHeight);
            float largest = MathF.Min(w / MathF.Max(fitSize.X, 1f), h / MathF.Max(fitSize.Y, 1f));
            scale = Scaled(fitted, largest, interfaceScale);
            UnmetScale = interfaceScale > 1f && fitted > 1e-6f && scale > 1e-6f ? MathF.Max(1f, interfaceScale * fitted / scale) : 1f;
        }
        if (!(scale > 1e-6f)) scale = 1e-6f;
        Scale = scale;
        PixelRect = new UiRect(x, top, w, h);
        Size = new Vector2(w / scale, h / scale);
    }

    private static float Scaled(float fitted, float largest, float interfaceScale)
    {
        if (!(interfaceScale > 0f) || interfaceScale == 1f) return fitted;
        float scaled = fitted * interfaceScale;
        return interfaceScale < 1f ? scaled : MathF.Min(scaled, MathF.Max(fitted, largest));
    }

    /// <summary>A rectangle in this canvas's design units (y up) as window pixels (y down).</summary>
    public UiRect ToScreen(UiRect r) =>
        new(PixelRect.X + r.X * Scale, PixelRect.Y + (Size.Y - r.YMax) * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>A point in window pixels (y down) as this canvas's design units (y up).</summary>
    public Vector2 ToCanvas(Vector2 windowPixel) =>
        new((windowPixel.X - PixelRect.X) / Scale, Size.Y - (windowPixel.Y - PixelRect.Y) / Scale);

    // the interface handles the pointer once per frame, at the turn of whichever canvas comes first
    protected internal override void OnFrame() => World.TryService<UiSystem>()?.ProcessInput();
}
