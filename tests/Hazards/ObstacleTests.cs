using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>The obstacle truck pushed across the track, the zones that launch or hide things, the ball.</summary>
[Collection(GameCollection.Name)]
public class ObstacleTests
{
    // a truck held back by a gate, a launch zone, and a solid kill zone across its way at x = -20
    private const string Crossing = """
        {"name": "Ground", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "fields": {"size": [80, 1, 40], "friction": 0.05}}]},
        {"name": "Stop", "tag": "WorldBounds", "position": [-20, 2, 0], "components": [{"type": "BoxCollider", "fields": {"size": [1, 4, 40]}}]},
        {"name": "Truck", "position": [10, 0.8, 0], "components": [
          {"type": "PhysicsBody", "fields": {"mass": 1500}},
          {"type": "BoxCollider", "fields": {"size": [2.4, 1.6, 5], "friction": 0.05}},
          {"type": "moveVehicleFWD", "enabled": false, "fields": {"force_val": 9000, "enable_obj": {"ref": "Wreck"}}}]},
        {"name": "Gate", "position": [8, 1, 0], "components": [{"type": "BoxCollider", "fields": {"size": [0.4, 2, 6]}}]},
        {"name": "Wreck", "active": false},
        {"name": "Launch", "position": [0, 1, 30], "components": [
          {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [6, 2, 4]}},
          {"type": "Activate_Obj", "fields": {"isEnable": true, "obj": {"ref": "Truck"}, "disObj": {"ref": "Gate"}}}]},
        {"name": "Sign", "position": [20, 3, 30]},
        {"name": "Hide", "position": [20, 1, 30], "components": [
          {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [6, 2, 4]}},
          {"type": "Activate_Obj", "fields": {"obj": {"ref": "Sign"}}}]}
        """;

    private static SceneObject Drifter(HazardWorld h, string name, Vector3 at, string tag = "Untagged")
    {
        var o = h.Box(name, at, Vector3.One, tag: tag);
        o.GetComponent<PhysicsBody>()!.useGravity = false;
        return o;
    }

    [Fact]
    public void The_launched_truck_crosses_until_it_hits_the_kill_zone_then_stops_dead_shows_its_wreck_and_stays()
    {
        using var h = new HazardWorld(Crossing);
        var truck = h.World.Find("Truck")!;
        var push = truck.GetComponent<moveVehicleFWD>()!;
        var body = truck.GetComponent<PhysicsBody>()!;
        var crate = Drifter(h, "Crate", new Vector3(0, 1, 60));
        h.Seconds(1);
        Assert.Equal(10f, truck.Transform.Position.X, 1);

        crate.Transform.Position = new Vector3(0, 1, 30);
        h.Steps(2);
        Assert.True(push.IsEnabled);
        Assert.True(h.StepUntil(() => !push.IsEnabled, 8), $"still pushed at {truck.Transform.Position}");
        Assert.True(h.World.Find("Wreck")!.ActiveSelf);
        Assert.Equal(BodyConstraints.FreezeAll, body.constraints);
        Assert.False(body.useGravity);
        var stopped = truck.Transform.Position;
        Assert.InRange(stopped.X, -19f, -17f);

        h.Seconds(3);
        Assert.True(Vector3.Distance(stopped, truck.Transform.Position) < 0.05f, $"{stopped} -> {truck.Transform.Position}");
        Assert.False(push.IsEnabled);
    }

    [Fact]
    public void A_launch_zone_is_set_off_by_any_collider_and_a_hiding_zone_hides_its_object()
    {
        using var h = new HazardWorld(Crossing);
        var crate = Drifter(h, "Crate", new Vector3(0, 1, 60));
        var other = Drifter(h, "Other", new Vector3(20, 1, 60));
        h.Seconds(0.5);
        Assert.False(h.World.Find("Truck")!.GetComponent<moveVehicleFWD>()!.IsEnabled);

        crate.Transform.Position = new Vector3(0, 1, 30);
        other.Transform.Position = new Vector3(20, 1, 30);
        h.Steps(2);
        Assert.True(h.World.Find("Truck")!.GetComponent<moveVehicleFWD>()!.IsEnabled);
        Assert.False(h.World.Find("Gate")!.ActiveSelf);
        Assert.False(h.World.Find("Sign")!.ActiveSelf);
    }

    [Fact]
    public void The_obstacle_sets_off_its_own_launch_zone()
    {
        using var h = new HazardWorld(Crossing);
        h.Seconds(0.5);
        var truck = h.World.Find("Truck")!;
        truck.Transform.Position = new Vector3(0, 1.2f, 30);
        h.Steps(2);
        Assert.True(truck.GetComponent<moveVehicleFWD>()!.IsEnabled);
    }

    [Fact]
    public void A_launch_zone_for_something_that_is_no_obstacle_fails_there_and_hides_nothing()
    {
        using var h = new HazardWorld(Crossing.Replace("\"obj\": {\"ref\": \"Truck\"}", "\"obj\": {\"ref\": \"Sign\"}"));
        var crate = Drifter(h, "Crate", new Vector3(0, 1, 60));
        h.Seconds(0.5);
        crate.Transform.Position = new Vector3(0, 1, 30);
        h.Steps(2);
        Assert.Contains("no moveVehicleFWD", h.World.LastError!.Message);
        Assert.True(h.World.Find("Gate")!.ActiveSelf);
    }

    [Fact]
    public void The_next_stretch_is_switched_on_by_the_player_only()
    {
        using var h = new HazardWorld("""
            {"name": "Stretch", "active": false},
            {"name": "Zone", "position": [0, 1, 0], "components": [
              {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [6, 2, 4]}},
              {"type": "environment_activator", "fields": {"upcoming_objects": {"ref": "Stretch"}}}]}
            """);
        var crate = Drifter(h, "Crate", new Vector3(0, 1, 0));
        h.Steps(3);
        Assert.False(h.World.Find("Stretch")!.ActiveSelf);
        Drifter(h, "Car", new Vector3(0, 1, 0), tag: "Player");
        h.Steps(2);
        Assert.True(h.World.Find("Stretch")!.ActiveSelf);
    }

    [Fact]
    public void A_ball_that_hits_a_kill_zone_is_gone_and_one_that_hits_anything_else_stays()
    {
        using var h = new HazardWorld("""
            {"name": "Pit", "tag": "WorldBounds", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "fields": {"size": [10, 1, 10]}}]},
            {"name": "Ledge", "position": [30, -0.5, 0], "components": [{"type": "BoxCollider", "fields": {"size": [10, 1, 10]}}]},
            {"name": "Ball", "position": [0, 3, 0], "components": [{"type": "PhysicsBody"}, {"type": "SphereCollider", "fields": {"radius": 0.5}}, {"type": "ball"}]},
            {"name": "Other", "position": [30, 3, 0], "components": [{"type": "PhysicsBody"}, {"type": "SphereCollider", "fields": {"radius": 0.5}}, {"type": "ball"}]}
            """);
        h.Seconds(2);
        Assert.Null(h.World.Find("Ball"));
        Assert.NotNull(h.World.Find("Other"));
    }
}
