/*
 * Checks the geometry, rails, anchors, driving line and kill zones that a list of track pieces
 * turns into, by loading a small scene in a platform-only world and measuring the result. Scene
 * wraps the pieces in JSON, Load writes that to a temporary folder and runs it, and Builder hands
 * back the component whose Layout describes the expected shape. The tests then compare that
 * layout, which is in track space, with meshes, colliders and line points in world space, with
 * World and Nearest converting between the two. Nothing is shared between tests but constants and
 * helpers, so each one loads and disposes its own world.
 */
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Track;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Track;

/// <summary>A small track of every kind of piece, built from a scene file as a level's would be.</summary>
public class TrackBuilderTests
{
    // every kind of piece, a jump, rails on some pieces only, and a place on a bend
    private const string Pieces = """
        [
          {"straight": 40, "anchors": [{"name": "early", "at": 10}]},
          {"bend": 90, "radius": 20, "bank": 6, "anchors": [{"name": "inBend", "at": 15}]},
          {"ramp": 20, "rise": 3},
          {"gap": 12},
          {"straight": 30, "rails": "left"},
          {"narrow": 40, "width": 7},
          {"tabletop": 10, "rise": 1.5, "anchors": [{"name": "slow", "at": 30, "speed": 40}]},
          {"bend": -45, "radius": 30, "rails": "outside"},
          {"straight": 30, "width": 16},
          {"straight": 20}
        ]
        """;

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stand as
    /// they are. Text in extra lands straight after the last field, so it has to begin with a
    /// comma. Gate names the anchor inBend, which is why the piece lists meant to load all carry an
    /// anchor of that name, even where the test has no use for it.
    /// </summary>
    private static string Scene(string pieces, string extra = "") => $$$"""
        {"objects": [
          {"name": "Track", "position": [5, 40, -10], "rotation": [0, 30, 0], "components": [{"type": "TrackBuilder", "fields": {
            "pieces": {{{pieces}}},
            "roadMaterial": "#555A60", "rampMaterial": "#FFB300", "railMaterial": "#EEEEEE", "deckMaterial": "#CCCCCC", "pillarMaterial": "#B0BEC5"{{{extra}}}}}]},
          {"name": "Gate", "anchor": "inBend", "position": [0, 2, 0]}
        ]}
        """;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which also removes its temporary
    /// folders.
    /// </summary>
    private static TestWorld Load(string pieces = Pieces, string extra = "", string? materials = null)
    {
        var t = TestWorld.WithScenes(new Dictionary<string, string> { ["T"] = Scene(pieces, extra) }, game: false);
        // The scene folder's path is known only once the world exists, and the pieces may name
        // these materials, so the file goes in between making the world and loading the scene.
        if (materials != null) File.WriteAllText(Path.Combine(t.World.Scenes.Folder, "materials.json"), materials);
        t.World.LoadSceneNow("T");
        t.RunFrames(3);
        return t;
    }

    private static TrackBuilder Builder(TestWorld t) => t.World.Find("Track")!.GetComponent<TrackBuilder>()!;

    // track space to world: the track stands at (5, 40, -10), turned 30 degrees
    private static Vector3 World(TestWorld t, Vector3 p) => t.World.Find("Track")!.Transform.TransformPoint(p);

    /// <summary>
    /// Casts a ray from 5 m above the point straight down for 20 m, so it finds the topmost
    /// collider between 5 m above and 15 m below. Over a rail that is the rail's top, which the
    /// rail test relies on. Where nothing is hit the test fails here rather than returning a
    /// height.
    /// </summary>
    private static float HeightAt(TestWorld t, Vector3 world)
    {
        var physics = t.World.Service<PhysicsSystem>();
        Assert.True(physics.Raycast(world + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f), $"no road under {world}");
        return hit.Point.Y;
    }

