/*
 * Paint looks an icon up in the Pictures table and lays its strokes, in list order, on two float
 * planes of a private instance: coverage and lightness. Each stroke wraps a function giving the
 * signed distance from a point to a shape's edge, and Cover or Clear turns that distance into
 * coverage per texel. ToRgba then multiplies lightness by coverage and writes the bytes.
 * PaintFocusRing fills the planes itself and shares only that last step. The table is built once
 * and only read afterwards, while the planes belong to a single call, so icons can be painted side
 * by side.
 */
using System.Numerics;
using Zorvanta.Platform.UI;

namespace Zorvanta.Desktop.UI;

/// <summary>
/// Paints the built-in icons from distance functions into premultiplied white-and-grey RGBA, so
/// an image's colour tints them. Coordinates run 0..1 across the icon, y down; edges are
/// antialiased over one pixel.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Both sizes are powers of two, so the renderer can halve them evenly down to a single texel:
    /// 128 gives eight mip levels and 64 gives seven.
    /// </summary>
    public const int IconSize = 128;
    public const int PanelSize = 64;

    /// <summary>Texels of the rounded panel's corners: the nine-slice border.</summary>
    public const int PanelBorder = 24;

    private readonly int _size;
    /// <summary>
    /// Coverage 0..1, row by row from the top; texel (x, y) sits at y * _size + x, here and in
    /// _light.
    /// </summary>
    private readonly float[] _alpha;
    /// <summary>
    /// Grey level 0..1, not yet multiplied by coverage; it carries meaning only where _alpha is
    /// above zero.
    /// </summary>
    private readonly float[] _light;

    private IconPainter(int size)
    {
        _size = size;
        _alpha = new float[size * size];
        _light = new float[size * size];
    }

    /// <summary>
    /// Paint and the renderer's textures both take their size from here, so the byte arrays fit the
    /// texture levels they are uploaded to.
    /// </summary>
    public static int SizeOf(SpriteIcon icon) => icon == SpriteIcon.RoundedPanel ? PanelSize : IconSize;

    /// <summary>The icon as premultiplied RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint(SpriteIcon icon)
    {
        // The renderer paints all SpriteIcon values at start-up, so a new enum value without an
        // entry in the table makes its constructor throw; it does not merely lose one icon.
        if (!Pictures.TryGetValue(icon, out var strokes))
            throw new ArgumentOutOfRangeException(nameof(icon), icon, "no picture for this icon");
        var p = new IconPainter(SizeOf(icon));
        foreach (var s in strokes)
        {
            // A stroke acts on what the earlier ones left, so order matters: Camera cuts a lens
            // hole of radius 0.17 and then fills a disc of 0.11 inside it, leaving a clear ring
            // between them.
            if (s.Cuts) p.Clear(s.Shape);
            else p.Cover(s.Shape, s.Light);
        }
        return p.ToRgba();
    }

    /// <summary>Texels of glow outside the focus ring's outline.</summary>
    public const int FocusGlow = 8;

    /// <summary>
    /// The focus ring: a rounded outline with a soft glow outside it, as premultiplied RGBA of the
    /// panel's size, nine-sliced by the same border.
    /// </summary>
    public static byte[] PaintFocusRing()
    {
        var p = new IconPainter(PanelSize);
        float inset = (float)FocusGlow / PanelSize;
        // The outline sits 8 / 64 = 0.125 in from the edge, which leaves room for the glow. Its
        // corner radius is (24 - 8) / 64, or 16 texels, so the curve ends 24 texels from the
        // texture's edge, where the nine-slice border ends, and the stretched parts hold only
        // straight lines.
        var outline = Box(0.5f, 0.5f, 0.5f - inset, 0.5f - inset, (float)(PanelBorder - FocusGlow) / PanelSize);
        for (int y = 0; y < PanelSize; y++)
        {
            for (int x = 0; x < PanelSize; x++)
            {
                // Sampled at the texel's centre, then scaled from icon units to texels; negative
                // is inside the outline.
                float d = outline(new Vector2((x + 0.5f) / PanelSize, (y + 0.5f) / PanelSize)) * PanelSize;
                // A line about five texels wide centred on the outline: full up to 2 texels away,
                // half at 2.5 and gone at 3.
                float stroke = Math.Clamp(0.5f - (MathF.Abs(d) - 2.5f), 0f, 1f);
                // The glow exists only outside and falls off with the square: near 0.5 beside the
                // outline, 0.125 at 4 texels and 0 at 8.
                float glow = d > 0 ? 0.5f * MathF.Pow(Math.Clamp(1f - d / FocusGlow, 0f, 1f), 2) : 0f;
                int i = y * PanelSize + x;
                // The larger of the two is kept, not their sum, so the line runs into the glow
                // without a brighter seam.
                p._alpha[i] = MathF.Max(stroke, glow);
                p._light[i] = 1f;
            }
        }

        return p.ToRgba();
    }

    private byte[] ToRgba()
    {
        var bytes = new byte[_size * _size * 4];
        for (int i = 0; i < _alpha.Length; i++)
        {
            float a = Math.Clamp(_alpha[i], 0f, 1f);
            // Colour is scaled by the same alpha that is stored, as premultiplied blending
            // expects: lightness 0.8 at alpha 0.5 gives 102 beside an alpha byte of 128.
            byte c = (byte)MathF.Round(Math.Clamp(_light[i], 0f, 1f) * a * 255f);
            bytes[i * 4] = c;
            bytes[i * 4 + 1] = c;
            bytes[i * 4 + 2] = c;
            bytes[i * 4 + 3] = (byte)MathF.Round(a * 255f);
        }
        return bytes;
    }

    // ---- composition

    private void Cover(Func<Vector2, float> shape, float light)
    {
        float px = 1f / _size;
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                float d = shape(new Vector2((x + 0.5f) * px, (y + 0.5f) * px)) * _size;
                // Distance in texels becomes coverage across the edge: -0.5 or less is full, 0 is
                // half, 0.5 or more is none.
                float c = Math.Clamp(0.5f - d, 0f, 1f);
                // Skipping untouched texels also keeps outA above zero for the division below; an
                // empty texel would otherwise yield 0 / 0.
                if (c <= 0) continue;
                int i = y * _size + x;
                // "over", with the lightness kept unpremultiplied
                float a = _alpha[i], outA = c + a * (1 - c);
                // The two greys are averaged by the coverage each contributes: light 0.6 at
                // coverage 0.5 over solid white gives outA 1 and lightness 0.3 + 0.5 = 0.8.
                _light[i] = (light * c + _light[i] * a * (1 - c)) / outA;
                _alpha[i] = outA;
            }
        }
    }

    /// <summary>
    /// Scales down the alpha by the shape's coverage, with the same soft edge as Cover. Lightness
    /// is left alone, since both ToRgba and a later Cover weight it by alpha.
    /// </summary>
    private void Clear(Func<Vector2, float> shape)
    {
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                float d = shape(new Vector2((x + 0.5f) / _size, (y + 0.5f) / _size)) * _size;
                _alpha[y * _size + x] *= 1 - Math.Clamp(0.5f - d, 0f, 1f);
            }
        }
    }

    // ---- distance functions (negative inside)

    private static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new(cx, cy)) - r;

    /// <summary>
    /// The width straddles the radius: r 0.41 with width 0.12 covers 0.35 to 0.47 from the centre.
    /// </summary>
    private static Func<Vector2, float> Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - width / 2;

    /// <summary>
    /// hw and hh are half the full width and height, rounded corners included, so radius must not
    /// exceed either of them.
    /// </summary>
    private static Func<Vector2, float> Box(float cx, float cy, float hw, float hh, float radius = 0) => p =>
    {
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        // The first term measures outside the inner box, the second inside it, and one of them is
        // zero. With hw = hh = 0.3 and radius 0.1, a point 0.4 right of the centre gets 0.2 + 0 -
        // 0.1 = 0.1, and the centre gets 0 - 0.2 - 0.1 = -0.3.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    private static Func<Vector2, float> Line(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay);
        var e = new Vector2(bx, by) - a;
        // The nearest point is held between the two ends, which gives round caps reaching width /
        // 2 past them. The ends must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + e * t) - width / 2;
    };

    /// <summary>A stroke along a circle from one angle to another (degrees, 0 right, 90 down).</summary>
    private static Func<Vector2, float> Arc(float cx, float cy, float r, float width, float fromDeg, float toDeg) => p =>
    {
        var v = p - new Vector2(cx, cy);
        float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        // rel is the angle past the start, wrapped into 0..360, so a range may start below 0 or
        // run past 360. For 150 to 390, a point at 20 degrees gives -130, wrapped to 230, which
        // lies within the span of 240.
        float span = toDeg - fromDeg, rel = ((a - fromDeg) % 360 + 360) % 360;
        if (rel <= span) return MathF.Abs(v.Length() - r) - width / 2;
        static Vector2 At(float cx, float cy, float r, float deg) => new(cx + r * MathF.Cos(deg * MathF.PI / 180), cy + r * MathF.Sin(deg * MathF.PI / 180));
        // Beyond the sweep the nearer end point decides, which rounds off the stroke's ends.
        return MathF.Min(Vector2.Distance(p, At(cx, cy, r, fromDeg)), Vector2.Distance(p, At(cx, cy, r, toDeg))) - width / 2;
    };

    /// <summary>
    /// Takes x, y pairs for the corners in order, clockwise or not; the last joins back to the
    /// first. Neighbouring corners must differ, because each edge's squared length is a divisor.
    /// </summary>
    private static Func<Vector2, float> Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            // d holds the smallest squared distance so far, so one square root at the end is
            // enough; s is the sign and starts as outside.
            float d = Vector2.DistanceSquared(p, v[0]), s = 1;
            // j trails i by one and starts at the last corner, which brings in the closing edge.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                // The sign flips for each edge that a horizontal ray from p crosses, so an odd
                // number of crossings means inside. Using >= for one end and < for the other
                // counts a corner shared by two edges once and ignores level edges.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>
    /// Lowering the distance by r pushes the edge out by r and rounds outward corners, so the shape
    /// grows: the Play tip at 0.79 reaches 0.82.
    /// </summary>
    private static Func<Vector2, float> Rounded(Func<Vector2, float> shape, float r) => p => shape(p) - r;

    /// <summary>The shape turned by an angle (degrees, clockwise on screen) about a point.</summary>
    private static Func<Vector2, float> Turned(Func<Vector2, float> shape, float deg, float cx = 0.5f, float cy = 0.5f)
    {
        // The sample point is turned back by the angle, which turns the shape forward. For the
        // right arrow at 90 degrees, the point (0.5, 0.86) looks up (0.86, 0.5), the arrow's tip,
        // so the tip appears at the bottom.
        float a = -deg * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var v = p - new Vector2(cx, cy);
            return shape(new Vector2(cx + v.X * cos - v.Y * sin, cy + v.X * sin + v.Y * cos));
        };
    }

    // ---- the icons: each a list of strokes painted in order, later ones over earlier ones

    /// <summary>A shape laid on in a lightness, or cut out of what lies beneath.</summary>
    private readonly record struct Stroke(Func<Vector2, float> Shape, float Light, bool Cuts);

    private static Stroke Fill(Func<Vector2, float> shape, float light = 1f) => new(shape, light, false);

    /// <summary>
    /// The light of 0 is a filler: Paint sends cutting strokes to Clear, which takes no lightness.
    /// </summary>
    private static Stroke Cut(Func<Vector2, float> shape) => new(shape, 0f, true);

    /// <summary>
    /// Needs an entry for each SpriteIcon value. The rounded panel's radius is half a texel under
    /// the border, 23.5 of 24, so its curve stays within the corner slices.
    /// </summary>
    private static readonly Dictionary<SpriteIcon, Stroke[]> Pictures = new()
    {
        [SpriteIcon.RoundedPanel] = [Fill(Box(0.5f, 0.5f, 0.5f, 0.5f, (float)PanelBorder / PanelSize - 0.5f / PanelSize))],
        [SpriteIcon.Circle] = [Fill(Circle(0.5f, 0.5f, 0.47f))],
        [SpriteIcon.Ring] = [Fill(Ring(0.5f, 0.5f, 0.41f, 0.12f))],
        [SpriteIcon.Pause] = [Fill(Box(0.36f, 0.5f, 0.085f, 0.3f, 0.03f)), Fill(Box(0.64f, 0.5f, 0.085f, 0.3f, 0.03f))],
        [SpriteIcon.Play] = [Fill(Rounded(Polygon(0.33f, 0.22f, 0.33f, 0.78f, 0.79f, 0.5f), 0.03f))],
        [SpriteIcon.Camera] =
        [
            Fill(Box(0.5f, 0.56f, 0.4f, 0.26f, 0.07f)),
            Fill(Box(0.5f, 0.3f, 0.13f, 0.07f, 0.03f)),
            Cut(Circle(0.5f, 0.56f, 0.17f)),
            Fill(Circle(0.5f, 0.56f, 0.11f)),
        ],
        [SpriteIcon.ControlTouch] =
        [
            Fill(Box(0.27f, 0.5f, 0.21f, 0.21f, 0.06f)),
            Fill(Box(0.73f, 0.5f, 0.21f, 0.21f, 0.06f)),
            Cut(Polygon(0.34f, 0.4f, 0.34f, 0.6f, 0.19f, 0.5f)),
            Cut(Polygon(0.66f, 0.4f, 0.66f, 0.6f, 0.81f, 0.5f)),
        ],
        [SpriteIcon.ControlTilt] =
        [
            Fill(Turned(Box(0.5f, 0.56f, 0.17f, 0.3f, 0.05f), 20)),
            Cut(Turned(Box(0.5f, 0.54f, 0.12f, 0.22f, 0.02f), 20)),
            Fill(Arc(0.5f, 0.56f, 0.44f, 0.05f, 200, 250)),
            Fill(Arc(0.5f, 0.56f, 0.44f, 0.05f, 290, 340)),
        ],
        [SpriteIcon.ControlWheel] = Wheel(rim: 0.08f),
        [SpriteIcon.SteeringWheel] = Wheel(rim: 0.1f),
        [SpriteIcon.Lock] =
        [
            Fill(Arc(0.5f, 0.4f, 0.17f, 0.08f, 180, 360)),
            Fill(Line(0.33f, 0.4f, 0.33f, 0.5f, 0.08f)),
            Fill(Line(0.67f, 0.4f, 0.67f, 0.5f, 0.08f)),
            Fill(Box(0.5f, 0.66f, 0.28f, 0.22f, 0.05f)),
            Cut(Circle(0.5f, 0.62f, 0.05f)),
            Cut(Box(0.5f, 0.71f, 0.025f, 0.07f)),
        ],
        [SpriteIcon.Coin] =
        [
            Fill(Circle(0.5f, 0.5f, 0.44f), 0.78f),
            Fill(Circle(0.5f, 0.5f, 0.34f), 1f),
            Fill(Ring(0.5f, 0.5f, 0.34f, 0.03f), 0.6f),
            Fill(Box(0.5f, 0.5f, 0.06f, 0.2f, 0.02f), 0.72f),
        ],
        [SpriteIcon.Speed] =
        [
            Fill(Arc(0.5f, 0.58f, 0.36f, 0.09f, 150, 390)),
            Fill(Line(0.5f, 0.58f, 0.72f, 0.36f, 0.07f)),
            Fill(Circle(0.5f, 0.58f, 0.08f)),
        ],
        [SpriteIcon.Brake] =
        [
            Fill(Circle(0.5f, 0.5f, 0.4f)),
            Cut(Circle(0.5f, 0.5f, 0.12f)),
            .. Repeat(6, i => Cut(Circle(0.5f + 0.26f * MathF.Cos(i * MathF.PI / 3), 0.5f + 0.26f * MathF.Sin(i * MathF.PI / 3), 0.04f))),
            Fill(Arc(0.5f, 0.5f, 0.45f, 0.1f, 300, 350), 0.7f),
        ],
        [SpriteIcon.Engine] =
        [
            Fill(Box(0.5f, 0.58f, 0.3f, 0.22f, 0.04f)),
            Fill(Box(0.5f, 0.3f, 0.16f, 0.06f, 0.02f)),
            Fill(Box(0.14f, 0.58f, 0.06f, 0.12f, 0.02f)),
            Fill(Box(0.86f, 0.58f, 0.06f, 0.12f, 0.02f)),
            Cut(Polygon(0.54f, 0.42f, 0.4f, 0.62f, 0.5f, 0.62f, 0.46f, 0.76f, 0.6f, 0.55f, 0.5f, 0.55f)),
        ],
        [SpriteIcon.ArrowLeft] = [Fill(Turned(Arrow(), 180))],
        [SpriteIcon.ArrowRight] = [Fill(Arrow())],
        [SpriteIcon.ArrowUp] = [Fill(Turned(Arrow(), 270))],
        [SpriteIcon.ArrowDown] = [Fill(Turned(Arrow(), 90))],
        [SpriteIcon.Pedal] =
        [
            Fill(Box(0.5f, 0.5f, 0.24f, 0.42f, 0.08f)),
            .. Repeat(4, i => Fill(Box(0.5f, 0.26f + i * 0.16f, 0.16f, 0.025f, 0.02f), 0.55f)),
        ],
        [SpriteIcon.Close] = [Fill(Line(0.24f, 0.24f, 0.76f, 0.76f, 0.14f)), Fill(Line(0.76f, 0.24f, 0.24f, 0.76f, 0.14f))],
        [SpriteIcon.Settings] =
        [
            .. Repeat(8, i => Fill(Turned(Box(0.5f, 0.16f, 0.07f, 0.1f, 0.02f), i * 45))),
            Fill(Circle(0.5f, 0.5f, 0.29f)),
            Cut(Circle(0.5f, 0.5f, 0.12f)),
        ],
        [SpriteIcon.SoundOn] =
        [
            Fill(Speaker()),
            Fill(Arc(0.5f, 0.5f, 0.16f, 0.06f, -45, 45)),
            Fill(Arc(0.5f, 0.5f, 0.3f, 0.06f, -50, 50)),
        ],
        [SpriteIcon.SoundOff] =
        [
            Fill(Speaker()),
            Fill(Line(0.62f, 0.38f, 0.86f, 0.62f, 0.07f)),
            Fill(Line(0.86f, 0.38f, 0.62f, 0.62f, 0.07f)),
        ],
        [SpriteIcon.MusicOn] = Note(),
        [SpriteIcon.MusicOff] =
        [
            .. Note(),
            Cut(Line(0.14f, 0.12f, 0.88f, 0.88f, 0.16f)),
            Fill(Line(0.16f, 0.14f, 0.86f, 0.86f, 0.07f)),
        ],
        [SpriteIcon.Star] = [Fill(Rounded(Polygon(StarPoints()), 0.015f))],
        [SpriteIcon.Home] =
        [
            Fill(Rounded(Polygon(0.5f, 0.14f, 0.88f, 0.48f, 0.12f, 0.48f), 0.02f)),
            Fill(Box(0.5f, 0.66f, 0.28f, 0.2f, 0.02f)),
            Cut(Box(0.5f, 0.74f, 0.08f, 0.13f, 0.02f)),
        ],
        [SpriteIcon.Restart] = [Fill(Arc(0.5f, 0.52f, 0.3f, 0.1f, -60, 220)), Fill(Polygon(0.62f, 0.08f, 0.82f, 0.3f, 0.55f, 0.36f))],
        [SpriteIcon.Video] =
        [
            Fill(Box(0.42f, 0.5f, 0.3f, 0.24f, 0.06f)),
            Fill(Rounded(Polygon(0.7f, 0.5f, 0.9f, 0.3f, 0.9f, 0.7f), 0.02f)),
            Cut(Rounded(Polygon(0.35f, 0.38f, 0.35f, 0.62f, 0.53f, 0.5f), 0.01f)),
        ],
        [SpriteIcon.Check] = [Fill(Line(0.2f, 0.52f, 0.42f, 0.74f, 0.13f)), Fill(Line(0.42f, 0.74f, 0.82f, 0.28f, 0.13f))],
        [SpriteIcon.Medal] =
        [
            Fill(Rounded(Polygon(0.3f, 0.06f, 0.46f, 0.06f, 0.56f, 0.42f, 0.42f, 0.46f), 0.01f), 0.62f),
            Fill(Rounded(Polygon(0.54f, 0.06f, 0.7f, 0.06f, 0.58f, 0.46f, 0.44f, 0.42f), 0.01f), 0.74f),
            Fill(Circle(0.5f, 0.64f, 0.3f)),
            Fill(Ring(0.5f, 0.64f, 0.21f, 0.04f), 0.7f),
        ],
        [SpriteIcon.Stopwatch] =
        [
            Fill(Ring(0.5f, 0.58f, 0.31f, 0.09f)),
            Fill(Box(0.5f, 0.13f, 0.09f, 0.05f, 0.02f)),
            Fill(Line(0.5f, 0.16f, 0.5f, 0.26f, 0.07f)),
            Fill(Turned(Line(0.5f, 0.2f, 0.5f, 0.29f, 0.06f), 45, 0.5f, 0.58f), 0.8f),
            Fill(Line(0.5f, 0.58f, 0.6f, 0.42f, 0.07f)),
            Fill(Circle(0.5f, 0.58f, 0.06f)),
        ],
    };

    /// <summary>
    /// Calls stroke with 0 to count - 1; the result is spread into a picture's list, as with the
    /// eight gear teeth at i * 45 degrees.
    /// </summary>
    private static Stroke[] Repeat(int count, Func<int, Stroke> stroke)
    {
        var strokes = new Stroke[count];
        for (int i = 0; i < count; i++) strokes[i] = stroke(i);
        return strokes;
    }

    /// <summary>
    /// Points right and is symmetric about y = 0.5; the other three directions are this shape
    /// turned about the icon's centre.
    /// </summary>
    private static Func<Vector2, float> Arrow() => Rounded(Polygon(0.16f, 0.38f, 0.52f, 0.38f, 0.52f, 0.18f, 0.86f, 0.5f, 0.52f, 0.82f, 0.52f, 0.62f, 0.16f, 0.62f), 0.02f);

    /// <summary>
    /// Ends at x = 0.5 once rounded, which leaves the right half free for the sound waves or the
    /// cross.
    /// </summary>
    private static Func<Vector2, float> Speaker() => Rounded(Polygon(0.12f, 0.38f, 0.27f, 0.38f, 0.48f, 0.2f, 0.48f, 0.8f, 0.27f, 0.62f, 0.12f, 0.62f), 0.02f);

    /// <summary>
    /// The spokes end about 0.37 to 0.38 from the centre, inside the ring's band for both rim
    /// widths in use (0.35 to 0.43 for 0.08), so they meet the rim without a gap.
    /// </summary>
    private static Stroke[] Wheel(float rim) =>
    [
        Fill(Ring(0.5f, 0.5f, 0.39f, rim)),
        Fill(Circle(0.5f, 0.5f, 0.11f)),
        Fill(Line(0.5f, 0.5f, 0.13f, 0.46f, 0.08f)),
        Fill(Line(0.5f, 0.5f, 0.87f, 0.46f, 0.08f)),
        Fill(Line(0.5f, 0.5f, 0.5f, 0.88f, 0.08f)),
    ];

    /// <summary>
    /// MusicOff adds two strokes to this list: a cut 0.16 wide and a bar 0.07 wide along nearly the
    /// same line, so a clear margin separates the bar from the note.
    /// </summary>
    private static Stroke[] Note() =>
    [
        Fill(Circle(0.3f, 0.74f, 0.11f)),
        Fill(Circle(0.72f, 0.66f, 0.11f)),
        Fill(Line(0.39f, 0.74f, 0.39f, 0.24f, 0.06f)),
        Fill(Line(0.81f, 0.66f, 0.81f, 0.16f, 0.06f)),
        Fill(Polygon(0.36f, 0.2f, 0.84f, 0.1f, 0.84f, 0.24f, 0.36f, 0.34f)),
    ];

    // five points, every other corner pulled in
    private static float[] StarPoints()
    {
        var star = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up: i = 0 lies at radius 0.46 and
            // lands on (0.5, 0.08), i = 1 at radius 0.2.
            float r = i % 2 == 0 ? 0.46f : 0.2f, a = -MathF.PI / 2 + i * MathF.PI / 5;
            star[2 * i] = 0.5f + r * MathF.Cos(a);
            // The centre is lowered to 0.54 because the star reaches less far down than up; it
            // then spans about 0.08 to 0.91.
            star[2 * i + 1] = 0.54f + r * MathF.Sin(a);
        }
        return star;
    }
}
