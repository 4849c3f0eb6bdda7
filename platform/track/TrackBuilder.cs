using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Platform.Track;

/// <summary>
/// Builds a level's road from a compact list of pieces laid end to end from this object, heading
/// along its forward axis: the road's meshes and colliders, rails with their ends tucked down,
/// pillars down to the ground, kill zones ("WorldBounds") under and around it, the autopilot's
/// <see cref="TrackLine"/> with a limit per piece, and named anchors where the objects after it in
/// the scene file may stand (<c>"anchor": "cp1"</c>; "start" and "end" always exist). Optional:
/// direction markings on the straights, chevron signs on the outside of the bends, clouds.
/// Built as the scene loads, the same every time; a piece that makes no sense is a scene-file
/// error naming the piece and its field.
/// </summary>
public sealed class TrackBuilder : Component, IBuildsAtLoad
{
    public TrackPiece[] pieces = [];

    /// <summary>The drivable width at the start, metres.</summary>
    public float width = 12f;

    /// <summary>How deep the deck is under the road.</summary>
    public float thickness = 1f;

    /// <summary>The road's grip unless a piece says otherwise.</summary>
    public float friction = 0.9f;

    /// <summary>Rails on every piece unless it says otherwise: both, left, right, outside (of bends), inside, none.</summary>
    public string rails = "both";

    public float railHeight = 0.9f;

    /// <summary>How wide the rails are; the deck reaches this far past the road on both sides.</summary>
    public float railWidth = 0.5f;

    /// <summary>Metres over which a rail's end slopes down into the deck, where a car could meet it.</summary>
    public float railTuck = 3f;

    /// <summary>The autopilot's limit on pieces that need none of their own, km/h (0: none).</summary>
    public float speed;

    public Material? roadMaterial;
    public Material? rampMaterial;
    public Material? railMaterial;
    public Material? deckMaterial;
    public Material? pillarMaterial;

    /// <summary>Metres between pillars along the road; 0 for none.</summary>
    public float pillarSpacing = 60f;

    /// <summary>Pillars reach down this far below the start, metres.</summary>
    public float pillarDepth = 40f;

    /// <summary>A template for a pillar: its top at its origin, one metre tall; the builder stretches it.</summary>
    public Template? pillar;

    /// <summary>The kill zone under the road lies this far below its lowest point.</summary>
    public float killDepth = 20f;

    /// <summary>The kill zones around the track stand this far out from it.</summary>
    public float killMargin = 150f;

    /// <summary>Direction markings laid on the level straights, every <see cref="markingSpacing"/> metres.</summary>
    public Template? marking;
    public float markingSpacing = 60f;

    /// <summary>Signs on the outside of bends of 20 degrees or more, one per 30 degrees; their face looks back along -Z.</summary>
    public Template? bendSignLeft;
    public Template? bendSignRight;

    /// <summary>Clouds scattered under and around the track, the same ones every time for a seed.</summary>
    public Template? cloud;
    public int clouds;
    public int seed = 1;

    /// <summary>Off for a track that is only looked at: no colliders, kill zones or line.</summary>
    public bool solid = true;

    private TrackLayout? _layout;

    /// <summary>The layout built; null before.</summary>
    public TrackLayout? Layout => _layout;

    /// <summary>The autopilot's line made for it.</summary>
    public TrackLine? Line { get; private set; }

    public void BuildAtLoad(SceneBuild build) =>
        Build((name, parent) => build.CreateObject(name, parent),
            (t, parent, pos, rot, name) => build.Instantiate(t, parent, pos, rot, name),
            (name, frame) => build.DefineAnchor(name, frame));

    /// <summary>
    /// Builds now, in a running scene (for code that lays a track, like the renderer's demo): the
    /// object is switched off while it builds, so everything comes to life at once with its values.
    /// </summary>
    public void BuildNow()
    {
        bool was = Object.ActiveSelf;
        Object.SetActive(false);
        try
        {
            Build((name, parent) => World.CreateObject(name, parent),
                (t, parent, pos, rot, name) =>
                {
                    var o = World.Instantiate(t, Vector3.Zero, Quaternion.Identity, parent);
                    o.Transform.LocalPosition = pos;
                    o.Transform.LocalRotation = rot;
                    if (name != null) o.Name = name;
                    return o;
                }, null);
        }
        finally
        {
            Object.SetActive(was);
        }
    }