    [Fact]
    public void Pieces_meet_without_gaps_or_steps()
    {
        using var t = Load();
        var segs = Builder(t).Layout!.Segments;
        int joints = 0;
        for (int i = 0; i + 1 < segs.Count; i++)
        {
            // A segment that starts a road follows a gap, so its first station is not meant to
            // touch the one before.
            if (segs[i + 1].StartsRoad) continue;
            joints++;
            var a = segs[i].Last;
            var b = segs[i + 1].First;
            Assert.True(Vector3.Distance(a.Position, b.Position) < 0.001f, $"{segs[i]} to {segs[i + 1]}: {a.Position} and {b.Position}");
            // Yaw and pitch are in radians; the factor turns the difference into degrees, so the
            // limit is a tenth of a degree.
            Assert.True(MathF.Abs(a.Yaw - b.Yaw) * 180 / MathF.PI < 0.1f, $"{segs[i]} to {segs[i + 1]}: heading {a.Yaw} and {b.Yaw}");
            Assert.True(MathF.Abs(a.Pitch - b.Pitch) * 180 / MathF.PI < 0.1f, $"{segs[i]} to {segs[i + 1]}: climb {a.Pitch} and {b.Pitch}");

            // the meshes share the joint's edge, and the road's colliders are at one height either side of it
            var ra = t.World.Find("Track")!.FindChild("Road/" + segs[i].Name)!.GetComponent<MeshRenderer>()!;
            var rb = t.World.Find("Track")!.FindChild("Road/" + segs[i + 1].Name)!.GetComponent<MeshRenderer>()!;
            // Both meshes are held against the same two edge points, taken from the second piece's
            // first station. A piece that began at another width than its neighbour ended would
            // leave one of them without a vertex there.
            foreach (float across in (ReadOnlySpan<float>)[b.Width / 2, -b.Width / 2])
            {
                var edge = World(t, b.Across(across));
                Assert.True(NearestVertex(ra, edge) < 0.001f, $"{segs[i]} misses the joint's edge at {edge}");
                Assert.True(NearestVertex(rb, edge) < 0.001f, $"{segs[i + 1]} misses the joint's edge at {edge}");
            }
            // The outer rays fall 0.3 m inside the road's edges, so they meet the road and not the
            // rail beside it.
            foreach (float across in (ReadOnlySpan<float>)[0f, b.Width / 2 - 0.3f, -b.Width / 2 + 0.3f])
            {
                // One millimetre either side of the joint puts each ray on its own piece's
                // collider. A slope adds little over those 2 mm: a climb of 1 in 5 makes 0.4 mm,
                // still under the 1 mm allowed.
                var before = World(t, segs[i].At(segs[i].Length - 0.001).Across(across));
                var after = World(t, segs[i + 1].At(0.001).Across(across));
                Assert.True(MathF.Abs(HeightAt(t, before) - HeightAt(t, after)) < 0.001f, $"a step at the joint {segs[i]} to {segs[i + 1]}");
            }
        }
        // Guards against an empty pass: if segments were missing or too many were marked as road
        // starts, the loop would skip its checks and find nothing wrong.
        Assert.True(joints >= 9, $"only {joints} joints");
    }

    /// <summary>
    /// Scans the vertices in world space, since the mesh stores them relative to its object. A mesh
    /// without vertices gives float.MaxValue, which fails the callers' limits.
    /// </summary>
    private static float NearestVertex(MeshRenderer r, Vector3 world)
    {
        var m = r.Transform.LocalToWorld;
        float best = float.MaxValue;
        foreach (var v in r.mesh!.Vertices) best = MathF.Min(best, Vector3.Distance(Vector3.Transform(v.Position, m), world));
        return best;
    }

