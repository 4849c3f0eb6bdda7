using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Platform.Track;

/// <summary>
/// The meshes and collision shapes of a track's road and rails, from its stations. Everything is
/// made in the space of the object that carries it: <see cref="Frame"/> maps track space into it.
/// </summary>
internal static class TrackGeometry
{
    /// <summary>Track space to an object's local space, for an object standing at a station's place and heading.</summary>
    public readonly struct Frame(Vector3 origin, float yaw)
    {
        private readonly Quaternion _inverse = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw);

        public Vector3 Origin { get; } = origin;
        public float Yaw { get; } = yaw;
        public Vector3 Point(Vector3 p) => Vector3.Transform(p - Origin, _inverse);
        public Vector3 Direction(Vector3 d) => Vector3.Transform(d, _inverse);
    }

    /// <summary>
    /// The road of one stretch: sub-mesh 0 its surface (road or ramp), 1 the deck (the edges beside
    /// the road, the sides, the underside and the ends where the road ends).
    /// </summary>
    public static Mesh Road(TrackSegment seg, Frame f, float edge, float thickness)
    {
        var st = seg.Stations;
        var b = new MeshBuilder();
        bool ramp = seg.Surface == TrackSurface.Ramp;
        var along = Along(st);

        // the surface: metres along and across, or one tile per ramp
        int first = b.VertexCount;
        for (int i = 0; i < st.Count; i++)
        {
            var s = st[i];
            float half = s.Width / 2;
            var n = f.Direction(s.Up);
            float u = ramp ? (float)((s.Distance - seg.Start) / seg.Length) : along[i];
            b.AddVertex(f.Point(s.Across(half)), n, new Vector2(u, 0));
            b.AddVertex(f.Point(s.Across(-half)), n, new Vector2(u, ramp ? 1 : s.Width));
        }
        Quads(b, first, st.Count, i => f.Direction(st[i].Up));
        b.NextSubMesh();

        // the strips beside the road, under the rails where there are rails
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            first = b.VertexCount;
            for (int i = 0; i < st.Count; i++)
            {
                var s = st[i];
                float half = s.Width / 2;
                var n = f.Direction(s.Up);
                b.AddVertex(f.Point(s.Across(side * half)), n, new Vector2(along[i], 0));
                b.AddVertex(f.Point(s.Across(side * (half + edge))), n, new Vector2(along[i], 1));
            }
            Quads(b, first, st.Count, i => f.Direction(st[i].Up));
        }

        var tone = b.Tint;
        // the outer faces, shaded towards the bottom
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            first = b.VertexCount;
            for (int i = 0; i < st.Count; i++)
            {
                var s = st[i];
                float out_ = side * (s.Width / 2 + edge);
                var n = f.Direction(s.Left * side);
                b.Tint = tone;
                b.AddVertex(f.Point(s.Across(out_)), n, new Vector2(along[i], 0));
                b.Tint = new Color(0.72f, 0.72f, 0.76f);
                b.AddVertex(f.Point(s.Across(out_, -thickness)), n, new Vector2(along[i], 1));
            }
            float sd = side;
            Quads(b, first, st.Count, i => f.Direction(st[i].Left * sd));
        }
        // the underside only ever sees bounced light
        b.Tint = new Color(0.62f, 0.62f, 0.66f);
        first = b.VertexCount;
        for (int i = 0; i < st.Count; i++)
        {
            var s = st[i];
            float half = s.Width / 2 + edge;
            var n = f.Direction(-s.Up);
            b.AddVertex(f.Point(s.Across(half, -thickness)), n, new Vector2(along[i], 0));
            b.AddVertex(f.Point(s.Across(-half, -thickness)), n, new Vector2(along[i], s.Width + edge * 2));
        }
        Quads(b, first, st.Count, i => f.Direction(-st[i].Up));
        b.Tint = new Color(0.8f, 0.8f, 0.84f);
        if (seg.StartsRoad) End(b, f, st[0], edge, thickness, -st[0].Forward);
        if (seg.EndsRoad) End(b, f, st[^1], edge, thickness, st[^1].Forward);
        b.Tint = tone;
        return b.Build(seg.Name);
    }

    private static void End(MeshBuilder b, in Frame f, TrackStation s, float edge, float thickness, Vector3 facing)
    {
        float half = s.Width / 2 + edge;
        b.AddQuad(f.Point(s.Across(half)), f.Point(s.Across(-half)), f.Point(s.Across(-half, -thickness)), f.Point(s.Across(half, -thickness)),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), f.Direction(facing));
    }

    /// <summary>The road's collision surface for a stretch that a box can't carry: its top across the full deck, and its sides.</summary>
    public static (Vector3[] Vertices, int[] Triangles) RoadSurface(TrackSegment seg, in Frame f, float edge, float thickness)
    {
        var st = seg.Stations;
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < st.Count; i++)
        {
            var s = st[i];
            float half = s.Width / 2 + edge;
            v.Add(f.Point(s.Across(half)));
            v.Add(f.Point(s.Across(-half)));
            v.Add(f.Point(s.Across(half, -thickness)));
            v.Add(f.Point(s.Across(-half, -thickness)));
        }
        for (int i = 0; i + 1 < st.Count; i++)
        {
            int a = i * 4, c = a + 4;
            var up = f.Direction(st[i].Up);
            var left = f.Direction(st[i].Left);
            Facing(v, t, a, a + 1, c + 1, up);
            Facing(v, t, a, c + 1, c, up);
            Facing(v, t, a, c, c + 2, left);
            Facing(v, t, a, c + 2, a + 2, left);
            Facing(v, t, a + 1, a + 3, c + 3, -left);
            Facing(v, t, a + 1, c + 3, c + 1, -left);
        }
        return (v.ToArray(), t.ToArray());
    }

    // a triangle wound counter-clockwise as seen from the side it faces
    private static void Facing(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        t.Add(a);
        if (Vector3.Dot(n, facing) >= 0) { t.Add(b); t.Add(c); }
        else { t.Add(c); t.Add(b); }
    }

    /// <summary>Where a rail stands: a station, the side (+1 left, -1 right) and its height there.</summary>
    public readonly record struct RailPoint(TrackStation Station, float Height);

    /// <summary>A rail's mesh along its points: the face towards the road, the top, the outer face and both ends.</summary>
    public static Mesh Rail(IReadOnlyList<RailPoint> points, float side, float edge, in Frame f, string name)
    {
        var b = new MeshBuilder();
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++)
            along[i] = along[i - 1] + Vector3.Distance(points[i - 1].Station.Position, points[i].Station.Position);

        // the face towards the road, the top, the outer face
        for (int face = 0; face < 3; face++)
        {
            int first = b.VertexCount;
            var facing = new Vector3[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var (s, h) = (points[i].Station, points[i].Height);
                float inner = side * s.Width / 2, outer = side * (s.Width / 2 + edge);
                var (p0, p1, n) = face switch
                {
                    0 => (s.Across(inner), s.Across(inner, h), -s.Left * side),
                    1 => (s.Across(inner, h), s.Across(outer, h), s.Up),
                    _ => (s.Across(outer, h), s.Across(outer), s.Left * side),
                };
                facing[i] = f.Direction(n);
                b.AddVertex(f.Point(p0), f.Direction(n), new Vector2(along[i], 0));
                b.AddVertex(f.Point(p1), f.Direction(n), new Vector2(along[i], 1));
            }
            Quads(b, first, points.Count, i => facing[i]);
        }
        foreach (var (p, facing) in (ReadOnlySpan<(RailPoint, Vector3)>)[(points[0], -points[0].Station.Forward), (points[^1], points[^1].Station.Forward)])
        {
            var s = p.Station;
            float inner = side * s.Width / 2, outer = side * (s.Width / 2 + edge);
            b.AddQuad(f.Point(s.Across(inner)), f.Point(s.Across(inner, p.Height)), f.Point(s.Across(outer, p.Height)), f.Point(s.Across(outer)),
                new(0, 1), new(0, 0), new(1, 0), new(1, 1), f.Direction(facing));
        }
        return b.Build(name);
    }

    /// <summary>The rail's collision: one convex block between each two of its points, reaching a little into the deck.</summary>
    public static Vector3[] RailBlock(RailPoint a, RailPoint c, float side, float edge, in Frame f)
    {
        var pts = new Vector3[8];
        int k = 0;
        foreach (var p in (ReadOnlySpan<RailPoint>)[a, c])
        {
            var s = p.Station;
            float inner = side * s.Width / 2, outer = side * (s.Width / 2 + edge);
            pts[k++] = f.Point(s.Across(inner, -0.15f));
            pts[k++] = f.Point(s.Across(outer, -0.15f));
            pts[k++] = f.Point(s.Across(inner, p.Height));
            pts[k++] = f.Point(s.Across(outer, p.Height));
        }
        return pts;
    }

    // metres along the centre line at each station, continuing from the stretch's start on the track
    private static float[] Along(IReadOnlyList<TrackStation> st)
    {
        var a = new float[st.Count];
        a[0] = (float)st[0].Distance;
        for (int i = 1; i < st.Count; i++) a[i] = a[i - 1] + Vector3.Distance(st[i - 1].Position, st[i].Position);
        return a;
    }

    // pairs of vertices from first on, one pair per station: a strip of quads
    private static void Quads(MeshBuilder b, int first, int count, Func<int, Vector3> facing)
    {
        for (int i = 0; i + 1 < count; i++)
        {
            int p = first + i * 2;
            var n = facing(i) + facing(i + 1);
            b.AddTriangleFacing(p, p + 1, p + 3, n);
            b.AddTriangleFacing(p, p + 3, p + 2, n);
        }
    }
}
