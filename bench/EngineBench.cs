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
        Directory.Delete(data, true);
    }

    sealed class Spinner : Component
    {
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }

    sealed class Pusher : Component
    {
        float _phase;
        protected override void OnPhysicsStep()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(0, MathF.Sin(_phase) * 0.01f, 0);
        }
    }
}