    [Fact]
    public void The_track_line_runs_half_a_metre_above_the_centre_of_the_road()
    {
        using var t = Load();
        var line = t.World.FindComponent<TrackLine>()!;
        var layout = Builder(t).Layout!;
        Assert.Equal(line.Count, line.speedLimits.Length);
        for (int i = 0; i < line.Count; i++)
        {
            // Only the horizontal distance is checked here, because points over the gap have no
            // road below to measure a height from.
            var p = line.Point(i);
            var centre = World(t, layout.StationAt(Nearest(layout, p, t)).Position);
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z)) < 0.01f, $"point {i} {p} is off the centre {centre}");
        }
        // between its points too: halfway along every stretch on the road, the line is over the middle of the road
        for (int i = 0; i + 1 < line.Count; i++)
        {
            // A straight stretch between two points cuts inside a bend by about its length squared
            // over eight times the radius. At radius 20 m the 0.05 m allowed below is used up by a
            // stretch of about 2.8 m, so this also catches points set too far apart.
            var mid = (line.Point(i) + line.Point(i + 1)) / 2;
            float d = Nearest(layout, mid, t);
            var s = layout.StationAt(d);
            // Over the gap HeightAt would find no road and fail the test.
            if (!OnRoad(layout, d)) continue;
            var centre = World(t, s.Position);
            Assert.True(Vector2.Distance(new(mid.X, mid.Z), new(centre.X, centre.Z)) < 0.05f, $"between points {i} and {i + 1}");
            Assert.InRange(mid.Y - HeightAt(t, mid), 0.44f, 0.56f);
        }
        Assert.True(Vector3.Distance(line.Point(0), World(t, new Vector3(0, 0.5f, 0))) < 0.001f);
    }

    /// <summary>
    /// The layout keeps no segment for a gap, so a distance between one segment's end and the next
    /// one's start belongs to none. Both ends count as road.
    /// </summary>
    private static bool OnRoad(TrackLayout layout, double d)
    {
        foreach (var s in layout.Segments)
            if (d >= s.Start && d <= s.End) return true;
        return false;
    }

    // the distance along the track of the centre-line place nearest a world point: a coarse search, then a fine one
    private static float Nearest(TrackLayout layout, Vector3 world, TestWorld t)
    {
        // Undoes the track's position and then its rotation; scale is left out, which holds
        // because the scene gives the track none.
        var local = Vector3.Transform(world - t.World.Find("Track")!.Transform.Position, Quaternion.Inverse(t.World.Find("Track")!.Transform.Rotation));
        // Compares distances seen from above, so height plays no part and a track crossing over
        // itself could give the wrong level. The range is clamped to the track, and of equally
        // near places the first wins.
        double Search(double from, double to, double step)
        {
            double best = double.MaxValue, at = from;
            for (double d = Math.Max(0, from); d <= Math.Min(to, layout.Length); d += step)
            {
                var p = layout.StationAt(d).Position;
                double dist = Vector2.Distance(new(p.X, p.Z), new(local.X, local.Z));
                if (dist < best) { best = dist; at = d; }
            }
            return at;
        }
        // The fine search reaches 0.6 m to either side, a little more than the coarse step of 0.5
        // m, so the true nearest place can't fall between the two. Its 1 mm steps set the
        // precision of the result.
        double coarse = Search(0, layout.Length, 0.5);
        return (float)Search(coarse - 0.6, coarse + 0.6, 0.001);
    }

    [Fact]
    public void Anchors_land_where_asked_and_objects_after_the_track_stand_on_them()
    {
        using var t = Load();
        var anchors = t.World.Find("Track")!.FindChild("Anchors")!;
        var start = anchors.FindChild("start")!.Transform;
        Assert.True(Vector3.Distance(World(t, Vector3.Zero), start.Position) < 0.001f);
        // The start anchor takes the heading of the track object itself, 30 degrees in the scene.
        Assert.Equal(30f, start.EulerAngles.Y, 2);

        // ten metres along the first straight, turned with the track
        var early = anchors.FindChild("early")!.Transform;
        Assert.True(Vector3.Distance(World(t, new Vector3(0, 0, 10)), early.Position) < 0.001f);

        // fifteen metres into the bend: on the arc, on the road's surface, heading along it
        var layout = Builder(t).Layout!;
        var bend = layout.Segments[1];
        var inBend = anchors.FindChild("inBend")!.Transform;
        Assert.Equal(15.0, Nearest(layout, inBend.Position, t) - bend.Start, 1);
        Assert.True(MathF.Abs(HeightAt(t, inBend.Position) - inBend.Position.Y) < 0.001f);
        // Arc length over radius is the angle in radians: 15 / 20 = 0.75, or about 43 degrees, so
        // the anchor should head about 73 degrees in the world.
        float turned = 15f / 20f * 180f / MathF.PI;
        Assert.Equal(Euler.Wrap(30f + turned), inBend.EulerAngles.Y, 1);

        // the gate stands on it, two metres up
        var gate = t.World.Find("Gate")!.Transform;
        Assert.True(Vector3.Distance(inBend.Position + new Vector3(0, 2, 0), gate.Position) < 0.001f);
        Assert.Equal(inBend.EulerAngles.Y, gate.EulerAngles.Y, 2);

        // a place with a limit slows the autopilot there
        var line = t.World.FindComponent<TrackLine>()!;
        var slow = anchors.FindChild("slow")!.Transform.Position;
        // Anchors and line points don't coincide, so the limit is read at the line point nearest
        // the anchor.
        int at = Enumerable.Range(0, line.Count).MinBy(i => Vector3.Distance(line.Point(i), slow));
        Assert.Equal(40f, line.SpeedLimit(at));
    }

    [Fact]
    public void Rails_run_on_through_bends_stop_full_height_at_a_kicker_and_rise_from_the_deck_after_a_gap()
    {
        using var t = Load();
        var rails = t.World.Find("Track")!.FindChild("Rails")!;
        var layout = Builder(t).Layout!;
        var b = Builder(t);
        // left: from the start over the bend and up the kicker; then from the landing on; right: the same, then only outside the last bend
        var names = rails.Children.Select(c => c.Name).ToArray();
        // Numbers run on from the left side to the right. After the landing the left rail is
        // unbroken, while the right one is missing on the straight that asks for left rails only
        // and on the inside of the last bend, which makes two more runs of it.
        Assert.Equal(["Left 0", "Left 1", "Right 2", "Right 3", "Right 4"], names);

        // A side of 1 is left and -1 is right. The ray goes down the middle of the rail, half the
        // road's width plus half the rail's from the centre, and the result is measured from the
        // road surface carried on out to that place, so bank and climb cancel out.
        float RailTop(TrackStation s, float side)
        {
            var surface = World(t, s.Across(side * (s.Width / 2 + b.railWidth / 2)));
            return HeightAt(t, surface) - surface.Y;
        }
        // The gap has no segment, so index 3 is already the landing straight. That piece has only
        // a left rail, hence the side of 1 in the checks on it.
        var kicker = layout.Segments[2];
        var landing = layout.Segments[3];
        // at the lip, the rail is at full height right to the edge (its end square to the climbing road)
        Assert.InRange(RailTop(kicker.At(kicker.Length - 0.3), 1), b.railHeight - 0.05f, b.railHeight + 0.05f);
        // after the gap it starts low and is up to full height a tuck's length on
        Assert.InRange(RailTop(landing.At(0.05), 1), 0f, 0.2f);
        Assert.InRange(RailTop(landing.At(b.railTuck + 0.1), 1), b.railHeight - 0.05f, b.railHeight + 0.05f);
        // the bend has its rails all the way round
        var bend = layout.Segments[1];
        // Steps of about 1.85 m, as a quarter turn of radius 20 m is about 31.4 m long.
        for (double x = 0; x <= bend.Length; x += bend.Length / 17)
        {
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                Assert.True(MathF.Abs(RailTop(bend.At(x), side) - b.railHeight) < 0.05f, $"rail {side} at {x:0.0} of the bend: {RailTop(bend.At(x), side)}");
        }
    }

    [Fact]
    public void A_pieces_lane_holds_along_it_and_the_line_moves_across_smoothly_on_the_pieces_beside_it()
    {
        // 3 m left on the second piece, the centre round the bend, 2 m right on the last piece
        using var t = Load("""[{"straight": 60}, {"straight": 40, "lane": 3}, {"bend": 90, "radius": 20, "anchors": [{"name": "inBend", "at": 5}]}, {"straight": 60}, {"straight": 30, "lane": -2}]""");
        var line = t.World.FindComponent<TrackLine>()!;
        var layout = Builder(t).Layout!;
        var track = t.World.Find("Track")!.Transform;
        // How far a world point lies left of the centre line, negative to the right: the point is
        // brought into track space, and its offset from the nearest station is projected on that
        // station's left.
        float Offset(Vector3 world)
        {
            var s = layout.StationAt(Nearest(layout, world, t));
            var local = Vector3.Transform(world - track.Position, Quaternion.Inverse(track.Rotation));
            return Vector3.Dot(local - s.Position, s.Left);
        }
        // Goes from a distance along the centre to the line's own measure through Project, as the
        // two differ where the line leaves the centre.
        float OffsetAt(double d) => Offset(line.PointAt(line.Project(World(t, layout.StationAt(d).Position))));
        double end = layout.Length;
        // The second piece runs from 60 to 100 m, so 61 and 99 show the lane held right up to its
        // ends, with the move across left to the neighbours. The places near the finish count back
        // from the end, where the last piece takes up the final 30 m.
        foreach (var (d, lane) in new[] { (20.0, 0f), (61, 3), (99, 3), (140, 0), (end - 68, 0), (end - 29, -2), (end - 1, -2) })
            Assert.True(MathF.Abs(OffsetAt(d) - lane) < 0.02f, $"at {d:0.#} m the line is {OffsetAt(d):0.00} m left of the centre, not {lane}");
        // no kink: it moves a little at each point
        float last = 0f;
        // Starting from 0 also requires the first point to be near the centre.
        for (int i = 0; i < line.Count; i++)
        {
            float o = Offset(line.Point(i));
            Assert.True(MathF.Abs(o - last) < 0.35f, $"the line jumps {o - last:0.00} m across at point {i}");
            last = o;
        }
    }

    // the stations of a climb's ease and of the turn fell a few centimetres apart, and the
    // rounding between them made a kink of half a metre in the line
    [Fact]
    public void A_bend_that_climbs_gives_a_line_as_round_as_its_radius()
    {
        using var t = Load("""[{"straight": 30}, {"bend": 165, "radius": 13, "bank": 8, "rise": -4, "anchors": [{"name": "inBend", "at": 5}]}, {"straight": 30}]""");
        var line = t.World.FindComponent<TrackLine>()!;
        for (int i = 1; i + 1 < line.Count; i++)
        {
            var a = line.Point(i - 1); var b = line.Point(i); var c = line.Point(i + 1);
            var d1 = new Vector2(b.X - a.X, b.Z - a.Z); var d2 = new Vector2(c.X - b.X, c.Z - b.Z);
            // Points almost on top of each other would let rounding decide the direction between
            // them, and the radius below with it.
            Assert.True(d1.Length() > 0.25f, $"points {i - 1} and {i} are {d1.Length():0.000} m apart");
            // the circle through three neighbours
            float twiceArea = MathF.Abs(d1.X * d2.Y - d1.Y * d2.X);
            // Three points in a line have no circle through them, and the division below would run
            // towards infinity.
            if (twiceArea < 1e-6f) continue;
            // The radius is the product of the three sides over four times the area, here over
            // twice the doubled area. Steps of (1, 0) and (0, 1) give 1 * 1 * 1.414 / (2 * 1) =
            // 0.707, half the longest side, as a right angle should.
            float radius = d1.Length() * d2.Length() * Vector2.Distance(new(a.X, a.Z), new(c.X, c.Z)) / (2 * twiceArea);
            Assert.True(radius > 12.5f, $"a kink at point {i}: radius {radius:0.0} m");
        }
    }

    [Fact]
    public void A_pieces_own_speed_is_a_pace_as_well_as_a_limit_and_a_limit_worked_out_from_the_shape_is_none()
    {
        using var t = Load("""[{"straight": 40}, {"straight": 40, "speed": 110}, {"bend": 90, "radius": 20, "anchors": [{"name": "inBend", "at": 5}]}, {"straight": 20, "speed": 30}]""");
        var line = t.World.FindComponent<TrackLine>()!;
        var layout = Builder(t).Layout!;
        Assert.Equal(line.Count, line.paces.Length);
        // These pieces make one segment each, in order, so they pair up with the expected paces; 0
        // stands for a piece that gave no speed of its own.
        foreach (var (seg, pace) in layout.Segments.Zip(new[] { 0f, 110f, 0f, 30f }))
        {
            float middle = line.Project(World(t, seg.At(seg.Length / 2).Position) + Vector3.UnitY * 0.5f);
            Assert.Equal(pace, line.PaceAt(middle));
        }
        // Without this the pace of 0 on the bend would prove little: the bend does have a limit,
        // and it must not show up as a pace.
        Assert.True(layout.Segments[2].Speed > 0f, "the bend's own limit");
    }

    [Fact]
    public void The_kill_zones_lie_under_and_around_the_whole_track_and_the_kicker_asks_for_its_jump_speed()
    {
        using var t = Load();
        var zones = t.World.Find("Track")!.FindChild("KillZones")!;
        Assert.Equal(["Below", "West", "East", "South", "North"], zones.Children.Select(c => c.Name));
        Assert.All(zones.Children, z => Assert.Equal("WorldBounds", z.Tag));
        var below = zones.FindChild("Below")!.GetComponent<BoxCollider>()!;
        Assert.True(below.isTrigger);
        // The bounds come from the physics world, so this fails for a collider that was made but
        // never added to it.
        Assert.True(below.TryGetBounds(out var min, out var max), "not in the physics world");
        foreach (var seg in Builder(t).Layout!.Segments)
        {
            foreach (var s in seg.Stations)
            {
                var p = World(t, s.Position);
                Assert.InRange(p.X, min.X, max.X);
                Assert.InRange(p.Z, min.Z, max.Z);
                // The zone's top must stay more than 15 m below even the lowest station, so a car
                // on the road can't touch it.
                Assert.True(max.Y < p.Y - 15, $"{max.Y} {p.Y}");
            }
        }

        var kicker = Builder(t).Layout!.Segments[2];
        Assert.True(kicker.JumpSpeed > 30f);
        // The speed set for the kicker has to clear the jump with a margin of 20 to 50 percent.
        Assert.InRange(kicker.Speed, kicker.JumpSpeed * 1.2f, kicker.JumpSpeed * 1.5f);
        Assert.InRange(Builder(t).Layout!.Segments[1].Speed, 40f, 60f);
    }

    [Fact]
    public void A_ramp_after_a_jump_starts_at_its_full_slope_to_land_on_while_one_after_a_bridge_eases_in()
    {
        using var t = Load("""
            [
              {"straight": 30, "anchors": [{"name": "inBend", "at": 10}]},
              {"name": "Kicker", "ramp": 16, "rise": 2.5},
              {"gap": 10},
              {"name": "Face", "ramp": 14, "rise": -2.5},
              {"name": "Flat", "straight": 20},
              {"gap": 10, "bridged": true},
              {"name": "After bridge", "ramp": 14, "rise": -2.5},
              {"straight": 20}
            ]
            """);
        var segs = Builder(t).Layout!.Segments;
        var face = segs.Single(s => s.Name == "Face");
        // no blend in, and the blend out of a 14 m ramp is 7 m
        float full = MathF.Atan(-2.5f / (14 - 7 / 2f));
        Assert.Equal(full, face.First.Pitch, 3);
        // The blend out begins 7 m along, so at 3 m the slope is still the one at the start.
        Assert.Equal(face.At(3).Pitch, face.First.Pitch, 3);
        Assert.Equal(0f, face.Last.Pitch, 3);
        Assert.Equal(-2.5, face.Rise, 3);
        // the collider is the face: a car landing half a metre in meets it on the slope
        var p = face.At(0.5).Position;
        Assert.Equal(World(t, p).Y, HeightAt(t, World(t, p)), 2);
        Assert.Equal(0f, segs.Single(s => s.Name == "After bridge").First.Pitch, 3);
    }

    [Fact]
    public void A_piece_paved_with_a_named_material_of_its_own_keeps_the_tracks_everywhere_else()
    {
        using var t = Load("""
            [
              {"straight": 30, "anchors": [{"name": "inBend", "at": 10}]},
              {"name": "Boards", "narrow": 30, "width": 7, "surface": "boards"},
              {"name": "Table", "tabletop": 10, "rise": 1.5, "surface": "boards"},
              {"name": "Tail", "straight": 20}
            ]
            """, materials: """{"materials": {"boards": {"color": "#C89B6A", "texture": "planks"}}}""");
        var boards = t.World.Service<RenderSystem>().Json.Named("boards");
        // Finds a piece's road by its segment name. A piece without a name gets its index and
        // kind, as in "0 straight", and a tabletop makes several segments, with "up" and "top"
        // added to its name.
        Material Surface(string piece) => t.World.Find("Track")!.FindChild("Road/" + piece)!.GetComponent<MeshRenderer>()!.materials[0];
        Assert.Same(boards, Surface("Boards"));
        Assert.Same(boards, Surface("Table up"));
        Assert.Same(boards, Surface("Table top"));
        Assert.NotSame(boards, Surface("Tail"));
        Assert.Equal(Surface("0 straight").Color, Surface("Tail").Color);
    }

    /// <summary>
    /// Compares renderers in order and vertices exactly, with no tolerance, so any randomness or
    /// unstable order in the building shows.
    /// </summary>
    [Fact]
    public void The_same_pieces_build_the_same_track()
    {
        using var a = Load();
        using var b = Load();
        var ra = a.World.Find("Track")!.GetComponentsInChildren<MeshRenderer>();
        var rb = b.World.Find("Track")!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
            Assert.True(ra[i].mesh!.Vertices.SequenceEqual(rb[i].mesh!.Vertices), ra[i].Object.Path);
    }

    /// <summary>
    /// Each case gives the pieces, the path of the field to be blamed with indices counted from 0,
    /// and a part of the message.
    /// </summary>
    [Theory]
    [InlineData("""[{"straight": 40}, {"loop": 20}]""", "TrackBuilder.pieces[1].loop", "no field 'loop'")]
    [InlineData("""[{"straight": -5}]""", "TrackBuilder.pieces[0].straight", "above 0 m, not -5")]
    [InlineData("""[{"straight": 40, "anchors": [{"name": "far", "at": 45}]}]""", "TrackBuilder.pieces[0].anchors[0].at", "past the piece's end at 40 m")]
    [InlineData("""[{"straight": 40, "bend": 30}]""", "TrackBuilder.pieces[0]", "not both a straight and a bend")]
    [InlineData("""[{"straight": 40}, {}]""", "TrackBuilder.pieces[1]", "needs its kind")]
    [InlineData("""[{"bend": 90, "radius": 4}]""", "TrackBuilder.pieces[0].radius", "at least half the road's width")]
    [InlineData("""[{"ramp": 20}]""", "TrackBuilder.pieces[0]", "either a rise")]
    [InlineData("""[{"gap": 10}, {"straight": 10}]""", "TrackBuilder.pieces[0].gap", "can't start with a gap")]
    [InlineData("""[{"straight": 10}, {"gap": 10}, {"straight": 10}]""", "TrackBuilder.pieces[1].gap", "out of reach")]
    [InlineData("""[{"straight": 10, "rails": "sometimes"}]""", "TrackBuilder.pieces[0].rails", "not 'sometimes'")]
    [InlineData("""[{"narrow": 20, "width": 14}]""", "TrackBuilder.pieces[0].width", "narrower than the road")]
    [InlineData("""[{"straight": 10}, {"straight": 10, "surface": "tarmac"}]""", "TrackBuilder.pieces[1].surface", "no material named 'tarmac'")]
    [InlineData("""[{"straight": 20}, {"narrow": 30, "width": 7, "lane": 2.5}]""", "TrackBuilder.pieces[1].lane", "at most 2 m from the centre here, not 2.5")]
    public void A_bad_piece_is_refused_naming_the_file_the_track_and_the_field(string pieces, string field, string problem)
    {
        // The load is expected to throw, so the world is held by this using before LoadSceneNow
        // runs and is disposed all the same. These pieces have no inBend anchor, so the error has
        // to come from the track before the gate is placed.
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["T"] = Scene(pieces) }, game: false);
        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("T"));
        Assert.EndsWith("T.json", e.File);
        Assert.Equal("Track", e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
