using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>The effects every vehicle carries: the boost flame and the crash sparks.</summary>
[Collection(GameCollection.Name)]
public class VehicleEffectTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_vehicle_shows_its_flame_only_while_boosting_and_throws_sparks_when_it_crashes(int slot)
    {
        using var t = TestWorld.WithGameScenes();
        t.World.LoadSceneNow("TestTrack");
        var at = t.World.Find("StartSpeed")!.Transform;
        var car = t.World.Instantiate(t.World.Template("Vehicle" + slot), at.Position, at.Rotation);
        car.GetComponent<VehicleInput>()!.IsEnabled = false;
        var controller = car.GetComponent<CarController>()!;
        var flame = car.GetComponent<boost_effect>()!.boost_particles!;
        Assert.Equal(ParticleKind.BoostFlame, flame.GetComponent<ParticleEmitter>()!.kind);
        Assert.True(Vector3.Dot(flame.Transform.Forward, car.Transform.Forward) < -0.99f, "the flame blows backwards");
        Assert.Equal("Sparks", car.GetComponent<CarRayControl>()!.hitParticlePrefab!.Name);
        t.RunFrames(30, GameTime.FixedStep);
        Assert.False(flame.ActiveSelf);

        controller.throttleInput = 1f;
        controller.boostInput = 2f;
        t.RunFrames(2, GameTime.FixedStep);
        Assert.Equal(controller.boostEnabled, flame.ActiveSelf);
        if (controller.boostEnabled) Assert.True(flame.GetComponent<ParticleEmitter>()!.Count > 0);
        controller.throttleInput = 0.5f;
        t.RunFrames(2, GameTime.FixedStep);
        Assert.False(flame.ActiveSelf);

        // into a wall at speed
        var wall = t.World.CreateObject("Wall");
        wall.Transform.Position = car.Transform.Position + car.Transform.Forward * 12f + new Vector3(0, 1, 0);
        wall.Transform.Rotation = car.Transform.Rotation;
        wall.AddComponent<Zorvanta.Platform.Physics.BoxCollider>().size = new Vector3(10, 3, 1);
        controller.throttleInput = 1f;
        var sparks = car.GetComponent<CarRayControl>()!;
        Assert.True(t.RunUntil(() => sparks.SparksShowing > 0, 300, GameTime.FixedStep), "no sparks");
    }

    [Fact]
    public void A_boost_pad_kicks_the_car_on_and_lights_its_flame_and_the_road_arrows_do_not()
    {
        using var t = TestWorld.WithGameScenes();
        t.World.LoadSceneNow("TestTrack");
        var at = t.World.Find("StartSpeed")!.Transform;
        var car = t.World.Instantiate(t.World.Template("Vehicle0"), at.Position, at.Rotation);
        car.GetComponent<VehicleInput>()!.IsEnabled = false;
        var controller = car.GetComponent<CarController>()!;
        var flame = car.GetComponent<boost_effect>()!.boost_particles!;
        var arrows = t.World.Instantiate(t.World.Template("RoadArrows"), at.Position + at.Forward * 40f, at.Rotation);
        var pad = t.World.Instantiate(t.World.Template("BoostPad"), at.Position + at.Forward * 80f, at.Rotation);
        Assert.Null(arrows.GetComponentInChildren<BoostPad>());

        // up to about 50 km/h, then coast over the markings and onto the pad
        float Kmh() => controller.ForwardSpeed * 3.6f;
        Assert.True(t.RunUntil(() => { controller.throttleInput = 1f; return Kmh() > 50f; }, 600, GameTime.FixedStep));
        controller.throttleInput = 0f;
        float before = 0f;
        Assert.True(t.RunUntil(() =>
        {
            if (Vector3.Dot(car.Transform.Position - pad.Transform.Position, at.Forward) < -8f) before = Kmh();
            return controller.IsBoosting;
        }, 300, GameTime.FixedStep), "the pad never boosted");
        Assert.False(flame.ActiveSelf && before == 0f);
        t.RunFrames(2, GameTime.FixedStep);
        Assert.True(flame.ActiveSelf);
        Assert.True(Kmh() > before + 15f, $"{before} km/h before the pad, {Kmh()} on it");
        // the push lasts a moment, then the car coasts again and the flame goes out
        t.RunFrames(100, GameTime.FixedStep);
        Assert.False(controller.IsBoosting);
        Assert.False(flame.ActiveSelf);
    }
}
