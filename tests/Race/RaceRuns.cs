using System.Numerics;
using Zorvanta.Game.Race;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Race;

/// <summary>A finished run of a level: its ghost file, the car's pose after every counted step, its time.</summary>
public sealed record FinishedRun(byte[] Ghost, IReadOnlyList<Vector3> Truth, int Hundredths, int Steps);

/// <summary>
/// Level1 driven to the finish by the autopilot, in frames of one physics step each so that every
/// step's pose can be read: done once, for the tests that need a best run or a ghost to race.
/// </summary>
public static class RaceRuns
{
    public const float StepFrame = GameTime.FixedStep;

    private static FinishedRun? _level1;

    public static FinishedRun Level1 => _level1 ??= Drive("Level1", 90f);

    private static FinishedRun Drive(string scene, float kmh)
    {
        using var d = new LevelDriver(scene);
        d.Drive(kmh);
        var truth = FollowToTheFinish(d);
        var clock = RaceClock.instance!;
        var result = clock.Result ?? throw new InvalidOperationException("the autopilot did not finish " + scene);
        d.Step();
        var bytes = File.ReadAllBytes(GhostStore.PathFor(d.World, scene));
        return new FinishedRun(bytes, truth, result.Hundredths, clock.Steps);
    }

    /// <summary>
    /// Frames of one step until the level ends; the car's pose at the start of the clock and after
    /// each counted step (what the run records, read from the car itself).
    /// </summary>
    public static List<Vector3> FollowToTheFinish(LevelDriver d, double maxSeconds = 150, Action? eachStep = null)
    {
        var truth = new List<Vector3>();
        var clock = RaceClock.instance!;
        var before = d.Car.Transform.Position;
        int frames = (int)(maxSeconds / StepFrame);
        for (int i = 0; i < frames && !clock.Finished && !d.Session.isFail; i++)
        {
            before = d.Car.Transform.Position;
            d.T.RunFrame(StepFrame);
            if (!clock.Started) continue;
            if (truth.Count == 0) truth.Add(before);
            if (!clock.Finished) truth.Add(d.Car.Transform.Position);
            eachStep?.Invoke();
        }
        if (clock.Finished) truth.Add(d.Car.Transform.Position);
        return truth;
    }

    /// <summary>Puts a ghost file in place and starts a new attempt of the level, which finds it.</summary>
    public static void NewAttemptWith(LevelDriver d, byte[]? ghost, string scene = "Level1")
    {
        var path = GhostStore.PathFor(d.World, scene);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (ghost != null) File.WriteAllBytes(path, ghost);
        d.World.LoadSceneNow(scene);
        d.Step(0.2);
    }
}
