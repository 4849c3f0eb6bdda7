using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Game.Settings;

/// <summary>
/// The colour-blind-safe looks of the named materials that carry meaning. What can kill (hazards,
/// the kicker before a gap, beacons on moving obstacles) is striped very bright against very
/// dark, and the rails along the drop white on charcoal, so they stand out from the mid-grey road
/// by brightness and pattern, never by hue alone; checkpoints are a dark blue and the finish a
/// light orange, far apart in lightness as well as hue, so they stay apart under protanopia,
/// deuteranopia and tritanopia. The hues are from the Okabe-Ito set.
/// </summary>
public static class ColourPalette
{
    /// <summary>How a material looks in the colour-blind palette.</summary>
    public readonly record struct Look(Color Color, Color? SecondColor, TextureKind Texture);

    private static readonly Color Black = Color.Parse("#000000");
    private static readonly Color Yellow = Color.Parse("#F0E442");
    private static readonly Color Blue = Color.Parse("#0072B2");
    private static readonly Color Orange = Color.Parse("#E69F00");
    private static readonly Color SkyBlue = Color.Parse("#56B4E9");
    private static readonly Color Charcoal = Color.Parse("#222222");
    private static readonly Color White = Color.Parse("#FFFFFF");

    /// <summary>Material name to its look in the palette; materials not named here keep theirs.</summary>
    public static readonly IReadOnlyDictionary<string, Look> ColourBlind = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["hazard"] = new(Yellow, Black, TextureKind.Stripes),
        ["ramp"] = new(Yellow, Black, TextureKind.Arrows),
        ["beacon"] = new(Yellow, Black, TextureKind.Checker),
        ["rail"] = new(White, Charcoal, TextureKind.Stripes),
        ["checkpoint"] = new(Blue, null, TextureKind.None),
        ["checkpoint-lit"] = new(Blue, null, TextureKind.None),
        ["finish-post"] = new(Orange, null, TextureKind.None),
        ["boost"] = new(SkyBlue, White, TextureKind.Arrows),
    };

    /// <summary>The names of the materials that mark danger: hazards and the edges of drops.</summary>
    public static readonly IReadOnlyList<string> Danger = ["hazard", "ramp", "beacon"];
}
