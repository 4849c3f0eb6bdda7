using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Hazards;

/// <summary>The barrier that opens only while the car stands on both floor buttons.</summary>
[Collection(GameCollection.Name)]
public class BarrierTests
{
    // a plate across the lane is 4 m wide; two side by side are 1.9 m each
    private static string Plate(string name, Vector3 at, bool opener) => FormattableString.Invariant($$$"""
        {"name": "{{{name}}}", "position": [{{{at.X}}}, 0.5, {{{at.Z}}}], "components": [
          {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [{{{(at.X == 0 ? 4f : 1.9f)}}}, 1, 2]}}
          {{{(opener ? ", {\"type\": \"EnableBarrierAnim\", \"fields\": {\"barrier_animator_obj\": {\"ref\": \"Barrier\"}}}" : "")}}}]}
        """);

    private const string Barrier = """
        {"name": "Barrier", "position": [0, 0, 30], "components": [
          {"type": "Animation", "enabled": false, "fields": {"clip": "open", "clips": [{"name": "open", "length": 1, "wrap": "Once",
            "curves": [{"path": "Arm", "property": "rotation.z", "keys": [[0, 0], [1, 80]]}]}]}}],
         "children": [{"name": "Arm", "components": [{"type": "PhysicsBody", "fields": {"isKinematic": true}}, {"type": "BoxCollider", "fields": {"size": [10, 0.3, 0.3]}}]}]}
        """;

    // where the car stands: off the plates, on one, or (one after the other, 3 m apart centre to centre) on both
    private static readonly Dictionary<string, Vector3> Spots = new()
    {
        ["off"] = new(0, 0, -12),
        ["b1"] = new(0, 0, -1),
        ["both"] = new(0, 0, 1.5f),
        ["b2"] = new(0, 0, 4.5f),
    };

    [Theory]
    [InlineData("b1 off b2", "button2", false)]     // let go of the first before reaching the second
    [InlineData("b1 both", "button2", true)]        // reaches the second while still on the first
    [InlineData("b2 both", "button2", false)]       // the plate entered second has no opener
    [InlineData("b2 both", "button1 button2", true)]
    [InlineData("b1 both off b1 both", "button2", true)]
    public void Plates_one_after_the_other(string moves, string openers, bool opens)
    {
        var plates = Plate("button1", new(0, 0, 0), openers.Contains("button1")) + ",\n" + Plate("button2", new(0, 0, 3), openers.Contains("button2"));
        using var h = new HazardWorld(plates + ",\n" + Barrier);
        var car = Car(h);
        foreach (var move in moves.Split(' '))
        {
            car.Controller.Teleport(Spots[move], Quaternion.Identity);
            h.Steps(3);
        }
        Assert.Equal(opens, h.Find<Anim>("Barrier").IsEnabled);
        h.Seconds(1.5);
        float raised = h.World.Find("Arm")!.Transform.LocalEulerAngles.Z;
        if (opens) Assert.Equal(80f, raised, 1);
        else Assert.Equal(0f, raised);
    }

    [Fact]
    public void Plates_side_by_side_open_it_as_the_car_rolls_onto_both_in_the_same_step_and_it_stays_open()
    {
        var plates = Plate("button1", new(-1, 0, 0), true) + ",\n" + Plate("button2", new(1, 0, 0), true);
        using var h = new HazardWorld(plates + ",\n" + Barrier);
        var car = Car(h);
        car.Controller.Teleport(new Vector3(0, 0, 0), Quaternion.Identity);
        h.Steps(2);
        Assert.True(car.Controller.isTrigButton1 && car.Controller.isTrigButton2);
        Assert.True(h.Find<Anim>("Barrier").IsEnabled);
        car.Controller.Teleport(Spots["off"], Quaternion.Identity);
        h.Seconds(2);
        Assert.False(car.Controller.isTrigButton1 || car.Controller.isTrigButton2);
        Assert.True(h.Find<Anim>("Barrier").IsEnabled);
        Assert.Equal(80f, h.World.Find("Arm")!.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void An_opener_whose_barrier_has_no_animation_does_nothing()
    {
        using var h = new HazardWorld(Plate("button1", new(-1, 0, 0), true) + ",\n" + Plate("button2", new(1, 0, 0), true) + ",\n{\"name\": \"Barrier\"}");
        var car = Car(h);
        car.Controller.Teleport(Vector3.Zero, Quaternion.Identity);
        h.Steps(2);
        Assert.True(car.Controller.isTrigButton1 && car.Controller.isTrigButton2);
        Assert.Null(h.World.LastError);
    }

    private sealed record Parked(SceneObject Object, CarController Controller);

    /// <summary>The real car, held by hand: kinematic, so it goes exactly where it is put.</summary>
    private static Parked Car(HazardWorld h)
    {
        var car = h.World.Instantiate(h.World.Template("Vehicle0"), Spots["off"], Quaternion.Identity);
        car.GetComponent<VehicleInput>()!.IsEnabled = false;
        car.GetComponent<PhysicsBody>()!.isKinematic = true;
        h.Steps(2);
        return new Parked(car, car.GetComponent<CarController>()!);
    }
}
