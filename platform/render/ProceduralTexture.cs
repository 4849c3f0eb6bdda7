using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// Paints the game's textures in code: every pattern tiles seamlessly and is the same on every run.
/// </summary>
public static class ProceduralTexture
{
    public const int DefaultSize = 256;

    /// <summary>
    /// The pattern of a kind as a mask of size × size values from 0 (the second colour) to 1 (the
    /// first colour), row by row from the top; for <see cref="TextureKind.Spot"/> it is the coverage.
    /// </summary>
    public static float[] Mask(TextureKind kind, int size = DefaultSize)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException("texture size must be a power of two of at least 4", nameof(size));
        var m = new float[size * size];
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * px, v = (y + 0.5f) * px;
                m[y * size + x] = Math.Clamp(kind switch
                {
                    TextureKind.Checker => Checker(u, v, px),
                    TextureKind.Stripes => Stripes(u, px),
                    TextureKind.Arrows => Arrow(u, v, px),
                    TextureKind.Asphalt => Asphalt(u, v),
                    TextureKind.Grid => Grid(u, v, px),
                    TextureKind.Planks => Planks(u, v, px),
                    TextureKind.Bark => Bark(u, v),
                    TextureKind.Spot => Spot(u, v),
                    _ => 1f,
                }, 0f, 1f);
            }
        }

        return m;
    }

    /// <summary>How dark the second colour of a grey pattern is, when a material gives no second colour.</summary>
    public static float DefaultLow(TextureKind kind) => kind switch
    {
        TextureKind.Checker => 0.74f,
        TextureKind.Stripes => 0.32f,
        TextureKind.Arrows => 0.22f,
        TextureKind.Asphalt => 0.72f,
        TextureKind.Grid => 0.5f,
        TextureKind.Planks => 0.5f,
        TextureKind.Bark => 0.42f,
        _ => 1f,
    };

    /// <summary>
    /// The texture in RGBA bytes, painted in <paramref name="first"/> and <paramref name="second"/>;
    /// a spot is white with the mask as its alpha.
    /// </summary>
    public static byte[] Paint(TextureKind kind, Color first, Color second, int size = DefaultSize) =>
        Paint(Mask(kind, size), kind, first, second);

    /// <summary>The same from a mask made before by <see cref="Mask"/>: one mask serves every colouring of a kind.</summary>
    public static byte[] Paint(float[] mask, TextureKind kind, Color first, Color second)
    {
        var rgba = new byte[mask.Length * 4];
        for (int i = 0; i < mask.Length; i++)
        {
            float k = mask[i];
            Color c = kind == TextureKind.Spot ? Color.White.WithAlpha(k) : Color.Lerp(second, first, k);
            rgba[i * 4] = Byte(c.R);
            rgba[i * 4 + 1] = Byte(c.G);
            rgba[i * 4 + 2] = Byte(c.B);
            rgba[i * 4 + 3] = Byte(c.A);
        }
        return rgba;
    }

    /// <summary>The grey version that a material's colour tints.</summary>
    public static byte[] PaintGrey(TextureKind kind, int size = DefaultSize)
    {
        float low = DefaultLow(kind);
        return Paint(kind, Color.White, new Color(low, low, low), size);
    }

    /// <summary>The next smaller mip level of an RGBA image (each pixel the mean of four).</summary>
    public static byte[] HalfSize(byte[] rgba, int size)
    {
        int half = size / 2;
        var result = new byte[half * half * 4];
        for (int y = 0; y < half; y++)
        {
            for (int x = 0; x < half; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int a = ((y * 2) * size + x * 2) * 4 + c;
                    int sum = rgba[a] + rgba[a + 4] + rgba[a + size * 4] + rgba[a + size * 4 + 4];
                    result[(y * half + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }

        return result;
    }

    /// <summary>The next mip level, down to one pixel.</summary>
    public static byte[] HalfSizeOrSame(byte[] rgba, int size) => size > 1 ? HalfSize(rgba, size) : rgba;

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // a soft edge a pixel wide, so patterns don't shimmer
    private static float Edge(float distance, float px) => Math.Clamp(0.5f + distance / (px * 1.5f), 0f, 1f);

    private static float Checker(float u, float v, float px)
    {
        float fu = u * 2 % 1, fv = v * 2 % 1;
        bool a = (int)(u * 2) % 2 == (int)(v * 2) % 2;
        // distance to the nearest square edge decides how far to blend
        float toEdge = MathF.Min(0.5f - MathF.Abs(fu - 0.5f), 0.5f - MathF.Abs(fv - 0.5f)) * 0.5f;
        float k = Edge(toEdge, px);
        return a ? 0.5f + 0.5f * k : 0.5f - 0.5f * k;
    }

    private static float Stripes(float u, float px)
    {
        float f = u * 2 % 1;
        float d = 0.25f - MathF.Abs(f - 0.25f);
        if (f > 0.5f) d = -(0.25f - MathF.Abs(f - 0.75f));
        return Edge(d * 0.5f, px);
    }

    private static float Arrow(float u, float v, float px)
    {
        // a chevron pointing to +u: tip at u 0.78, arms back to 0.38 at the edges of the strip
        float side = MathF.Abs(v - 0.5f);
        float c = u + side * 0.9f;
        float band = MathF.Min(c - 0.56f, 0.8f - c);
        float inside = MathF.Min(band, 0.4f - side);
        return Edge(inside * 0.7f, px);
    }

    private static float Asphalt(float u, float v)
    {
        float n = 0.55f * Noise(u, v, 8, 11) + 0.3f * Noise(u, v, 32, 23) + 0.15f * Noise(u, v, 128, 37);
        float specks = Noise(u, v, 256, 51) > 0.86f ? 0.25f : 0f;
        return n * 0.9f + 0.1f + specks;
    }

    private static float Grid(float u, float v, float px)
    {
        float gu = MathF.Abs((u * 8 % 1) - 0.5f), gv = MathF.Abs((v * 8 % 1) - 0.5f);
        float toLine = 0.5f - MathF.Max(gu, gv);
        return Edge((toLine - 0.035f) * 0.125f, px);
    }

    private static float Planks(float u, float v, float px)
    {
        // four boards across v, their ends staggered along u
        int board = (int)(v * 4);
        float inBoard = v * 4 % 1;
        float shifted = (u + board * 0.37f) % 1;
        float seam = MathF.Min(MathF.Min(inBoard, 1 - inBoard) / 4, MathF.Min(shifted, 1 - shifted));
        float grain = 0.75f + 0.25f * Noise(u, v, 4, 61 + board) * Noise(u, v, 64, 8, 71 + board);
        return grain * Edge(seam - 0.008f, px);
    }

    private static float Bark(float u, float v)
    {
        // ridges run along v; stretch the noise that way
        float ridges = Noise(u, v, 32, 4, 83) * 0.65f + Noise(u, v, 16, 16, 91) * 0.35f;
        return MathF.Pow(ridges, 1.4f) * 1.2f;
    }

    private static float Spot(float u, float v)
    {
        float du = u - 0.5f, dv = v - 0.5f;
        float r = MathF.Sqrt(du * du + dv * dv) * 2f;
        float k = Math.Clamp(1f - r, 0f, 1f);
        return k * k * (3 - 2 * k);
    }

    // tiling value noise: a lattice of cells across the tile, wrapped at its edges
    private static float Noise(float u, float v, int cells, int seed) => Noise(u, v, cells, cells, seed);

    private static float Noise(float u, float v, int cellsU, int cellsV, int seed)
    {
        float x = u * cellsU, y = v * cellsV;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, cellsU, cellsV, seed), b = Hash(x0 + 1, y0, cellsU, cellsV, seed);
        float c = Hash(x0, y0 + 1, cellsU, cellsV, seed), d = Hash(x0 + 1, y0 + 1, cellsU, cellsV, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int periodX, int periodY, int seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
