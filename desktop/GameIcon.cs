using System.Buffers.Binary;
using System.Numerics;

namespace Zorvanta.Desktop;

/// <summary>
/// The game's icon, painted by code at any size: a sky tile with clouds along its foot and an amber
/// road bent into a Z. The window gets it at start-up; the release's icon files
/// (release/zorvanta.png, release/zorvanta.ico) are this painting written out, and a test keeps
/// them so.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the Windows icon file holds: the small ones for lists and title bars, 256 for large views.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The size of the PNG beside a Linux release (menus pick it up at any size from it).</summary>
    public const int PngSize = 256;

    // 4 x 4 samples per pixel: smooth edges without a rasteriser
    private const int Samples = 4;

    private const float Corner = 0.2f;
    private const float RoadHalfWidth = 0.085f;
    private const float Rim = 0.022f;
    private const float LineHalfWidth = 0.013f;

    private static readonly Vector2[] Road = [new(0.25f, 0.29f), new(0.75f, 0.29f), new(0.25f, 0.71f), new(0.75f, 0.71f)];
    private static readonly Vector2 ShadowOffset = new(0.018f, 0.032f);
    private static readonly (Vector2 Centre, float Radius)[] Clouds =
    [
        (new(0.12f, 1.02f), 0.17f), (new(0.34f, 0.97f), 0.15f), (new(0.56f, 1.03f), 0.17f),
        (new(0.80f, 0.96f), 0.16f), (new(1.00f, 1.02f), 0.15f),
    ];

    private static readonly Vector3 SkyTop = Colour(0x1B, 0x4F, 0xB8);
    private static readonly Vector3 SkyBottom = Colour(0x6C, 0xC4, 0xF5);
    private static readonly Vector3 Cloud = Colour(0xF4, 0xF8, 0xFC);
    private static readonly Vector3 RimColour = Colour(0x16, 0x1C, 0x28);
    private static readonly Vector3 Amber = Colour(0xFF, 0xB3, 0x00);
    private static readonly Vector3 Line = Colour(0xFF, 0xFF, 0xFF);

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        // the centre line would be a smear below this
        bool centreLine = size >= 40;
        float margin = size <= 24 ? 0f : 0.02f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                float alpha = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        if (!InTile(p, margin)) continue;
                        sum += Sample(p, centreLine);
                        alpha += 1;
                    }
                }
                int i = (y * size + x) * 4;
                if (alpha > 0)
                {
                    var c = sum / alpha;
                    pixels[i] = ToByte(c.X);
                    pixels[i + 1] = ToByte(c.Y);
                    pixels[i + 2] = ToByte(c.Z);
                    pixels[i + 3] = ToByte(alpha / (Samples * Samples));
                }
            }
        }
        return pixels;
    }

    /// <summary>An RGBA PNG of the icon at <paramref name="size"/>.</summary>
    public static byte[] Png(int size)
    {
        using var output = new MemoryStream();
        PngFile.WriteRgba(output, Paint(size), size, size);
        return output.ToArray();
    }

    /// <summary>A Windows icon file holding a PNG of each of <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        output.Write(header);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = entry[1] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) output.Write(image);
        return output.ToArray();
    }

    private static Vector3 Sample(Vector2 p, bool centreLine)
    {
        var colour = Vector3.Lerp(SkyTop, SkyBottom, p.Y);
        foreach (var (centre, radius) in Clouds)
        {
            if (Vector2.DistanceSquared(p, centre) < radius * radius)
            {
                colour = Cloud;
                break;
            }
        }
        if (RoadDistance(p - ShadowOffset, out _) < RoadHalfWidth + Rim) colour = Vector3.Lerp(colour, Vector3.Zero, 0.3f);
        float d = RoadDistance(p, out float along);
        if (d < RoadHalfWidth + Rim) colour = RimColour;
        if (d < RoadHalfWidth)
        {
            colour = Amber;
            if (centreLine && d < LineHalfWidth && along % 0.11f < 0.065f) colour = Line;
        }
        return colour;
    }

    // distance to the road's middle line, and how far along the road the nearest point lies
    private static float RoadDistance(Vector2 p, out float along)
    {
        float best = float.MaxValue;
        float travelled = 0;
        along = 0;
        for (int i = 0; i + 1 < Road.Length; i++)
        {
            var a = Road[i];
            var ab = Road[i + 1] - a;
            float length = ab.Length();
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / (length * length), 0, 1);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                along = travelled + t * length;
            }
            travelled += length;
        }
        return best;
    }

    private static bool InTile(Vector2 p, float margin)
    {
        float half = 0.5f - margin;
        // a rounded square: the distance from the inner square, against the corner's radius
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - Corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) <= Corner;
    }

    private static Vector3 Colour(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