    private delegate SceneObject Create(string name, SceneObject parent);
    private delegate SceneObject Place(Template template, SceneObject parent, Vector3 localPosition, Quaternion localRotation, string? name);

    private void Build(Create create, Place place, Action<string, AnchorFrame>? anchor)
    {
        if (_layout != null) throw new InvalidOperationException($"the track on '{Object.Path}' is built already");
        Check();
        var layout = TrackLayout.Build(pieces, width, rails, speed);
        var json = World.Service<RenderSystem>().Json;
        var road = roadMaterial ?? json.Named("asphalt");
        var ramp = rampMaterial ?? json.Named("ramp");
        var rail = railMaterial ?? json.Named("rail");
        var deck = deckMaterial ?? json.Named("deck");

        var roads = create("Road", Object);
        foreach (var seg in layout.Segments) BuildRoad(create, roads, seg, Surface(json, seg) ?? (seg.Surface == TrackSurface.Ramp ? ramp : road), deck);
        var railRoot = create("Rails", Object);
        BuildRails(create, railRoot, layout, rail);
        if (pillarSpacing > 0) BuildPillars(create, place, layout);
        if (solid)
        {
            BuildKillZones(create, layout);
            var lineObject = create("TrackLine", Object);
            var line = lineObject.AddComponent<TrackLine>();
            (line.points, line.speedLimits, line.paces) = layout.LineWithPaces();
            Line = line;
        }
        BuildDecor(create, place, layout);

        var anchors = create("Anchors", Object);
        foreach (var p in layout.Places)
        {
            var a = create(p.Name, anchors);
            a.Transform.LocalPosition = p.Station.Position;
            a.Transform.LocalRotation = p.Station.Heading;
            anchor?.Invoke(p.Name, new AnchorFrame(Transform.TransformPoint(p.Station.Position), Quaternion.Normalize(Transform.Rotation * p.Station.Heading)));
        }
        if (GetComponent<MeshCombiner>() == null) Object.AddComponent<MeshCombiner>();
        _layout = layout;
    }

    private void Check()
    {
        void Range(float v, float min, float max, string field)
        {
            if (!(v >= min && v <= max)) throw new SceneValueException(field, $"must be from {min} to {max}, not {v}");
        }
        Range(thickness, 0.05f, 50, "thickness");
        Range(friction, 0, 10, "friction");
        Range(railHeight, 0.05f, 10, "railHeight");
        Range(railWidth, 0.05f, 5, "railWidth");
        Range(railTuck, 0, 50, "railTuck");
        Range(pillarSpacing, 0, 10000, "pillarSpacing");
        Range(pillarDepth, 0, 10000, "pillarDepth");
        Range(killDepth, 1, 10000, "killDepth");
        Range(killMargin, 1, 100000, "killMargin");
        Range(markingSpacing, 5, 10000, "markingSpacing");
        Range(clouds, 0, 1000, "clouds");
        if (clouds > 0 && cloud == null) throw new SceneValueException("cloud", "clouds need a cloud template");
    }

    private static Material? Surface(RenderJson json, TrackSegment seg)
    {
        if (seg.SurfaceMaterial == null) return null;
        try { return json.Named(seg.SurfaceMaterial); }
        catch (FormatException e) { throw new SceneValueException($"pieces[{seg.Piece}].surface", e.Message); }
    }

    private void BuildRoad(Create create, SceneObject parent, TrackSegment seg, Material surface, Material deck)
    {
        var o = create(seg.Name, parent);
        var origin = seg.First;
        o.Transform.LocalPosition = origin.Position;
        o.Transform.LocalRotation = origin.Heading;
        var frame = new TrackGeometry.Frame(origin.Position, origin.Yaw);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = TrackGeometry.Road(seg, frame, railWidth, thickness);
        r.materials = [surface, deck];
        if (!solid) return;
        if (seg.IsPlain)
        {
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(seg.First.Width + railWidth * 2, thickness, (float)seg.Length);
            box.center = new Vector3(0, -thickness / 2, (float)seg.Length / 2);
            box.friction = seg.Friction >= 0 ? seg.Friction : friction;
        }
        else
        {
            var mesh = o.AddComponent<MeshCollider>();
            (mesh.vertices, mesh.triangles) = TrackGeometry.RoadSurface(seg, frame, railWidth, thickness);
            mesh.friction = seg.Friction >= 0 ? seg.Friction : friction;
        }
    }

