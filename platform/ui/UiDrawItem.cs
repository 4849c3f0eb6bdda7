using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// One thing the host draws, in drawing order. Rectangles are window pixels, y down, X/Y the
/// top-left corner. Everything outside <see cref="Clip"/> is cut away.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public UiRect Bounds;
    public UiRect Clip;
    public Color Color;

    // images
    public Sprite? Sprite;
    public ImageType Type;
    public FillMethod FillMethod;

    /// <summary>0..1, already clamped.</summary>
    public float FillAmount;

    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;

    /// <summary>Degrees counter-clockwise about the centre of <see cref="Bounds"/>.</summary>
    public float Rotation;

    // text
    public string? Text;

    /// <summary>Pixels.</summary>
    public float FontSize;

    public TextAlignment Alignment;
    public bool Bold;
    public bool Wrap;

    /// <summary>The graphic drawn; null for the pieces of an open dropdown list.</summary>
    public Graphic? Source;

    /// <summary>The canvas drawn into.</summary>
    public Canvas? Canvas;

    /// <summary>Window pixels per design unit where it is drawn: the canvas's scale times any local scale or zoom above it; 0 = the canvas's.</summary>
    public float Scale;

    public readonly float PixelsPerUnit => Scale > 0f ? Scale : Canvas?.Scale ?? 1f;
}
