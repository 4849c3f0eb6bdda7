using System.Numerics;

namespace Zorvanta.Platform.UI;

/// <summary>
/// The shapes of a partly filled image, in window pixels (y down), for the host to draw: the
/// visible strip of a horizontal or vertical fill, and the fan of a radial one.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points a radial fan needs: the centre, the start, four corners, the end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>The visible part of a horizontally or vertically filled rectangle.</summary>
    public static UiRect LinearFill(UiRect bounds, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            float h = bounds.Height * amount;
            // origin 0 is the bottom; window y grows downward
            return origin == 1 ? bounds with { Height = h } : new UiRect(bounds.X, bounds.YMax - h, bounds.Width, h);
        }
        float w = bounds.Width * amount;
        return origin == 1 ? new UiRect(bounds.XMax - w, bounds.Y, w, bounds.Height) : bounds with { Width = w };
    }

    /// <summary>
    /// The fan of a radial fill: points[0] is the centre, the rest run along the edge from the
    /// origin (0 bottom, 1 right, 2 top, 3 left) clockwise or not, through the corners passed,
    /// to the end of the fill. Triangles are (centre, p[i], p[i + 1]). Returns the point count,
    /// 0 when nothing is filled.
    /// </summary>
    public static int RadialFan(UiRect bounds, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints) throw new ArgumentException($"room for {MaxFanPoints} points is needed", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return 0;
        // angles in degrees in window space: 0 points right, 90 down; clockwise on screen adds
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float dir = clockwise ? 1f : -1f;
        float sweep = amount * 360f;
        int n = 0;
        points[n++] = bounds.Center;
        points[n++] = EdgePoint(bounds, start);
        // the corners lie at 45 + 90k degrees; every origin is 45 degrees short of the next one
        for (float offset = 45f; offset < sweep - 1e-3f; offset += 90f)
            points[n++] = EdgePoint(bounds, start + dir * offset);
        points[n++] = EdgePoint(bounds, start + dir * sweep);
        return n;
    }

    // where a ray from the centre at that angle leaves the rectangle, worked in its unit square
    private static Vector2 EdgePoint(UiRect r, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var q = d / m * 0.5f;
        return new Vector2(r.X + (0.5f + q.X) * r.Width, r.Y + (0.5f + q.Y) * r.Height);
    }
}
