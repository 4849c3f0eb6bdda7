namespace Zorvanta.Platform.Render;

/// <summary>
/// The procedural textures our code paints at start-up. Each is a grey pattern that the
/// material's colour tints.
/// </summary>
public enum TextureKind
{
    None = 0,
    /// <summary>Two-tone squares, two by two per tile.</summary>
    Checker,
    /// <summary>Bands across u, light and dark: kerbs and hazard rails.</summary>
    Stripes,
    /// <summary>Chevrons pointing towards +u; scroll the offset's x to make them run.</summary>
    Arrows,
    /// <summary>Fine grey noise with a few darker patches.</summary>
    Asphalt,
    /// <summary>Thin lines on a light ground, eight per tile.</summary>
    Grid,
    /// <summary>Boards along u with seams and grain.</summary>
    Planks,
    /// <summary>Rough bark along v, for logs and trunks.</summary>
    Bark,
    /// <summary>A soft round spot, bright in the middle: particles and blob shadows.</summary>
    Spot,
}
