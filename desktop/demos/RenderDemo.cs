using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Track;
using EngineColor = Zorvanta.Platform.Engine.Color;

namespace Zorvanta.Desktop.Demos;

/// <summary>
/// A test track built in code for looking at the renderer and measuring it: 300 pieces of
/// elevated track on pillars with kerbs, arches, arrow strips and moving hazards, and a car that
/// drives it with a chase camera, boost flames, dust and sparks.
/// </summary>
public static class RenderDemo
{
    public const int Pieces = 300;

    // the pieces that carry the spinning blocks, the log, the blade and the pendulum first
    private static readonly int[] Showcase = [2, 4, 6, 8];
    private const float Width = 9f;
    private const float Ground = -34f;

    /// <summary>Replaces what the world shows with the track, the car, the sun and the camera.</summary>
    public static void Build(World world, int pieces = Pieces)
    {
        // the scene the game started with goes at the end of this frame; the demo stands alone
        foreach (var root in world.Objects.Roots.ToArray()) world.Destroy(root);
        var m = new Materials();
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48, 28, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.95f;

        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, Ground, 1500);
        ground.Transform.LocalScale = new Vector3(4200, 1, 4200);
        var g = ground.AddComponent<MeshRenderer>();
        g.mesh = MeshFactory.Plane(64);
        g.materials = [m.Grass];
        g.castShadows = false;

        var track = world.CreateObject("Track");
        var path = BuildTrack(world, track, m, pieces);
        track.AddComponent<MeshCombiner>();

