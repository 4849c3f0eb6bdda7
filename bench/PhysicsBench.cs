using System.Diagnostics;
using System.Numerics;
using Zorvanta.Platform;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Bench;

/// <summary>
/// One physics step of a level-sized world: a vehicle under the autopilot round a closed loop of
/// 300 static track pieces, and 30 dynamic crates on a platform, first all kept awake (the worst
/// case), then free to fall asleep as resting bodies do in a level. "--pieces N" lays a longer
/// loop of N pieces, for the cost of static colliders that nothing moves.
/// </summary>
public static class PhysicsBench
{
    private const int DefaultPieces = 300;
    private const int Crates = 30;
    // the pieces' spacing stays that of 300 round a 320 m ring
    private const float RadiusPerPiece = 320f / DefaultPieces;

    public static void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5000;
        int at = Array.IndexOf(args, "--pieces");
        int pieces = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var p) && p >= 3 ? p : DefaultPieces;
        var data = Path.Combine(Path.GetTempPath(), "zorvanta-bench-physics-" + Environment.ProcessId);
        var scenes = Path.Combine(AppContext.BaseDirectory, "scenes");
        Directory.CreateDirectory(data);
        using (var runner = new WorldRunner(scenes, data, [typeof(World).Assembly, typeof(Zorvanta.Game.Level.CarController).Assembly], PlatformInstallers.All, echoLog: false))
        {
            var world = runner.World;
            var line = BuildLoop(world, pieces);
            var crates = BuildCrates(world);
            var start = line.Point(0);
            var car = world.Instantiate(world.Template("Vehicle9"), start + new Vector3(0, 0.2f, 0), LookAlong(line.Point(1) - start));
            car.GetComponent<VehicleInput>()!.IsEnabled = false;
            var pilot = car.AddComponent<Autopilot>();
            pilot.track = line;
            pilot.targetSpeed = 110f;
            pilot.loop = true;
            var physics = PhysicsSystem.Of(world);
            var body = car.GetComponent<PhysicsBody>()!;

            // warm up: the car gets going, caches and pools fill, the JIT settles; then one step per frame
            runner.RunFrames(4000, GameTime.FixedStep);
            var awake = new FrameStats();
            awake.Measure(steps, () => runner.RunFrame(GameTime.FixedStep));
            awake.Print("physics_step");

            foreach (var c in crates) c.canSleep = true;
            runner.RunFrames(200, GameTime.FixedStep);
            var resting = new FrameStats();
            resting.Measure(steps, () => runner.RunFrame(GameTime.FixedStep));
            resting.Print("physics_step_resting");

            var from = car.Transform.Position + new Vector3(0, 0.5f, 0);
            long t0 = Stopwatch.GetTimestamp();
            const int rays = 20000;
            for (int i = 0; i < rays; i++) physics.Raycast(from, -Vector3.UnitY, 1f);
            Program.Figure("physics_raycast", (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / rays, "us");

            Program.Figure("physics_bodies", physics.BodyCount, "bodies");
            Program.Figure("physics_static_colliders", physics.StaticColliderCount, "colliders");
            Program.Figure("physics_vehicle_speed", body.Velocity.Length() * 3.6f, "km/h");
        }
        Directory.Delete(data, true);
    }

    private static Quaternion LookAlong(Vector3 d) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));

    /// <summary>A flat ring road of box pieces, with a track line along it.</summary>
    private static TrackLine BuildLoop(World world, int pieces)
    {
        var root = world.CreateObject("Loop");
        var points = new Vector3[pieces];
        float radius = RadiusPerPiece * pieces;
        float step = MathF.Tau / pieces;
        float length = radius * step + 0.4f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * step;
            var p = new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a));
            points[i] = p;
            var piece = world.CreateObject("Piece" + i, root);
            piece.Transform.Position = p - new Vector3(0, 0.5f, 0);
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
            piece.AddComponent<BoxCollider>().size = new Vector3(length, 1f, 14f);
        }
        var line = world.CreateObject("Line").AddComponent<TrackLine>();
        line.points = points;
        line.closed = true;
        return line;
    }

    private static List<PhysicsBody> BuildCrates(World world)
    {
        var platform = world.CreateObject("Platform");
        platform.Transform.Position = new Vector3(0, -0.5f, 0);
        platform.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < Crates; i++)
        {
            var crate = world.CreateObject("Crate" + i);
            crate.Transform.Position = new Vector3(-12 + (i % 6) * 4.5f, 0.5f, -10 + (i / 6) * 4.5f);
            var body = crate.AddComponent<PhysicsBody>();
            body.mass = 40f;
            body.canSleep = false;
            crate.AddComponent<BoxCollider>();
            bodies.Add(body);
        }
        return bodies;
    }
}
