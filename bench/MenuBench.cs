using System.Diagnostics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Bench;

/// <summary>
/// What the live menu costs the menu: logic and physics per frame of the "Menu" scene at 60 frames
/// per second with the autopilot driving round behind the panels, and the same with the circuit
/// empty (<c>--still</c>), plus bytes allocated per frame and the scene's load time.
/// </summary>
public static class MenuBench
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        bool still = Array.IndexOf(args, "--still") >= 0;
        using var bench = new GameBenchWorld("menu");
        var runner = bench.Runner;
        var world = runner.World;
        AdStandIn.Of(world).Settings = AdStandInSettings.Stepped;
        var loads = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            long l0 = Stopwatch.GetTimestamp();
            world.LoadSceneNow("Menu");
            loads.Add(Elapsed(l0));
            runner.RunFrame(Frame);
        }
        var live = world.FindComponent<LiveMenu>() ?? throw new InvalidOperationException("the menu has no live circuit");
        if (still && live.Car != null) world.Destroy(live.Car.Object);
        // a lap to warm up, then 60 s measured
        for (int i = 0; i < 60 * 40; i++) runner.RunFrame(Frame);
        int frames = 60 * 60;
        var ms = new double[frames];
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runner.RunFrame(Frame);
            ms[i] = Elapsed(t0);
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += a;
            if (a > 0) allocating++;
        }
        Array.Sort(ms);
        string prefix = still ? "menu_still" : "menu_live";
        Program.Figure(prefix + "_frame_mean", ms.Average(), "ms");
        Program.Figure(prefix + "_frame_p99", ms[(int)Math.Ceiling(0.99 * frames) - 1], "ms");
        Program.Figure(prefix + "_frame_max", ms[^1], "ms");
        Program.Figure(prefix + "_alloc", (double)bytes / frames, "bytes/frame");
        Program.Figure(prefix + "_alloc_frames", allocating, "frames");
        Program.Figure(prefix + "_load", loads.Skip(1).Average(), "ms");
        if (!still) Program.Figure("menu_live_recoveries", live.Recoveries, "times put back on the road");
    }

    private static double Elapsed(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
}
