using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Physics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>"Level9" on its real scene file: what falls stays fair after a respawn.</summary>
[Collection(GameCollection.Name)]
public class Level9Tests
{
    // timeline: the autopilot over the plank bridge (it drops behind the car) and the falling
    // blocks (they drop under it); the car falls off past them; the free respawn brings it back
    // beyond the fallen bridge, the blocks are back, and from a standing start it gets over them
    [Fact]
    public void After_the_bridge_comes_down_a_fall_brings_the_car_back_beyond_it_and_the_blocks_back()
    {
        using var d = new LevelDriver("Level9");
        d.Drive(80);
        var bridge = d.World.Find("Bridge")!.GetComponent<Suspension_bridge>()!;
        var end = d.Find("Track/Anchors/bridge").Transform;
        var beyond = d.Find("Checkpoints/Checkpoint4/Respawn").Transform;
        var blocks = d.World.Find("FallingBlocks")!.Children;
        Assert.True(d.RunUntil(() => bridge.isTrigger, 90), $"never brought the bridge down, at {d.Car.Transform.Position}");
        Assert.True(d.Car.spawn_point == beyond, "the bridge came down with the respawn still before it");
        Assert.True(d.RunUntil(() => blocks.All(b => b.GetComponent<PhysicsBody>()!.useGravity), 10), "not every block dropped");
        d.Step(1);
        Assert.True(end.InverseTransformPoint(beyond.Position).Z > 1f);

        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        d.Press("Respawn/Window/Free");
        d.Step(0.5);
        Assert.True(Vector3.Distance(beyond.Position, d.Car.Transform.Position) < 0.5f);
        foreach (var b in blocks)
        {
            var fall = b.GetComponent<rigid_fall>()!;
            Assert.True(Vector3.Distance(new Vector3(fall.x, fall.y, fall.z), b.Transform.LocalPosition) < 0.001f, $"{b.Name} at {b.Transform.LocalPosition}");
            Assert.Equal(BodyConstraints.FreezeAll, b.GetComponent<PhysicsBody>()!.constraints);
        }

        // what fell lies on the floor under the level rather than falling for ever
        float floor = d.World.Find("Floor")!.Transform.Position.Y;
        for (int i = 2; i + 1 < bridge.part.Length; i++)
            Assert.InRange(bridge.part[i].Transform.Position.Y, floor, floor + 3f);

        d.Drive(80);
        var fifth = d.Find("Checkpoints/Checkpoint5/Respawn").Transform;
        Assert.True(d.RunUntil(() => d.Car.spawn_point == fifth || d.Car.time_ != 0f, 40), $"stuck at {d.Car.Transform.Position}");
        Assert.Equal(0f, d.Car.time_);
    }
}
