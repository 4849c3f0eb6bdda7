using System.Diagnostics;
using System.Globalization;
using Zorvanta.Game.Level;
using Zorvanta.Platform;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Bench;

/// <summary>
/// A real level from the scene files under the autopilot: logic and physics per frame at 60 frames
/// per second (mean, p99) and bytes allocated per frame, over 90 s of game time in steady driving.
/// </summary>
/// <remarks>
/// One lap of the level first, unmeasured, so that the JIT and the pools have seen every hazard;
/// then laps until 90 s have been driven. Only frames of driving count: the start-up of a lap, the
/// level-end sequence and the reload after it are left out (the load time is printed on its own).
/// The ad stand-in's clock moves inside the frame, as in the game.
/// </remarks>
public static class LevelBench
{
    private const float Frame = 1f / 60f;
    private const double StartUpSeconds = 2.0;

    public static void Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "Level1";
        double seconds = Option(args, "--seconds", 90);
        float speed = (float)Option(args, "--speed", 80);

        var data = Path.Combine(Path.GetTempPath(), "zorvanta-bench-level-" + Environment.ProcessId);
        var scenes = Path.Combine(AppContext.BaseDirectory, "scenes");
        Directory.CreateDirectory(data);
        try
        {
            using var runner = new WorldRunner(scenes, data, [typeof(World).Assembly, typeof(Game_Manager).Assembly], PlatformInstallers.All, echoLog: false);
            var world = runner.World;
            if (!world.Scenes.Has(scene))
            {
                Console.Error.WriteLine($"level: no scene '{scene}' in {scenes}");
                Environment.ExitCode = 2;
                return;
            }
            AdStandIn.Of(world).Settings = AdStandInSettings.Stepped with { LoadDelaySeconds = 0.5 };
            LevelAutopilot.Start(world, speed, takeFreeRespawn: false);
            // the warm-up lap leaves its ghost, which every later lap races
            bool ghost = Array.IndexOf(args, "--no-ghost") < 0;
            Zorvanta.Game.Settings.PlayerSettings.Of(world).Set(Zorvanta.Game.Settings.GameSettings.Ghost, ghost);
            int ghostLaps = 0;

            int frames = (int)Math.Round(seconds / Frame);
            var ms = new double[frames];
            var loads = new List<double>();
            int measured = 0, laps = 0, falls = 0, allocating = 0;
            long bytes = 0;
            bool warm = false;

            while (measured < frames)
            {
                long l0 = Stopwatch.GetTimestamp();
                world.LoadSceneNow(scene);
                loads.Add(Elapsed(l0));
                var session = Game_Manager.instance ?? throw new InvalidOperationException($"'{scene}' has no level session");
                while (world.Time.TimeSinceSceneLoad < StartUpSeconds) runner.RunFrame(Frame);
                var car = session.Car ?? throw new InvalidOperationException($"'{scene}' spawned no car");
                if (car.GetComponent<Autopilot>() == null) throw new InvalidOperationException($"'{scene}' has no TrackLine for the autopilot");

                while (measured < frames && Driving(session, car))
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    runner.RunFrame(Frame);
                    double t = Elapsed(t0);
                    long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                    // the frame that ends the level starts the end sequence: not steady driving
                    if (!warm || !Driving(session, car)) continue;
                    ms[measured++] = t;
                    bytes += a;
                    if (a > 0) allocating++;
                }
                if (car.time_ != 0f) falls++;
                if (warm && Zorvanta.Game.Race.RaceClock.instance?.GhostCar != null) ghostLaps++;
                laps++;
                if (!warm && laps == 1) warm = true;
                // a level that ends on its own keeps no lap going: at most 60 s more of it, then again
                if (measured == 0 && laps > 3) throw new InvalidOperationException($"'{scene}': the autopilot never got going");
            }

            Array.Sort(ms, 0, measured);
            double mean = 0;
            for (int i = 0; i < measured; i++) mean += ms[i];
            mean /= Math.Max(1, measured);
            string prefix = "level_" + scene.ToLowerInvariant();
            Program.Figure(prefix + "_frame_mean", mean, "ms");
            Program.Figure(prefix + "_frame_p99", ms[Math.Clamp((int)Math.Ceiling(0.99 * measured) - 1, 0, measured - 1)], "ms");
            Program.Figure(prefix + "_frame_max", ms[measured - 1], "ms");
            Program.Figure(prefix + "_alloc", (double)bytes / Math.Max(1, measured), "bytes/frame");
            // the frames that allocated at all: one-off events (a hazard set off, a first contact), or a fault
            Program.Figure(prefix + "_alloc_frames", allocating, "frames");
            Program.Figure(prefix + "_frames", measured, "frames");
            Program.Figure(prefix + "_laps", laps - 1, "laps after the warm-up");
            Program.Figure(prefix + "_ghost_laps", ghostLaps, "laps racing a ghost");
            Program.Figure(prefix + "_falls", falls, "falls");
            Program.Figure(prefix + "_load", loads.Count > 1 ? loads.Skip(1).Average() : loads[0], "ms");
            // the first load of the run pays for reading the files and for the code's first use
            Program.Figure(prefix + "_first_load", loads[0], "ms");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The car is on the road and the level is being played.</summary>
    private static bool Driving(Game_Manager session, CarController car) =>
        !session.isComplete && !session.isFail && session.current_Status == GameStatus.Game_Play && car.time_ == 0f
        && session.Object.World.Time.TimeSinceSceneLoad < 600;

    private static double Elapsed(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;

    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        return double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
