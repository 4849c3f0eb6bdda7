using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Race;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Physics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Race;

/// <summary>The ghost of the best run on Level1: recorded, written, played back, and never felt.</summary>
[Collection(GameCollection.Name)]
public class GhostTests
{
    private static RaceClock Clock => RaceClock.instance!;

    [Fact]
    public void The_autopilots_run_played_back_as_a_ghost_is_within_a_centimetre_of_it_at_every_step()
    {
        var run = RaceRuns.Level1;
        var file = GhostFile.Decode(run.Ghost, "Level1");
        Assert.Equal(run.Truth.Count, file.Count);
        Assert.Equal(run.Steps, file.Steps);
        for (int k = 0; k < file.Count; k++)
            Assert.True(Vector3.Distance(run.Truth[k], file.Position(k)) < 0.01f, $"sample {k} is {Vector3.Distance(run.Truth[k], file.Position(k))} m off");

        // the next attempt, a step a frame: the ghost waits on the start, then goes where the car went
        using var d = new LevelDriver();
        RaceRuns.NewAttemptWith(d, run.Ghost);
        var ghost = Clock.GhostCar!;
        Assert.True(Vector3.Distance(run.Truth[0], ghost.Transform.Position) < 0.01f);
        d.Drive(90);
        float worst = 0f;
        int checkedSteps = 0;
        while (Clock.Steps <= file.Count && !d.Session.isComplete)
        {
            d.T.RunFrame(RaceRuns.StepFrame);
            int k = Clock.Steps - 1;
            if (k < 0 || k >= file.Count) continue;
            worst = MathF.Max(worst, Vector3.Distance(run.Truth[k], ghost.Transform.Position));
            checkedSteps++;
        }
        Assert.True(checkedSteps >= file.Count - 2, $"only {checkedSteps} of {file.Count} steps compared");
        Assert.True(worst < 0.01f, $"the ghost was {worst} m from the run");
    }

    [Fact]
    public void A_ghost_goes_through_checkpoints_the_finish_and_past_the_road_without_setting_anything_off()
    {
        var run = RaceRuns.Level1;
        using var d = new LevelDriver();
        RaceRuns.NewAttemptWith(d, run.Ghost);
        var ghost = Clock.GhostCar!;
        Assert.Empty(ghost.Object.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.Object.GetComponentsInChildren<PhysicsBody>());
        Assert.Empty(ghost.Object.GetComponentsInChildren<ContactComponent>());

        // a dab of the pedal starts the clock; the car then stands at the start while the ghost drives the level
        d.Drive(10);
        d.Step(0.1);
        d.StopDriving();
        var spawn = d.Car.spawn_point;
        var physics = PhysicsSystem.Of(d.World);
        int misses = 0;
        while (Clock.GhostPlayhead < run.Steps + 50)
        {
            d.Step();
            var above = ghost.Transform.Position + new Vector3(0, 3f, 0);
            // a ray down through the ghost finds the road (or the sky, over a gap), never the ghost
            if (physics.Raycast(above, -Vector3.UnitY, out var hit, 10f) && hit.Collider.Object.GetComponentInParent<GhostCar>() != null) misses++;
        }
        Assert.Equal(0, misses);
        Assert.True(Vector3.Distance(run.Truth[^1], ghost.Transform.Position) < 0.01f, "the ghost did not reach its finish");
        Assert.Same(spawn, d.Car.spawn_point);
        Assert.Equal(0, Clock.Recording.SplitCount);
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
        Assert.False(d.Session.isComplete || d.Session.isFail || Clock.Finished);
        Assert.Equal(0f, d.Car.time_);
    }

    [Fact]
    public void A_damaged_ghost_is_left_out_with_one_log_line_and_the_next_run_replaces_it_but_a_slower_one_does_not()
    {
        var damaged = RaceRuns.Level1.Ghost.ToArray();
        damaged[damaged.Length / 3] ^= 0x04;
        using var d = new LevelDriver();
        var log = d.World.Log;
        int before = log.Lines.Count;
        RaceRuns.NewAttemptWith(d, damaged);
        Assert.Equal(["Ghost of Level1 not used: ghosts/Level1.ghost is damaged (its checksum does not match)"], log.Lines.Skip(before).Where(l => l.StartsWith("Ghost", StringComparison.Ordinal)));
        Assert.Null(Clock.GhostCar);
        Assert.Null(Clock.Best);

        d.Drive(80);
        Assert.True(d.RunUntil(() => d.Session.isComplete, 150));
        d.Step();
        var path = GhostStore.PathFor(d.World, "Level1");
        var replaced = File.ReadAllBytes(path);
        Assert.Equal(Clock.Result!.Hundredths, GhostFile.Decode(replaced, "Level1").Hundredths);

        // a slower run races that ghost and leaves it in place
        RaceRuns.NewAttemptWith(d, null);
        Assert.NotNull(Clock.GhostCar);
        d.Drive(60);
        Assert.True(d.RunUntil(() => d.Session.isComplete, 150));
        d.Step();
        Assert.False(Clock.Result!.NewRecord);
        Assert.Equal(replaced, File.ReadAllBytes(path));
    }

    [Fact]
    public void With_the_ghost_switched_off_none_is_drawn_the_splits_still_race_the_best_run_and_switched_on_it_is_back_in_its_place()
    {
        using var d = new LevelDriver();
        var settings = PlayerSettings.Of(d.World);
        settings.Set(GameSettings.Ghost, false);
        RaceRuns.NewAttemptWith(d, RaceRuns.Level1.Ghost);
        Assert.Null(Clock.GhostCar);
        Assert.Null(d.World.Find("Ghost"));
        Assert.NotNull(Clock.Best);

        d.Drive(90);
        Assert.True(d.RunUntil(() => Clock.SplitVersion > 0, 30));
        Assert.NotNull(Clock.LastSplit.Delta);

        // from the pause panel's settings, in the middle of the run
        settings.Set(GameSettings.Ghost, true);
        d.Step();
        var ghost = Clock.GhostCar!;
        Clock.Best!.PoseAt(Clock.GhostPlayhead, out var expected, out _, out _, out _);
        Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 0.01f);
        settings.Set(GameSettings.Ghost, false);
        d.Step();
        Assert.Null(Clock.GhostCar);
    }

    [Fact]
    public void Driving_with_a_ghost_playing_and_the_run_recorded_allocates_nothing()
    {
        using var d = new LevelDriver();
        RaceRuns.NewAttemptWith(d, RaceRuns.Level1.Ghost);
        d.Drive(60);
        d.Step(7);
        Assert.True(Clock.Started && Clock.GhostCar!.Alpha > 0f, "the ghost is not in sight");

        long bytes = Allocations.Steady(_ => d.Step(0.5));
        Assert.Equal(0, bytes);
        Assert.False(d.Session.isComplete || d.Session.isFail);
    }
}
