using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// The built-in shapes. The plain ones fill the unit box (-0.5..0.5) and are sized by their
/// object's scale; the track pieces and arches take their sizes in metres.
/// </summary>
public static class MeshFactory
{
    /// <summary>The unit cube.</summary>
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.Build("box");
    }

    /// <summary>A ramp in the unit box: flat at the back (-Z), rising to full height at the front (+Z).</summary>
    public static Mesh Wedge()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // the slope, u up the slope
        var slopeNormal = Vector3.Normalize(new Vector3(0, 1, -1));
        b.AddQuad(new(-h, -h, -h), new(-h, h, h), new(h, h, h), new(h, -h, -h),
            new(0, 1), new(1, 1), new(1, 0), new(0, 0), slopeNormal);
        b.AddFace(new Vector3(0, -h, 0), new Vector3(0, 0, h), new Vector3(-h, 0, 0), -Vector3.UnitY, Vector2.One);
        b.AddFace(new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, -h, 0), Vector3.UnitZ, Vector2.One);
        // the two side triangles, pictured as seen from outside
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(sx, 0, 0);
            float x = sx * h;
            Vector2 Uv(float y, float z) => new(sx > 0 ? h - z : z + h, h - y);
            int i0 = b.AddVertex(new(x, -h, -h), n, Uv(-h, -h));
            int i1 = b.AddVertex(new(x, -h, h), n, Uv(-h, h));
            int i2 = b.AddVertex(new(x, h, h), n, Uv(h, h));
            b.AddTriangleFacing(i0, i1, i2, n);
        }
        return b.Build("wedge");
    }

    /// <summary>A cylinder of diameter 1 and height 1 standing on the Y axis.</summary>
    public static Mesh Cylinder(int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        const float r = 0.5f, h = 0.5f;
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            b.AddVertex(new Vector3(n.X * r, h, n.Z * r), n, new Vector2(u, 0));
            b.AddVertex(new Vector3(n.X * r, -h, n.Z * r), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int t0 = first + i * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            float a = MathF.Tau * (i + 0.5f) / segments;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.AddTriangleFacing(t0, b0, b1, outward);
            b.AddTriangleFacing(t0, b1, t1, outward);
        }
        AddDisc(b, h, Vector3.UnitY, segments, r);
        AddDisc(b, -h, -Vector3.UnitY, segments, r);
        return b.Build("cylinder");
    }

    private static void AddDisc(MeshBuilder b, float y, Vector3 normal, int segments, float r)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int ring = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            b.AddVertex(new Vector3(x, y, z), normal, new Vector2(x + 0.5f, z + 0.5f));
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangleFacing(center, ring + i, ring + (i + 1) % segments, normal);
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new MeshBuilder();
        for (int j = 0; j <= rings; j++)
        {
            float polar = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                b.AddVertex(n * 0.5f, n, new Vector2((float)i / segments, (float)j / rings));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i, c = a + row;
                float polar = MathF.PI * (j + 0.5f) / rings, az = MathF.Tau * (i + 0.5f) / segments;
                var outward = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                // the rows at the poles close to a point: one triangle each
                if (j != 0) b.AddTriangleFacing(a, c, a + 1, outward);
                if (j != rings - 1) b.AddTriangleFacing(a + 1, c, c + 1, outward);
            }
        }

        return b.Build("sphere");
    }

    /// <summary>A flat square of side 1 facing up (+Y); u runs forward (+Z), v along +X.</summary>
    public static Mesh Plane(int subdivisions = 1)
    {
        int n = Math.Clamp(subdivisions, 1, 128);
        var b = new MeshBuilder();
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = (float)j / n - 0.5f, z = (float)i / n - 0.5f;
                b.AddVertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(z + 0.5f, x + 0.5f));
            }
        }

        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, c = a + n + 1;
                b.AddTriangleFacing(a, c, c + 1, Vector3.UnitY);
                b.AddTriangleFacing(a, c + 1, a + 1, Vector3.UnitY);
            }
        }

        return b.Build("plane");
    }

    /// <summary>
    /// A flat chevron facing up, pointing forward (+Z), filling the unit square: a road marking
    /// that shows the way. <paramref name="thickness"/> is its arms' depth along Z, as a fraction.
    /// </summary>
    public static Mesh Chevron(float thickness = 0.4f)
    {
        float t = Math.Clamp(thickness, 0.05f, 0.95f);
        var b = new MeshBuilder();
        Vector3 tip = new(0, 0, 0.5f), notch = new(0, 0, 0.5f - t);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Vector3 outer = new(side * 0.5f, 0, -0.5f + t), inner = new(side * 0.5f, 0, -0.5f);
            Vector2 Uv(Vector3 p) => new(p.Z + 0.5f, p.X + 0.5f);
            b.AddQuad(tip, outer, inner, notch, Uv(tip), Uv(outer), Uv(inner), Uv(notch), Vector3.UnitY);
        }
        return b.Build("chevron");
    }

    /// <summary>
    /// A saw blade in the XZ plane (turning about Y): a toothed disc of diameter 1.
    /// </summary>
    public static Mesh Blade(int teeth = 12, float thickness = 0.06f)
    {
        teeth = Math.Clamp(teeth, 3, 64);
        float h = Math.Clamp(thickness, 0.001f, 1f) * 0.5f;
        int points = teeth * 2;
        Span<Vector3> outline = stackalloc Vector3[points];
        float step = MathF.Tau / teeth;
        for (int k = 0; k < teeth; k++)
        {
            float a0 = k * step, a1 = a0 + step * 0.8f;
            outline[k * 2] = new Vector3(MathF.Cos(a0) * 0.38f, 0, MathF.Sin(a0) * 0.38f);
            outline[k * 2 + 1] = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
        }
        var b = new MeshBuilder();
        foreach (float sy in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, sy, 0);
            int center = b.AddVertex(new Vector3(0, sy * h, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.VertexCount;
            foreach (var p in outline) b.AddVertex(p + n * h, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            for (int i = 0; i < points; i++) b.AddTriangleFacing(center, ring + i, ring + (i + 1) % points, n);
        }
        for (int i = 0; i < points; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % points];
            var edge = q - p;
            var outward = Vector3.Normalize(new Vector3(edge.Z, 0, -edge.X));
            if (Vector3.Dot(outward, p + q) < 0) outward = -outward;
            b.AddQuad(p + new Vector3(0, h, 0), q + new Vector3(0, h, 0), q - new Vector3(0, h, 0), p - new Vector3(0, h, 0),
                new(0, 0), new(1, 0), new(1, 1), new(0, 1), outward);
        }
        return b.Build("blade");
    }

    /// <summary>
    /// A checkpoint arch standing on the ground at its origin: two posts <paramref name="width"/>
    /// apart (inside) and a beam at <paramref name="height"/>. Sub-mesh 0 is the posts, 1 the beam.
    /// </summary>
    public static Mesh Arch(float width = 10f, float height = 5f, float thickness = 0.6f)
    {
        var b = new MeshBuilder();
        float t = thickness;
        b.AddBox(new Vector3(-(width + t) / 2, (height + t) / 2, 0), new Vector3(t, height + t, t));
        b.AddBox(new Vector3((width + t) / 2, (height + t) / 2, 0), new Vector3(t, height + t, t));
        b.NextSubMesh();
        b.AddBox(new Vector3(0, height + t * 0.5f, 0), new Vector3(width + t * 2.4f, t * 1.6f, t * 0.8f));
        return b.Build("arch");
    }

    /// <summary>
    /// A piece of elevated track: a deck whose top is at y = 0 and whose start edge is centred on
    /// the origin, running <paramref name="length"/> metres forward (+Z), with a rail along each
    /// edge. It may turn by <paramref name="bend"/> degrees (as a positive yaw turns) and climb by
    /// <paramref name="rise"/> metres over its length; <see cref="TrackEnd"/> places the next piece.
    /// Sub-mesh 0 is the driving surface, 1 the rails (tops and inner faces), 2 the deck's sides,
    /// underside and ends.
    /// </summary>
    public static Mesh Track(float length = 10f, float width = 8f, float bend = 0f, float rise = 0f,
        float thickness = 0.6f, float railHeight = 0.5f, float railWidth = 0.3f)
    {
        if (!(length > 0) || !(width > 0)) throw new ArgumentException("a track piece needs a positive length and width");
        int segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(bend) / 7.5f));
        float half = width / 2;
        bool rails = railHeight > 0 && railWidth > 0;
        float rw = rails ? Math.Min(railWidth, half * 0.45f) : 0;
        float roadHalf = half - rw;

        Span<Vector3> center = stackalloc Vector3[segments + 1];
        Span<Vector3> left = stackalloc Vector3[segments + 1];
        Span<Vector3> up = stackalloc Vector3[segments + 1];
        Span<Vector3> ahead = stackalloc Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float s = (float)i / segments;
            var frame = TrackFrame(length, bend, rise, s);
            center[i] = frame.Translation;
            left[i] = new Vector3(frame.M11, frame.M12, frame.M13);
            var tangent = TrackTangent(length, bend, rise, s);
            ahead[i] = Vector3.Normalize(tangent);
            up[i] = Vector3.Normalize(Vector3.Cross(tangent, left[i]));
        }

        var b = new MeshBuilder();
        // texture u runs along the piece in whole tiles, so patterns carry on across the joints
        float roadTiles = MathF.Max(1, MathF.Round(length / width));
        float railTiles = MathF.Max(1, MathF.Round(length / 2f));
        float Road(int i) => roadTiles * i / segments;
        float Rail(int i) => railTiles * i / segments;

        // the driving surface: about square tiles, one road width each
        Strip(b, center, left, up, segments, -roadHalf, 0, roadHalf, 0, Road, 0, 1, up, false);
        b.NextSubMesh();

        // the rails: their tops and inner faces
        if (rails)
        {
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                Strip(b, center, left, up, segments, side * roadHalf, railHeight, side * half, railHeight, Rail, 0, 0.25f, up, false);
                SideStrip(b, center, left, up, segments, side * roadHalf, railHeight, 0, Rail, -side, length);
            }
        }

        b.NextSubMesh();

        var tone = b.Tint;
        // underside, darker: it only ever sees bounced light
        b.Tint = new Color(0.62f, 0.62f, 0.66f);
        Strip(b, center, left, up, segments, half, -thickness, -half, -thickness, Road, 0, 1, up, true);
        b.Tint = tone;
        float top = rails ? railHeight : 0;
        // the outer faces from the rail's top down to the deck's underside, shaded to the bottom
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            SideStrip(b, center, left, up, segments, side * half, top, -thickness, Rail, side, length);
        // the two ends, facing back at the start and forward at the end
        b.Tint = new Color(0.8f, 0.8f, 0.84f);
        for (int e = 0; e <= 1; e++)
        {
            int i = e * segments;
            var facing = e == 0 ? -ahead[i] : ahead[i];
            EndRect(b, center[i], left[i], up[i], -half, half, -thickness, 0, facing);
            if (!rails) continue;
            EndRect(b, center[i], left[i], up[i], roadHalf, half, 0, railHeight, facing);
            EndRect(b, center[i], left[i], up[i], -half, -roadHalf, 0, railHeight, facing);
        }
        b.Tint = tone;
        return b.Build("track");
    }

    /// <summary>Where a track piece ends, in its own space: the next piece starts at this frame.</summary>
    public static Matrix4x4 TrackEnd(float length, float bend = 0f, float rise = 0f) => TrackFrame(length, bend, rise, 1f);

    // the frame at fraction s along the centre line: X = left, Y = up (unpitched), Z = ahead
    private static Matrix4x4 TrackFrame(float length, float bend, float rise, float s)
    {
        float turn = bend * MathF.PI / 180f;
        float heading = turn * s;
        Vector3 p;
        if (MathF.Abs(turn) < 1e-5f)
        {
            p = new Vector3(0, rise * s, length * s);
        }
        else
        {
            float radius = length / turn;
            p = new Vector3(radius * (1 - MathF.Cos(heading)), rise * s, radius * MathF.Sin(heading));
        }
        return Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(p);
    }

    private static Vector3 TrackTangent(float length, float bend, float rise, float s)
    {
        float heading = bend * MathF.PI / 180f * s;
        return new Vector3(MathF.Sin(heading) * length, rise, MathF.Cos(heading) * length);
    }

    // a band along the piece between two points of the cross-section (lateral a, height h)
    private static void Strip(MeshBuilder b, ReadOnlySpan<Vector3> center, ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> up, int segments,
        float a0, float h0, float a1, float h1, Func<int, float> u, float v0, float v1, ReadOnlySpan<Vector3> normals, bool flip)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var n = flip ? -normals[i] : normals[i];
            b.AddVertex(center[i] + left[i] * a0 + up[i] * h0, n, new Vector2(u(i), v0));
            b.AddVertex(center[i] + left[i] * a1 + up[i] * h1, n, new Vector2(u(i), v1));
        }
        for (int i = 0; i < segments; i++)
        {
            int p = first + i * 2;
            var n = flip ? -normals[i] : normals[i];
            b.AddTriangleFacing(p, p + 1, p + 3, n);
            b.AddTriangleFacing(p, p + 3, p + 2, n);
        }
    }

    // a vertical band at lateral a from height top down to bottom, facing sideways (+left when side > 0)
    private static void SideStrip(MeshBuilder b, ReadOnlySpan<Vector3> center, ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> up, int segments,
        float a, float top, float bottom, Func<int, float> u, float side, float length)
    {
        int first = b.VertexCount;
        var tone = b.Tint;
        var low = new Color(tone.R * 0.72f, tone.G * 0.72f, tone.B * 0.76f, tone.A);
        for (int i = 0; i <= segments; i++)
        {
            var n = left[i] * side;
            // u runs left to right as seen from outside
            float uu = side > 0 ? -u(i) : u(i);
            b.Tint = tone;
            b.AddVertex(center[i] + left[i] * a + up[i] * top, n, new Vector2(uu, 0));
            b.Tint = low;
            b.AddVertex(center[i] + left[i] * a + up[i] * bottom, n, new Vector2(uu, 1));
        }
        b.Tint = tone;
        for (int i = 0; i < segments; i++)
        {
            int p = first + i * 2;
            var n = left[i] * side;
            b.AddTriangleFacing(p, p + 1, p + 3, n);
            b.AddTriangleFacing(p, p + 3, p + 2, n);
        }
    }

    private static void EndRect(MeshBuilder b, Vector3 c, Vector3 left, Vector3 up, float a0, float a1, float h0, float h1, Vector3 facing)
    {
        b.AddQuad(c + left * a0 + up * h0, c + left * a1 + up * h0, c + left * a1 + up * h1, c + left * a0 + up * h1,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0), facing);
    }
}
