using System.Globalization;
using Zorvanta.Game.Level;
using Zorvanta.Game.Race;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Bench;

/// <summary>
/// What a level's medal targets should be: the race clock's time of the autopilot's run at a
/// range of speeds, clean runs only (no fall, no failure), the fastest clean one, and targets
/// from it (gold a little slower, then silver and bronze). Not a timing: the runs are stepped,
/// so the figures are the same on any machine.
/// </summary>
public static class MedalBench
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "Level1";
        int vehicle = (int)Option(args, "--vehicle", 0);
        using var bench = new GameBenchWorld("medals");
        var runner = bench.Runner;
        var world = runner.World;
        AdStandIn.Of(world).Settings = AdStandInSettings.Stepped;
        Zorvanta.Game.Screens.Store_Manager.current_vehicle_no = vehicle;
        var pilot = LevelAutopilot.Start(world, 80, takeFreeRespawn: false);
        int best = int.MaxValue;
        float bestSpeed = 0;
        for (float kmh = 60; kmh <= 160; kmh += 10)
        {
            world.LoadSceneNow(scene);
            pilot.TargetSpeed = kmh;
            var session = Game_Manager.instance ?? throw new InvalidOperationException($"'{scene}' has no level session");
            bool fell = false;
            for (int f = 0; f < 60 * 600 && !session.isComplete && !session.isFail; f++)
            {
                runner.RunFrame(Frame);
                if (session.Car is { time_: not 0f }) fell = true;
                if (fell) break;
            }
            var result = RaceClock.instance?.Result;
            string what = fell ? "fell" : session.isFail ? "failed" : result == null ? "did not finish" : RaceTime.Format(result.Hundredths);
            Console.WriteLine($"medals_{scene.ToLowerInvariant()}_at_{kmh:0}: {what}");
            if (!fell && result is { Counts: true } && result.Hundredths < best)
            {
                best = result.Hundredths;
                bestSpeed = kmh;
            }
        }
        if (best == int.MaxValue)
        {
            Console.Error.WriteLine($"medals: the autopilot never finished '{scene}' cleanly");
            Environment.ExitCode = 1;
            return;
        }
        Program.Figure($"medals_{scene.ToLowerInvariant()}_clean_best", best / 100.0, $"s at {bestSpeed:0} km/h");
        // gold asks for a clean run near the autopilot's best; silver and bronze forgive a slip or two
        double gold = Math.Ceiling(best * 1.04 / 100.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"suggested: {{\"gold\": {gold}, \"silver\": {Math.Ceiling(gold * 1.15)}, \"bronze\": {Math.Ceiling(gold * 1.4)}}}"));
    }

    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        return double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
    }
}
