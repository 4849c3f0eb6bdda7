using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Physics;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Hazards;

/// <summary>The autopilot on the "Hazards" scene: every prop and trigger on the way does its part.</summary>
[Collection(GameCollection.Name)]
public class HazardsSceneTests
{
    [Fact]
    public void The_autopilot_drives_the_hazards_track_end_to_end_past_every_hazard_doing_its_part()
    {
        // timeline at 80 km/h: spinners and bobbers, lifts, trunk, side blades, swinging blade and
        // pendulum overhead (0-14 s); a side camera comes on; the bridge drops behind the car (15 s);
        // the blocks drop under it (17 s) and the side camera goes; the truck is launched at 350 m and has crossed by the time the car gets there
        // (21 s); both plates open the barrier (23 s) before the car reaches it (26 s); the ball is
        // let go at 436 m and gone before the car passes its crossing; the sign goes; sparks on the
        // scrape ridge; the finish (32 s)
        using var d = new LevelDriver("Hazards");
        d.Drive(80);
        var car = d.Car;
        var barrierArm = d.World.Find("Barrier")!;
        var truck = d.World.Find("Truck")!;
        float? barrierAngleAtCar = null, truckXAtCar = null;
        int mostSparks = 0;
        bool fell = false, sideCamShown = false;

        bool ended = d.RunUntil(() => d.Session.isComplete || d.Session.isFail, 90, () =>
        {
            float z = car.Transform.Position.Z;
            if (barrierAngleAtCar == null && z > 500f) barrierAngleAtCar = barrierArm.Transform.LocalEulerAngles.Z;
            if (truckXAtCar == null && z > 414f) truckXAtCar = truck.Transform.Position.X;
            mostSparks = Math.Max(mostSparks, car.GetComponent<CarRayControl>()!.SparksShowing);
            fell |= car.time_ != 0f;
            sideCamShown |= d.World.Find("SideCam")!.ActiveSelf;
        });
        Assert.True(ended, $"stuck at {car.Transform.Position}");
        Assert.True(d.Session.isComplete, $"failed at {car.Transform.Position}");
        Assert.False(fell, "the car fell off on the way");
        Assert.Null(d.World.LastError);

        // the bridge collapsed: the middle planks are gone, the first two and the last still hang
        var bridge = d.World.Find("Bridge")!.GetComponent<Suspension_bridge>()!;
        Assert.True(bridge.isTrigger);
        Assert.Equal(10, bridge.part.Length);
        for (int i = 0; i < bridge.part.Length; i++)
        {
            float y = bridge.part[i].Transform.Position.Y;
            if (i is >= 2 and <= 8) Assert.True(y < 30f, $"plank {i} still at {y}");
            else Assert.Equal(39.8f, y, 2);
        }

        // every falling block dropped as the wheels rolled onto it
        var blocks = d.World.Find("FallingBlocks")!;
        foreach (var block in blocks.Children)
        {
            Assert.True(block.GetComponent<PhysicsBody>()!.useGravity, block.Name);
            Assert.True(block.Transform.Position.Y < 35f, $"{block.Name} at {block.Transform.Position}");
        }

        // the truck crossed ahead of the car and stopped at its kill zone
        Assert.NotNull(truckXAtCar);
        Assert.True(truckXAtCar < -6f, $"the truck was at x {truckXAtCar} as the car reached the crossing");
        Assert.False(truck.GetComponent<moveVehicleFWD>()!.IsEnabled);
        Assert.True(d.World.Find("TruckStop")!.FindChild("Beacon")!.ActiveSelf);
        Assert.False(d.World.Find("TruckGate")!.ActiveSelf);

        // the barrier was up by the time the car got there
        Assert.True(d.World.Find("Barrier")!.GetComponent<Anim>()!.IsEnabled);
        Assert.True(barrierAngleAtCar > 70f, $"the barrier stood at {barrierAngleAtCar} degrees");

        // the ball came down, crossed and left the world; the sign went; sparks flew; the lifts rose
        Assert.True(d.World.Find("BallStretch")!.ActiveSelf);
        Assert.Null(d.World.Find("Ball"));
        Assert.False(d.World.Find("ClosedSign")!.ActiveSelf);
        Assert.True(sideCamShown, "the side camera never came on for the bridge");
        Assert.False(d.World.Find("SideCam")!.ActiveSelf);
        Assert.True(mostSparks > 0, "no sparks on the way");
        Assert.Equal(42.5f, d.World.Find("Lift0")!.Transform.Position.Y, 1);

        // and the blocks can be put back
        reset_rigid_positions.instance!.reset_position();
        Assert.Equal(new Vector3(0, 39.5f, 326.5f), blocks.Children[0].Transform.Position);
    }

    [Fact]
    public void A_respawn_at_the_checkpoint_before_the_falling_blocks_finds_them_put_back()
    {
        // timeline: drive over the blocks (they drop behind the car), fall off just past them, take
        // the free respawn at the third checkpoint: the blocks are back and the pad gets the car over them
        using var d = new LevelDriver("Hazards");
        d.Drive(80);
        var third = d.World.Find("Checkpoint3")!.FindChild("Respawn")!.Transform;
        var blocks = d.World.Find("FallingBlocks")!.Children;
        Assert.True(d.RunUntil(() => d.Car.Transform.Position.Z > 350f, 40), "never got past the blocks");
        Assert.Same(third, d.Car.spawn_point);
        Assert.All(blocks, b => Assert.True(b.GetComponent<PhysicsBody>()!.useGravity, b.Name + " never dropped"));
        d.Step(1);

        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        d.Press("Respawn/Window/Free");
        d.Step(0.5);
        Assert.True(Vector3.Distance(third.Position, d.Car.Transform.Position) < 0.5f);

        // from a standing start at the bridge's end, through the checkpoint (the blocks are back), over the pad and the blocks
        d.Drive(80);
        Assert.True(d.RunUntil(() => d.Car.Transform.Position.Z > 320f, 10), $"stuck at {d.Car.Transform.Position}");
        foreach (var b in blocks)
        {
            var fall = b.GetComponent<rigid_fall>()!;
            Assert.True(Vector3.Distance(new Vector3(fall.x, fall.y, fall.z), b.Transform.LocalPosition) < 0.001f, $"{b.Name} at {b.Transform.LocalPosition}");
            Assert.False(b.GetComponent<PhysicsBody>()!.useGravity);
            Assert.Equal(BodyConstraints.FreezeAll, b.GetComponent<PhysicsBody>()!.constraints);
        }
        Assert.True(d.RunUntil(() => d.Car.Transform.Position.Z > 350f, 20), $"stuck at {d.Car.Transform.Position}");
        Assert.Equal(0f, d.Car.time_);
    }

    [Fact]
    public void A_truck_knocked_along_the_road_goes_over_the_open_side_instead_of_jamming_the_lane()
    {
        using var d = new LevelDriver("Hazards");
        var truck = d.World.Find("Truck")!;
        truck.Transform.Position = new Vector3(0, 40.95f, 450f);
        truck.GetComponent<moveVehicleFWD>()!.IsEnabled = true;
        d.Step(6);
        var p = truck.Transform.Position;
        Assert.True(p.Y < 35f || p.X < -8f, $"the truck is still in the lane at {p}");
    }
}
