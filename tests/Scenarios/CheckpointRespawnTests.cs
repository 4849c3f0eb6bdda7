using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>
/// A checkpoint is only fair if a car put back on it from a standstill can make what follows: the
/// run-up to the next jump must be long enough, and nothing may block the way.
/// </summary>
[Collection(GameCollection.Name)]
public class CheckpointRespawnTests
{
    [Theory]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    [InlineData("Level7")]
    [InlineData("Level8")]
    [InlineData("Level9")]
    [InlineData("Level10")]
    public void From_every_checkpoint_a_respawned_car_reaches_the_next_one_or_the_finish(string scene)
    {
        using var d = new LevelDriver(scene);
        var checkpoints = d.World.Find("Checkpoints")!.Children.Select(c => c.FindChild("Respawn")!.Transform).ToArray();
        Assert.True(checkpoints.Length >= 3, $"{scene} has {checkpoints.Length} checkpoints");
        var pilot = d.Drive(80f);
        for (int i = 0; i < checkpoints.Length; i++)
        {
            d.Car.spawn_point = checkpoints[i];
            d.Car.resetCar_at_CheckPoint();
            pilot.Restart();
            bool last = i + 1 == checkpoints.Length;
            bool reached = d.RunUntil(() => d.Car.time_ != 0 || (last ? d.Session.isComplete : d.Car.spawn_point == checkpoints[i + 1]), 90);
            Assert.True(reached && d.Car.time_ == 0, $"{scene}: from checkpoint {i + 1} the car {(reached ? "fell" : "got stuck")} at {d.Car.Transform.Position}");
        }
    }
}
