using System.Globalization;

namespace Zorvanta.Bench;

/// <summary>dotnet run -c Release --project bench -- NAME [ARGS]; prints "figure: value unit" lines.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string Help, Action<string[]> Run)> Benchmarks = new(StringComparer.Ordinal)
    {
        ["engine"] = ("frame cost of the engine alone: 2,000 objects, 500 per-frame and 100 per-step components", EngineBench.Run),
        ["render"] = ("frames per second, frame times and draw calls of the real renderer at 1280x720: render SCENE|track [--quality N] [--seconds N] [--autopilot KMH]", RenderBench.Run),
        ["physics"] = ("one physics step: a vehicle on autopilot, 300 static track pieces, 30 awake dynamic bodies", PhysicsBench.Run),
        ["startup"] = ("the built game from process start to its first frame on screen and to the exit of a --frames 1 run, median of 5, with where the time goes: startup [SCENE] [--runs N] [--game PATH] [--agreed]", StartupBench.Run),
        ["menu"] = ("what the live menu costs: logic+physics per frame of the Menu scene with the car driving round, 60 s at 60 fps: menu [--still]", MenuBench.Run),
        ["medals"] = ("medal targets for a level: the race clock's time of clean autopilot runs from 60 to 160 km/h and targets from the best: medals SCENE [--vehicle SLOT]", MedalBench.Run),
        ["level"] = ("logic+physics per frame of a real level under the autopilot, 90 s at 60 fps: level SCENE [--seconds N] [--speed KMH] [--no-ghost]", LevelBench.Run),
        ["memory"] = ("peak resident memory of the whole game while the autopilot drives a level: memory [SCENE] [--seconds N] [--game PATH]", MemoryBench.Run),
        ["fuzz"] = ("damaged save and preference files, a million each: fuzz [--cases N] [--seed N] [--threads N]", FuzzBench.Run),
    };

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [ARGS]");
            foreach (var (name, b) in Benchmarks) Console.WriteLine($"  {name,-10} {b.Help}");
            return args.Length == 0 ? 0 : 2;
        }
        bench.Run(args[1..]);
        return 0;
    }

    internal static void Figure(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.####", CultureInfo.InvariantCulture)} {unit}");
}
