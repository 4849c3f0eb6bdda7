using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Bench;

/// <summary>The engine alone: a world of 2,000 objects, 500 per-frame components, 100 per-step components.</summary>
public static class EngineBench
{
    public static void Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "zorvanta-bench-" + Environment.ProcessId);
        var scenes = Path.Combine(data, "scenes");
        Directory.CreateDirectory(scenes);
        using var runner = new WorldRunner(scenes, data, [typeof(EngineBench).Assembly], [], echoLog: false);
        var world = runner.World;
        for (int i = 0; i < 2000; i++)
        {
            var parent = i % 10 == 0 ? null : world.Objects.Roots[^1];
            var o = world.CreateObject("Object" + i, parent);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            if (i < 500) o.AddComponent<Spinner>();
            else if (i < 600) o.AddComponent<Pusher>();
        }
        runner.RunFrames(600);
        var stats = new FrameStats();
        stats.Measure(10_000, () => runner.RunFrame());
        stats.Print("engine_frame");
        TransformReads(world);
        Directory.Delete(data, true);
    }

    // a leaf eight deep: its world position read with nothing moved, and after its root moved
    private static void TransformReads(World world)
    {
        var root = world.CreateObject("Chain");
        var leaf = root;
        for (int i = 0; i < 8; i++)
        {
            leaf = world.CreateObject("Link" + i, leaf);
            leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
            leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        }
        const int Reads = 200_000;
        var t = leaf.Transform;
        var sum = Vector3.Zero;
        double still = 0, moved = 0;
        // the last of three rounds, once the JIT has settled
        for (int round = 0; round < 3; round++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++) sum += t.Position;
            still = Elapsed(t0) / Reads;
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++)
            {
                root.Transform.LocalPosition = new Vector3(i, 0, 0);
                sum += t.Position;
            }
            moved = Elapsed(t0) / Reads;
        }
        if (float.IsNaN(sum.X)) Console.WriteLine();
        Program.Figure("engine_position_read_depth8", still * 1e6, "ns");
        Program.Figure("engine_position_read_depth8_root_moved", moved * 1e6, "ns");
    }

    private static double Elapsed(long since) => (System.Diagnostics.Stopwatch.GetTimestamp() - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private sealed class Spinner : Component
    {
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }

    private sealed class Pusher : Component
    {
        private float _phase;
        protected override void OnPhysicsStep()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(0, MathF.Sin(_phase) * 0.01f, 0);
        }
    }
}
