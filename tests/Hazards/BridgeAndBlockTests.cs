using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>What gives way under the player: the plank bridge and the falling blocks.</summary>
[Collection(GameCollection.Name)]
public class BridgeAndBlockTests
{
    private static Suspension_bridge Bridge(HazardWorld h, int planks)
    {
        var bridge = h.World.CreateObject("Bridge");
        bridge.Transform.Position = new Vector3(0, 10, 0);
        var zone = bridge.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4, 2, planks * 2f);
        for (int i = 0; i < planks; i++)
        {
            var plank = h.Box("Plank" + i, new Vector3(0, 10, (i - planks / 2f) * 2f + 1f), new Vector3(4, 0.2f, 1.8f), mass: 40f, parent: bridge);
            plank.GetComponent<PhysicsBody>()!.isKinematic = true;
        }
        return bridge.AddComponent<Suspension_bridge>();
    }

    [Theory]
    [InlineData(3, new int[0])]
    [InlineData(5, new[] { 2, 3 })]
    [InlineData(7, new[] { 2, 3, 4, 5 })]
    public void The_player_entering_the_bridge_drops_the_planks_between_the_first_two_and_the_last(int planks, int[] falling)
    {
        using var h = new HazardWorld();
        var bridge = Bridge(h, planks);
        var stranger = h.Box("Crate", new Vector3(0, 11, 30), Vector3.One);
        stranger.GetComponent<PhysicsBody>()!.useGravity = false;
        h.Steps(2);
        Assert.Equal(planks, bridge.part.Length);

        // something that is not the player passes through: nothing happens
        stranger.Transform.Position = new Vector3(0, 10.5f, 0);
        h.Steps(2);
        Assert.False(bridge.isTrigger);

        var car = h.Box("Car", new Vector3(0, 11, 30), Vector3.One, tag: "Player");
        car.GetComponent<PhysicsBody>()!.useGravity = false;
        h.Steps(1);
        car.Transform.Position = new Vector3(0, 11, 0);
        h.Steps(2);
        Assert.True(bridge.isTrigger);
        h.Seconds(1);
        for (int i = 0; i < planks; i++)
        {
            bool falls = falling.Contains(i);
            Assert.Equal(!falls, bridge.part[i].isKinematic);
            float y = bridge.part[i].Transform.Position.Y;
            if (falls) Assert.True(y < 7f, $"plank {i} at {y}");
            else Assert.Equal(10f, y, 3);
        }
    }

    [Fact]
    public void The_bridge_collapses_once_per_level()
    {
        using var h = new HazardWorld();
        var bridge = Bridge(h, 5);
        var car = h.Box("Car", new Vector3(0, 11, 0), Vector3.One, tag: "Player");
        car.GetComponent<PhysicsBody>()!.useGravity = false;
        h.Steps(2);
        Assert.True(bridge.isTrigger);
        // planks put back by hand stay put when the player comes by again
        bridge.part[2].isKinematic = true;
        car.Transform.Position = new Vector3(0, 11, 40);
        h.Steps(2);
        car.Transform.Position = new Vector3(0, 11, 0);
        h.Steps(2);
        Assert.True(bridge.part[2].isKinematic);
    }

    private const string Road = """
        {"name": "RoadIn", "position": [0, -0.5, -20], "components": [{"type": "BoxCollider", "fields": {"size": [10, 1, 30]}}]},
        {"name": "Floor", "position": [0, -30, 0], "components": [{"type": "BoxCollider", "fields": {"size": [200, 1, 200]}}]},
        {"name": "Blocks", "components": [{"type": "reset_rigid_positions", "fields": {"fall_objs": [{"ref": "Blocks/Block1"}, {"ref": "Blocks/Gone"}, {"ref": "Blocks/Block2"}]}}],
         "children": [
          {"name": "Block1", "position": [0, -0.5, -2.45], "components": [
            {"type": "PhysicsBody", "fields": {"mass": 500, "useGravity": false, "constraints": 126}},
            {"type": "BoxCollider", "fields": {"size": [10, 1, 4.8]}},
            {"type": "rigid_fall", "fields": {"x": 0, "y": -0.5, "z": -2.45}}]},
          {"name": "Block2", "position": [0, -0.5, 2.45], "components": [
            {"type": "PhysicsBody", "fields": {"mass": 500, "useGravity": false, "constraints": "FreezeAll"}},
            {"type": "BoxCollider", "fields": {"size": [10, 1, 4.8]}},
            {"type": "rigid_fall", "fields": {"x": 0, "y": -0.5, "z": 2.45}}]},
          {"name": "Gone"}
         ]}
        """;

    [Fact]
    public void Driving_onto_the_falling_blocks_drops_them_and_the_reset_puts_them_back_frozen_and_square()
    {
        using var h = new HazardWorld(Road);
        var block1 = h.World.Find("Block1")!;
        var block2 = h.World.Find("Block2")!;
        h.World.Destroy(h.World.Find("Gone"));
        h.Seconds(1);
        Assert.Equal(-0.5f, block1.Transform.Position.Y, 3);
        Assert.False(h.World.Log.Contains("coll"));

        var car = h.World.Instantiate(h.World.Template("Vehicle0"), new Vector3(0, 0.3f, -20), Quaternion.Identity);
        car.GetComponent<VehicleInput>()!.IsEnabled = false;
        var controller = car.GetComponent<CarController>()!;
        h.Seconds(1);
        controller.throttleInput = 1f;
        // timeline: up to speed on the road, onto block 1, which drops, then block 2
        Assert.True(h.StepUntil(() => block1.GetComponent<PhysicsBody>()!.useGravity, 6), "block 1 never felt the car");
        Assert.Equal(BodyConstraints.None, block1.GetComponent<PhysicsBody>()!.constraints);
        Assert.True(h.World.Log.Contains("coll"));
        Assert.True(h.StepUntil(() => block2.GetComponent<PhysicsBody>()!.useGravity, 3), "block 2 never felt the car");
        h.Seconds(1.5);
        Assert.True(block1.Transform.Position.Y < -5f && block2.Transform.Position.Y < -5f);

        reset_rigid_positions.instance!.reset_position();
        h.Seconds(2);
        foreach (var (block, z) in new[] { (block1, -2.45f), (block2, 2.45f) })
        {
            var body = block.GetComponent<PhysicsBody>()!;
            Assert.False(body.useGravity);
            Assert.Equal(BodyConstraints.FreezeAll, body.constraints);
            Assert.True(Vector3.Distance(new Vector3(0, -0.5f, z), block.Transform.Position) < 1e-3f, block.Transform.Position.ToString());
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, block.Transform.Rotation)) > 0.99999f);
        }
    }
}
