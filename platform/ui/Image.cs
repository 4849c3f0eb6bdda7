namespace Zorvanta.Platform.UI;

/// <summary>A picture or a plain coloured rectangle (no sprite), optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>0..1; values outside are drawn as the nearest end.</summary>
    public float fillAmount = 1f;

    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Fits the picture inside the rectangle at its own aspect instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>Degrees, counter-clockwise, about the rectangle's centre (a turned steering wheel); drawing only, hits use the rectangle.</summary>
    public float rotation;

    // a button's sprite-swap state
    internal Sprite? StateSprite;

    /// <summary>The sprite drawn: the button state's when it swaps sprites, else <see cref="sprite"/>.</summary>
    public Sprite? DrawnSprite => StateSprite ?? sprite;
}
