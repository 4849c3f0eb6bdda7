using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// How a surface looks: a colour, an optional procedural texture with its tiling and offset, and
/// whether it glows or lets light through. Renderers share a material until one asks for its own
/// copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, TextureKind texture = TextureKind.None)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "material";

    /// <summary>Diffuse colour; its alpha below 1 makes the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    public TextureKind Texture { get; set; }

    /// <summary>
    /// The texture's second colour: the pattern is painted in <see cref="Color"/> and this one
    /// (red and white kerbs, yellow arrows on dark ground). Without it the pattern is grey, tinted by <see cref="Color"/>.
    /// </summary>
    public Color? SecondColor { get; set; }

    /// <summary>Repeats of the texture across the mesh's texture coordinates.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Shift of the texture in tiles; scrolling it moves the pattern along the surface.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Drawn at full colour whatever the light (signs, lamps, flames).</summary>
    public bool Emissive { get; set; }

    /// <summary>Drawn after the solid surfaces, blended over them.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public bool HasTextureTransform => MainTextureScale != Vector2.One || MainTextureOffset != Vector2.Zero;

    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        Texture = Texture,
        SecondColor = SecondColor,
        MainTextureScale = MainTextureScale,
        MainTextureOffset = MainTextureOffset,
        Emissive = Emissive,
    };

    /// <summary>True when both would draw alike; static batching groups by it.</summary>
    public bool LooksLike(Material other) =>
        Color == other.Color && Texture == other.Texture && SecondColor == other.SecondColor && MainTextureScale == other.MainTextureScale
        && MainTextureOffset == other.MainTextureOffset && Emissive == other.Emissive;

    public override string ToString() => $"{Name} ({Color}, {Texture})";
}
