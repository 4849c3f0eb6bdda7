/*
 * Simulates how palette colours look to normal sight and three colour deficiencies, then measures
 * the result. Both theories run once for each key of Vision: Seen turns a colour into linear RGB
 * and applies that key's matrix, and the result goes to Lab for distance and lightness or to
 * Luminance for contrast ratios. The last test reads materials.json, so a palette name the game
 * doesn't know fails, and so does an asphalt colour that no longer matches Road.
 */
using System.Text.Json;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>
/// The colour-blind palette, checked through simulations of protanopia, deuteranopia and
/// tritanopia (the full-severity matrices of Machado, Oliveira and Fernandes, 2009, on linear RGB).
/// </summary>
public class ColourPaletteTests
{
    /// <summary>
    /// Rows give the seen red, green and blue; columns weigh the linear input channels. Each row
    /// sums to about 1, so greys pass through unchanged, and a mistyped coefficient would tint
    /// them.
    /// </summary>
    private static readonly Dictionary<string, float[,]> Vision = new()
    {
        ["normal"] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, since the matrices and luminance weights
    /// need linear light: 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float R, float G, float B) Seen(Color c, string vision)
    {
        var m = Vision[vision];
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // Negative and over-unit weights can leave the range: pure blue under protanopia gives a
        // red of -0.205, held at 0.
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return (Row(0), Row(1), Row(2));
    }

    private static float Luminance((float R, float G, float B) l) => 0.2126f * l.R + 0.7152f * l.G + 0.0722f * l.B;

    private static (float L, float A, float B) Lab((float R, float G, float B) l)
    {
        float x = (0.4124f * l.R + 0.3576f * l.G + 0.1805f * l.B) / 0.95047f;
        float y = Luminance(l);
        float z = (0.0193f * l.R + 0.1192f * l.G + 0.9505f * l.B) / 1.08883f;
        // The straight piece near zero keeps black at L* 0: F(0) is 16/116, and 116 times that
        // less 16 is 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    private static Color Road => Color.Parse("#5B616B");

    public static TheoryData<string> Visions => new(Vision.Keys);

    [Theory]
    [MemberData(nameof(Visions))]
    public void Checkpoints_and_the_finish_stay_apart_in_lightness_as_well_as_hue(string vision)
    {
        var checkpoint = Lab(Seen(ColourPalette.ColourBlind["checkpoint"].Color, vision));
        var finish = Lab(Seen(ColourPalette.ColourBlind["finish-post"].Color, vision));
        float deltaE = MathF.Sqrt(MathF.Pow(checkpoint.L - finish.L, 2) + MathF.Pow(checkpoint.A - finish.A, 2) + MathF.Pow(checkpoint.B - finish.B, 2));
        Assert.True(deltaE > 40f, $"{vision}: ΔE {deltaE:0}");
        // lightness alone tells them apart, whatever hue survives
        Assert.True(MathF.Abs(checkpoint.L - finish.L) > 15f, $"{vision}: L* {checkpoint.L:0} against {finish.L:0}");
        // Equal colours let the distances measured above stand for the lit checkpoint too.
        Assert.Equal(ColourPalette.ColourBlind["checkpoint"].Color, ColourPalette.ColourBlind["checkpoint-lit"].Color);
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void What_can_kill_is_striped_brighter_and_darker_than_the_road(string vision)
    {
        float road = Luminance(Seen(Road, vision));
        foreach (var name in ColourPalette.Danger)
        {
            var look = ColourPalette.ColourBlind[name];
            Assert.NotEqual(TextureKind.None, look.Texture);
            float first = Luminance(Seen(look.Color, vision)), second = Luminance(Seen(look.SecondColor!.Value, vision));
            float bright = MathF.Max(first, second), dark = MathF.Min(first, second);
            // Contrast ignores order, so the side of the road is tested separately. In normal
            // vision the road's luminance is about 0.118, so the bright stripe needs at least
            // 0.455 and the dark one at most 0.017.
            Assert.True(bright > road && Contrast(bright, road) >= 3f, $"{name}, {vision}: bright stripe {Contrast(bright, road):0.0}:1");
            Assert.True(dark < road && Contrast(dark, road) >= 2.5f, $"{name}, {vision}: dark stripe {Contrast(dark, road):0.0}:1");
        }
    }

    [Fact]
    public void Every_material_the_palette_repaints_is_a_named_material_of_the_game()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestWorld.GameScenesFolder, "materials.json")));
        var named = doc.RootElement.GetProperty("materials");
        foreach (var name in ColourPalette.ColourBlind.Keys) Assert.True(named.TryGetProperty(name, out _), $"no material named '{name}'");
        Assert.Equal(Road, Color.Parse(named.GetProperty("asphalt").GetProperty("color").GetString()!));
    }
}