    // a rail runs on along the road while its side has one; it ends where the road ends or slopes down into the deck
    private void BuildRails(Create create, SceneObject parent, TrackLayout layout, Material material)
    {
        int count = 0;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var run = new List<TrackSegment>();
            var segs = layout.Segments;
            for (int i = 0; i <= segs.Count; i++)
            {
                bool has = i < segs.Count && (side > 0 ? segs[i].RailLeft : segs[i].RailRight);
                bool joins = has && run.Count > 0 && !segs[i].StartsRoad;
                if (run.Count > 0 && !joins)
                {
                    BuildRail(create, parent, run, side, material, $"{(side > 0 ? "Left" : "Right")} {count++}");
                    run.Clear();
                }
                if (has) run.Add(segs[i]);
            }
        }
    }

    private void BuildRail(Create create, SceneObject parent, List<TrackSegment> run, float side, Material material, string name)
    {
        var points = RailPoints(run);
        var o = create(name, parent);
        var origin = points[0].Station;
        o.Transform.LocalPosition = origin.Position;
        o.Transform.LocalRotation = origin.Heading;
        var frame = new TrackGeometry.Frame(origin.Position, origin.Yaw);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = TrackGeometry.Rail(points, side, railWidth, frame, name);
        r.materials = [material];
        if (!solid) return;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var c = o.AddComponent<MeshCollider>();
            c.convex = true;
            c.vertices = TrackGeometry.RailBlock(points[i], points[i + 1], side, railWidth, frame);
            c.friction = 0.3f;
        }
    }

    private List<TrackGeometry.RailPoint> RailPoints(List<TrackSegment> run)
    {
        double start = run[0].Start, end = run[^1].End, length = end - start;
        // a rail that ends at the end of the road (a kicker's lip, the finish) stays full height to the edge
        bool tuckEnd = !run[^1].EndsRoad;
        double tuck = Math.Min(railTuck, length / 3);
        var at = new SortedSet<double>();
        foreach (var seg in run)
            foreach (var s in seg.Stations) at.Add(s.Distance);
        if (tuck > 0)
        {
            for (int k = 1; k <= 3; k++)
            {
                at.Add(start + tuck * k / 3);
                if (tuckEnd) at.Add(end - tuck * k / 3);
            }
        }

        var points = new List<TrackGeometry.RailPoint>();
        double last = double.NegativeInfinity;
        int si = 0;
        foreach (var d in at)
        {
            if (d - last < 1e-4) continue;
            last = d;
            while (si + 1 < run.Count && d > run[si].End + 1e-9) si++;
            var station = run[si].At(d - run[si].Start);
            float h = railHeight;
            if (tuck > 0)
            {
                double fromStart = d - start, toEnd = end - d;
                double k = Math.Min(fromStart / tuck, tuckEnd ? toEnd / tuck : 1);
                if (k < 1) h = (float)(railHeight * (0.08 + 0.92 * k * k * (3 - 2 * k)));
            }
            points.Add(new TrackGeometry.RailPoint(station, h));
        }
        return points;
    }

    private void BuildPillars(Create create, Place place, TrackLayout layout)
    {
        var root = create("Pillars", Object);
        float bottom = -pillarDepth;
        Mesh? cylinder = pillar == null ? MeshFactory.Cylinder(16) : null;
        var material = pillar == null ? pillarMaterial ?? World.Service<RenderSystem>().Json.Named("pillar") : null;
        int n = 0;
        for (double d = pillarSpacing / 2; d < layout.Length; d += pillarSpacing)
        {
            var seg = SegmentAt(layout, d);
            if (seg == null) continue;
            var s = seg.At(d - seg.Start);
            float top = s.Position.Y - thickness;
            float tall = top - bottom;
            if (tall < 1) continue;
            var at = new Vector3(s.Position.X, top, s.Position.Z);
            if (pillar != null)
            {
                var p = place(pillar, root, at, s.Heading, "Pillar " + n++);
                p.Transform.LocalScale = new Vector3(1, tall, 1);
                continue;
            }
            var o = create("Pillar " + n++, root);
            o.Transform.LocalPosition = at - new Vector3(0, tall / 2, 0);
            o.Transform.LocalScale = new Vector3(2.6f, tall, 2.6f);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = cylinder;
            r.materials = [material!];
            r.castShadows = false;
        }
    }

    private static TrackSegment? SegmentAt(TrackLayout layout, double d)
    {
        foreach (var s in layout.Segments)
            if (d >= s.Start && d <= s.End) return s;
        return null;
    }

    private (Vector3 Min, Vector3 Max) Bounds(TrackLayout layout)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var seg in layout.Segments)
        {
            foreach (var s in seg.Stations)
            {
                float half = s.Width / 2 + railWidth;
                foreach (var p in (ReadOnlySpan<Vector3>)[s.Across(half), s.Across(-half)])
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        }

        return (min, max);
    }

    // a floor under everything and four walls around it, far enough out that only a fall reaches them
    private void BuildKillZones(Create create, TrackLayout layout)
    {
        var (min, max) = Bounds(layout);
        var root = create("KillZones", Object);
        float m = killMargin;
        float floorTop = min.Y - killDepth;
        float bottom = floorTop - 20, top = max.Y + 80;
        var c = (min + max) / 2;
        var size = max - min;
        void Zone(string name, Vector3 center, Vector3 extent)
        {
            var o = create(name, root);
            o.Tag = "WorldBounds";
            o.Transform.LocalPosition = center;
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = extent;
        }
        float wide = size.X + 2 * m + 80, deep = size.Z + 2 * m + 80, tall = top - bottom;
        Zone("Below", new Vector3(c.X, floorTop - 10, c.Z), new Vector3(size.X + 2 * m, 20, size.Z + 2 * m));
        Zone("West", new Vector3(min.X - m - 20, (top + bottom) / 2, c.Z), new Vector3(40, tall, deep));
        Zone("East", new Vector3(max.X + m + 20, (top + bottom) / 2, c.Z), new Vector3(40, tall, deep));
        Zone("South", new Vector3(c.X, (top + bottom) / 2, min.Z - m - 20), new Vector3(wide, tall, 40));
        Zone("North", new Vector3(c.X, (top + bottom) / 2, max.Z + m + 20), new Vector3(wide, tall, 40));
    }

    private void BuildDecor(Create create, Place place, TrackLayout layout)
    {
        if (marking == null && bendSignLeft == null && bendSignRight == null && (cloud == null || clouds == 0)) return;
        var root = create("Decor", Object);
        int n = 0;
        foreach (var seg in layout.Segments)
        {
            if (marking != null && seg.IsPlain && seg.Length >= 40)
            {
                for (double x = 20; x <= seg.Length - 20; x += markingSpacing)
                {
                    var s = seg.At(x);
                    place(marking, root, s.Position, s.Heading, "Marking " + n++);
                }
            }

            var sign = seg.Turn > 0 ? bendSignLeft : bendSignRight;
            if (sign != null && seg.IsBend && Math.Abs(seg.Turn) >= 20)
            {
                int count = Math.Max(1, (int)Math.Round(Math.Abs(seg.Turn) / 30));
                float outside = -MathF.Sign((float)seg.Turn);
                for (int k = 0; k < count; k++)
                {
                    var s = seg.At(seg.Length * (k + 0.5) / count);
                    place(sign, root, s.Across(outside * (s.Width / 2 + railWidth + 1.2f)), s.Heading, "Sign " + n++);
                }
            }
        }
        if (cloud != null && clouds > 0)
        {
            var (min, max) = Bounds(layout);
            var random = new Random(seed);
            float spread = 120f;
            for (int i = 0; i < clouds; i++)
            {
                float x = min.X - spread + (float)random.NextDouble() * (max.X - min.X + 2 * spread);
                float z = min.Z - spread + (float)random.NextDouble() * (max.Z - min.Z + 2 * spread);
                float y = min.Y - pillarDepth + 5 + (float)random.NextDouble() * (pillarDepth - 15);
                float size = 15 + (float)random.NextDouble() * 18;
                var c = place(cloud, root, new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau), "Cloud " + i);
                c.Transform.LocalScale = new Vector3(size, size * 0.3f, size * 0.7f);
            }
        }
    }
}
