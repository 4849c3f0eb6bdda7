using System.Numerics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>"Level10" on its real scene file: what it asks of a car after a respawn, and what its loose props leave behind.</summary>
[Collection(GameCollection.Name)]
public class Level10Tests
{
    // timeline: the car has reached the last checkpoint and falls; the free respawn puts it there
    // at a standstill, and from it the run-up, the pad and the kicker still carry it over the long gap
    [Fact]
    public void A_respawn_at_the_last_checkpoint_still_clears_the_long_jump_to_the_finish()
    {
        using var d = new LevelDriver("Level10");
        d.Car.spawn_point = d.Find("Checkpoints/Checkpoint10/Respawn").Transform;
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        d.Press("Respawn/Window/Free");
        d.Step(0.5);
        var pilot = d.Drive(80);
        pilot.Restart();
        Assert.True(d.RunUntil(() => d.Session.isComplete || d.Session.isFail || d.Car.time_ != 0f, 30), $"stuck at {d.Car.Transform.Position}");
        Assert.True(d.Session.isComplete, $"fell at {d.Car.Transform.Position}");
    }

    [Fact]
    public void The_balls_let_down_the_chute_roll_across_the_road_and_are_gone_at_the_floor()
    {
        using var d = new LevelDriver("Level10");
        var balls = d.Find("Chute/Balls").Children.ToArray();
        d.Find("Chute/Gate").SetActive(false);
        var road = d.Find("Track/Anchors/balls").Transform;
        bool crossed = false;
        d.RunUntil(() => balls.All(b => b.IsDestroyed), 15, () =>
        {
            foreach (var b in balls)
                if (!b.IsDestroyed && MathF.Abs(road.InverseTransformPoint(b.Transform.Position).X) < 1f) crossed = true;
        });
        Assert.True(crossed, "no ball crossed the middle of the road");
        Assert.All(balls, b => Assert.True(b.IsDestroyed, $"{b.Name} is still at {b.Transform.Position}"));
    }
}