        BuildCar(world, m, path);
    }

    private sealed class Materials
    {
        public readonly Material Road = new(new EngineColor(0.42f, 0.44f, 0.48f), TextureKind.Asphalt) { Name = "road", MainTextureScale = new Vector2(1, 1) };
        public readonly Material Kerb = new(new EngineColor(0.86f, 0.2f, 0.18f), TextureKind.Stripes) { Name = "kerb", SecondColor = new EngineColor(0.96f, 0.96f, 0.96f) };
        public readonly Material Deck = new(new EngineColor(0.32f, 0.58f, 0.92f)) { Name = "deck" };
        public readonly Material Pillar = new(new EngineColor(0.86f, 0.87f, 0.9f), TextureKind.Grid) { Name = "pillar", MainTextureScale = new Vector2(1, 6) };
        public readonly Material Grass = new(new EngineColor(0.55f, 0.78f, 0.45f), TextureKind.Checker) { Name = "grass", SecondColor = new EngineColor(0.5f, 0.73f, 0.41f), MainTextureScale = new Vector2(160, 160) };
        public readonly Material ArchPost = new(new EngineColor(0.98f, 0.98f, 0.98f), TextureKind.Stripes) { Name = "arch post", SecondColor = new EngineColor(0.15f, 0.16f, 0.2f), MainTextureScale = new Vector2(1, 1) };
        public readonly Material ArchBeam = new(new EngineColor(1f, 0.78f, 0.16f), TextureKind.Checker) { Name = "arch beam", SecondColor = new EngineColor(0.14f, 0.14f, 0.16f), MainTextureScale = new Vector2(12, 1) };
        public readonly Material Arrows = new(new EngineColor(1f, 0.8f, 0.12f), TextureKind.Arrows) { Name = "arrows", SecondColor = new EngineColor(0.2f, 0.2f, 0.23f), Emissive = true };
        public readonly Material Block = new(new EngineColor(1f, 0.55f, 0.12f), TextureKind.Checker) { Name = "block", SecondColor = new EngineColor(0.98f, 0.95f, 0.9f) };
        public readonly Material Log = new(new EngineColor(0.58f, 0.4f, 0.25f), TextureKind.Bark) { Name = "log", MainTextureScale = new Vector2(3, 1) };
        public readonly Material Steel = new(new EngineColor(0.78f, 0.8f, 0.84f)) { Name = "steel" };
        public readonly Material Hazard = new(new EngineColor(1f, 0.82f, 0.1f), TextureKind.Stripes) { Name = "hazard", SecondColor = new EngineColor(0.12f, 0.12f, 0.14f), MainTextureScale = new Vector2(2, 1) };
        public readonly Material Rope = new(new EngineColor(0.35f, 0.3f, 0.26f)) { Name = "rope" };
        public readonly Material Bob = new(new EngineColor(0.85f, 0.15f, 0.5f)) { Name = "bob" };
        public readonly Material Paint = new(new EngineColor(0.9f, 0.16f, 0.14f)) { Name = "car paint" };
        public readonly Material Glass = new(new EngineColor(0.12f, 0.17f, 0.24f)) { Name = "car glass" };
        public readonly Material Trim = new(new EngineColor(0.16f, 0.16f, 0.18f)) { Name = "car trim" };
        public readonly Material Lamps = new(new EngineColor(1f, 0.95f, 0.75f)) { Name = "car lamps", Emissive = true };
        public readonly Material Tyre = new(new EngineColor(0.12f, 0.12f, 0.13f), TextureKind.Stripes) { Name = "tyre", SecondColor = new EngineColor(0.2f, 0.2f, 0.22f), MainTextureScale = new Vector2(8, 1) };
    }

    // runs of demo pieces (16 m straights, 12 m bends of 12 degrees, climbs) for the track builder to lay
    // end to end; returns the centre line, one frame per metre
    private static (Vector3, Quaternion)[] BuildTrack(World world, SceneObject track, Materials m, int pieces)
    {
        var list = new List<TrackPiece>();
        var starts = new List<(double At, float Length, bool Straight)>();
        var random = new Random(20261222);
        float heading = 0, height = 0;
        double distance = 0;
        for (int i = 0; i < pieces;)
        {
            // the heading stays within 60 degrees of +Z so the track never crosses itself
            int run = i < 10 ? 10 - i : random.Next(2, 6);
            int pick = i < 10 ? 0 : random.Next(5);
            float bend = pick switch { 1 => 12f, 2 => -12f, _ => 0f };
            if (heading + bend * run > 60 || heading + bend * run < -60) bend = -bend;
            float rise = pick == 3 ? (height > 10 ? -1.2f : 1.2f) : pick == 4 && height > 2 ? -1.2f : 0f;
            run = Math.Min(run, pieces - i);
            float length = bend == 0 ? 16f : 12f;
            list.Add(bend != 0
                ? new TrackPiece { bend = bend * run, radius = length / (bend * MathF.PI / 180f) * MathF.Sign(bend) }
                : new TrackPiece { straight = length * run, rise = rise != 0 ? rise * run : null });
            for (int k = 0; k < run; k++) starts.Add((distance + k * length, length, bend == 0));
            heading += bend * run;
            height += rise * run;
            distance += length * run;
            i += run;
        }

        track.Transform.Position = new Vector3(0, 0, -20);
        var builder = track.AddComponent<TrackBuilder>();
        builder.pieces = list.ToArray();
        builder.width = Width - 0.6f;
        builder.railWidth = 0.3f;
        builder.railHeight = 0.55f;
        builder.thickness = 0.7f;
        builder.roadMaterial = m.Road;
        builder.rampMaterial = m.Road;
        builder.railMaterial = m.Kerb;
        builder.deckMaterial = m.Deck;
        builder.pillarMaterial = m.Pillar;
        builder.pillarSpacing = 48f;
        builder.pillarDepth = -Ground;
        // only looked at: the car follows the line, nothing collides
        builder.solid = false;
        builder.BuildNow();
        var layout = builder.Layout!;

        var blade = MeshFactory.Blade(14, 0.08f);
        var cube = MeshFactory.Box();
        var cylinder = MeshFactory.Cylinder(20);
        var sphere = MeshFactory.Sphere(20, 14);
        var arch = MeshFactory.Arch(Width + 0.6f, 5.2f, 0.6f);
        var strip = MeshFactory.Plane();
        for (int i = 0; i < starts.Count; i++)
        {
            var (at, length, straight) = starts[i];
            var frame = Frame(layout.StationAt(at));
            var middle = Frame(layout.StationAt(at + length / 2));
            if (i % 10 == 5) Decorate(world, track, "Arch", arch, [m.ArchPost, m.ArchBeam], frame, Vector3.Zero);
            // the first straight shows one of everything within sight of the start
            int showcase = Array.IndexOf(Showcase, i);
            if (showcase >= 0) Hazard(world, track, m, showcase, middle, cube, cylinder, blade, sphere);
            else if (i > 12 && i % 7 == 3) Hazard(world, track, m, (i / 7) % 4, middle, cube, cylinder, blade, sphere);
            if ((i == 3 || i % 12 == 8) && straight) ArrowStrip(world, track, m, strip, middle, length);
            if (i == 5) Confetti(world, track, frame);
        }

        var path = new List<(Vector3, Quaternion)>();
        for (double d = 0; d < layout.Length; d += 1)
        {
            var s = layout.StationAt(d);
            path.Add((track.Transform.TransformPoint(s.Position), s.Rotation));
        }
        return path.ToArray();
    }

    // a place on the track as a frame in the track's space: heading only, upright
    private static Matrix4x4 Frame(TrackStation s) => Matrix4x4.CreateFromQuaternion(s.Heading) * Matrix4x4.CreateTranslation(s.Position);

    // frames are in the parent's space (the track root sits at the origin, unturned)
    private static void Place(SceneObject o, in Matrix4x4 frame)
    {
        o.Transform.LocalPosition = frame.Translation;
        o.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(frame with { M41 = 0, M42 = 0, M43 = 0 });
    }

    private static SceneObject Decorate(World world, SceneObject parent, string name, Mesh mesh, Material[] materials, in Matrix4x4 frame, Vector3 offset, Vector3? scale = null)
    {
        var o = world.CreateObject(name, parent);
        Place(o, Matrix4x4.CreateTranslation(offset) * frame);
        if (scale is { } s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = materials;
        return o;
    }

    private static void ArrowStrip(World world, SceneObject track, Materials m, Mesh plane, in Matrix4x4 frame, float length)
    {
        var o = Decorate(world, track, "Arrows", plane, [m.Arrows], frame, new Vector3(0, 0.03f, 0), new Vector3(3f, 1, length - 3));
        var r = o.GetComponent<MeshRenderer>()!;
        r.Material.MainTextureScale = new Vector2((length - 3) / 3f, 1);
        r.castShadows = false;
        var scroll = o.AddComponent<DemoMotion>();
        scroll.Kind = DemoMotionKind.Scroll;
        scroll.Rate = new Vector3(1.2f, 0, 0);
    }

    private static void Hazard(World world, SceneObject track, Materials m, int kind, in Matrix4x4 frame, Mesh cube, Mesh cylinder, Mesh blade, Mesh sphere)
    {
        var mid = Vector3.Zero;
        switch (kind)
        {
            case 0:
                // two spinning blocks, one each side
                foreach (float side in (ReadOnlySpan<float>)[-2.6f, 2.6f])
                {
                    var b = Decorate(world, track, "Spinner", cube, [m.Block], frame, mid + new Vector3(side, 1.1f, 0), new Vector3(1.8f, 1.8f, 1.8f));
                    var spin = b.AddComponent<DemoMotion>();
                    spin.Kind = DemoMotionKind.Spin;
                    spin.Rate = new Vector3(0, side > 0 ? 90 : -90, 0);
                }
                break;
            case 1:
            {
                // a log lying across the road, rolling back and forth along it
                var log = world.CreateObject("Log", track);
                Place(log, Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.6f, 0)) * frame);
                var trunk = Decorate(world, log, "Trunk", cylinder, [m.Log], Matrix4x4.Identity, Vector3.Zero, new Vector3(1.2f, 7.4f, 1.2f));
                trunk.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                trunk.GetComponent<MeshRenderer>()!.isStatic = false;
                var roll = log.AddComponent<DemoMotion>();
                roll.Kind = DemoMotionKind.Roll;
                roll.Amount = 4.5f;
                roll.Period = 4f;
                break;
            }
            case 2:
            {
                // a saw blade on a post, spinning
                Decorate(world, track, "Blade post", cube, [m.Hazard], frame, mid + new Vector3(3.6f, 1.4f, 0), new Vector3(0.5f, 2.8f, 0.5f));
                var b = Decorate(world, track, "Blade", blade, [m.Steel], frame, mid + new Vector3(2.2f, 1.9f, 0), new Vector3(3.2f, 3.2f, 3.2f));
                b.Transform.Rotate(new Vector3(0, 0, 90));
                var spin = b.AddComponent<DemoMotion>();
                spin.Kind = DemoMotionKind.Spin;
                spin.Rate = new Vector3(0, 360, 0);
                break;
            }
            default:
            {
                // a pendulum hanging from a gantry: a rope and a heavy ball, swinging across
                foreach (float side in (ReadOnlySpan<float>)[-4.2f, 4.2f])
                    Decorate(world, track, "Gantry post", cube, [m.Hazard], frame, mid + new Vector3(side, 3.5f, 0), new Vector3(0.45f, 7f, 0.45f));
                Decorate(world, track, "Gantry beam", cube, [m.Steel], frame, mid + new Vector3(0, 7f, 0), new Vector3(9f, 0.45f, 0.45f));
                var pivot = world.CreateObject("Pendulum", track);
                Place(pivot, Matrix4x4.CreateTranslation(mid + new Vector3(0, 6.8f, 0)) * frame);
                var swing = pivot.AddComponent<DemoMotion>();
                swing.Kind = DemoMotionKind.Swing;
                swing.Amount = 55f;
                swing.Period = 3.2f;
                var rope = Decorate(world, pivot, "Rope", cylinder, [m.Rope], Matrix4x4.Identity, new Vector3(0, -2.4f, 0), new Vector3(0.08f, 4.8f, 0.08f));
                rope.GetComponent<MeshRenderer>()!.isStatic = false;
                var bob = Decorate(world, pivot, "Bob", sphere, [m.Bob], Matrix4x4.Identity, new Vector3(0, -5.2f, 0), new Vector3(1.4f, 1.4f, 1.4f));
                bob.GetComponent<MeshRenderer>()!.isStatic = false;
                break;
            }
        }
    }

    private static void Confetti(World world, SceneObject track, in Matrix4x4 frame)
    {
        var o = world.CreateObject("Confetti", track);
        Place(o, Matrix4x4.CreateTranslation(0, 5.8f, 0) * frame);
        var e = o.AddComponent<ParticleEmitter>();
        e.kind = ParticleKind.Confetti;
        var burst = o.AddComponent<DemoMotion>();
        burst.Kind = DemoMotionKind.Burst;
        burst.Period = 2.5f;
    }

    private static void BuildCar(World world, Materials m, (Vector3, Quaternion)[] path)
    {
        var car = world.CreateObject("Car");
        car.Tag = "Player";
        var body = car.AddComponent<MeshRenderer>();
        body.mesh = CarBody();
        body.materials = [m.Paint, m.Glass, m.Trim, m.Lamps];

        var wheels = new List<Transform>();
        var wheel = MeshFactory.Cylinder(18);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(0.86f, 1.35f), (-0.86f, 1.35f), (0.86f, -1.3f), (-0.86f, -1.3f)])
        {
            var w = world.CreateObject("Wheel", car);
            w.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            w.Transform.LocalScale = new Vector3(0.72f, 0.3f, 0.72f);
            var r = w.AddComponent<MeshRenderer>();
            r.mesh = wheel;
            r.materials = [m.Tyre, m.Trim];
            wheels.Add(w.Transform);
        }

        foreach (float x in (ReadOnlySpan<float>)[0.45f, -0.45f])
        {
            var flame = world.CreateObject("Boost flame", car);
            flame.Transform.LocalPosition = new Vector3(x, 0.5f, -2.2f);
            flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            flame.AddComponent<ParticleEmitter>().kind = ParticleKind.BoostFlame;
        }
        var dust = world.CreateObject("Dust", car);
        dust.Transform.LocalPosition = new Vector3(0, 0.1f, -1.8f);
        var d = dust.AddComponent<ParticleEmitter>();
        d.kind = ParticleKind.Dust;
        d.rate = 14;
        var sparks = world.CreateObject("Sparks", car);
        sparks.Transform.LocalPosition = new Vector3(0.9f, 0.15f, 1.6f);
        sparks.AddComponent<ParticleEmitter>().kind = ParticleKind.Sparks;
        var burst = sparks.AddComponent<DemoMotion>();
        burst.Kind = DemoMotionKind.Burst;
        burst.Period = 1.3f;

        var driver = car.AddComponent<DemoDriver>();
        driver.Path = path;
        driver.Wheels = wheels.ToArray();

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 62f;
        c.nearClip = 0.3f;
        c.farClip = 1200f;
        var chase = cam.AddComponent<DemoChaseCamera>();
        chase.Target = car.Transform;
    }

    // a small sports car: paint, glass, trim and lamps as four sub-meshes, nose along +Z
    private static Mesh CarBody()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.62f, 0.05f), new Vector3(1.86f, 0.46f, 4.3f));
        b.AddBox(new Vector3(0, 0.9f, 1.55f), new Vector3(1.7f, 0.16f, 1.1f));
        b.AddBox(new Vector3(0, 1.02f, -1.95f), new Vector3(1.8f, 0.08f, 0.4f));
        b.NextSubMesh();
        b.AddBox(new Vector3(0, 1.08f, -0.25f), new Vector3(1.5f, 0.5f, 2.0f));
        b.NextSubMesh();
        b.AddBox(new Vector3(0, 0.36f, 2.18f), new Vector3(1.9f, 0.24f, 0.2f));
        b.AddBox(new Vector3(0, 0.36f, -2.12f), new Vector3(1.9f, 0.24f, 0.2f));
        b.AddBox(new Vector3(0.7f, 0.85f, -1.95f), new Vector3(0.12f, 0.3f, 0.12f));
        b.AddBox(new Vector3(-0.7f, 0.85f, -1.95f), new Vector3(0.12f, 0.3f, 0.12f));
        b.NextSubMesh();
        b.AddBox(new Vector3(0.62f, 0.66f, 2.2f), new Vector3(0.4f, 0.12f, 0.06f));
        b.AddBox(new Vector3(-0.62f, 0.66f, 2.2f), new Vector3(0.4f, 0.12f, 0.06f));
        return b.Build("car body");
    }
}
