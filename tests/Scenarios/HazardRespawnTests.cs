using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>
/// What a hazard changes for good (blocks that drop, a bridge that falls, pillars that rise) and
/// a jump that needs a run-up must not leave a dead end: after the car has been through and then
/// falls, the free respawn at the checkpoint before gets it through to the next checkpoint.
/// </summary>
[Collection(GameCollection.Name)]
public class HazardRespawnTests
{
    // scene, the checkpoint the respawn comes back to, the anchor the car falls 15 m past, the checkpoint it must reach next
    [Theory]
    [InlineData("Level4", "Checkpoint1", "blade3", "Checkpoint2")] // the blades start their swing again at the marker
    [InlineData("Level4", "Checkpoint2", "pend4", "Checkpoint3")] // and so do the pendulums
    [InlineData("Level6", "Checkpoint3", "pillar4", "Checkpoint4")] // the pillars stay up: between them in the lanes
    [InlineData("Level6", "Checkpoint4", "landed", "Checkpoint5")] // the long jump from a standstill, over the pads
    [InlineData("Level7", "Checkpoint2", "bridge1", "Checkpoint3")] // the first bridge lies down behind the respawn
    [InlineData("Level7", "Checkpoint3", "blocks1", "Checkpoint4")] // the blocks are put back for the second go
    [InlineData("Level7", "Checkpoint4", "island4", "Checkpoint5")] // the canyon from a standstill, over the pads
    public void After_a_fall_past_the_hazard_the_free_respawn_gets_through_to_the_next_checkpoint(string scene, string checkpoint, string fallPast, string next)
    {
        using var d = new LevelDriver(scene);
        var respawn = d.World.Find(checkpoint)!.FindChild("Respawn")!.Transform;
        var goal = d.World.Find(next)!.FindChild("Respawn")!.Transform;
        float past = d.Track.Project(d.World.Find("Track")!.FindChild("Anchors/" + fallPast)!.Transform.Position) + 15f;

        var pilot = d.Drive(80f);
        Assert.True(d.RunUntil(() => pilot.Distance > past, 150), $"{scene}: never got {past:0} m along, stuck at {d.Car.Transform.Position}");
        Assert.Same(respawn, d.Car.spawn_point);
        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        d.Press("Respawn/Window/Free");
        d.Step(0.5);

        pilot = d.Drive(80f);
        pilot.Restart();
        bool reached = d.RunUntil(() => d.Car.time_ != 0 || d.Car.spawn_point == goal, 60);
        Assert.True(reached && d.Car.time_ == 0, $"{scene}: from {checkpoint} the car {(reached ? "fell" : "got stuck")} at {d.Car.Transform.Position}");
    }
}
