using System.Numerics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Scenarios;

/// <summary>"Level8" on its real scene file: the barriers and their plates.</summary>
[Collection(GameCollection.Name)]
public class Level8Tests
{
    // timeline: put down 40 m before the second gate's plates, which lie on the left half; driven
    // down the right half the car misses them and the shut boom stops it; backed off and driven
    // over the plates on the left, it lifts the boom and goes through
    [Fact]
    public void A_car_that_misses_the_plates_is_stopped_by_the_boom_and_opens_it_over_them()
    {
        using var d = new LevelDriver("Level8");
        var plates = d.Find("Track/Anchors/gate2").Transform;
        var boom = d.Find("Gates/Gate2/Gate/Barrier");
        float boomAt = Along(plates, boom.Transform.Position);
        var pilot = d.Drive(60);
        pilot.track = Line(d, plates, -3.5f);
        d.Car.Teleport(plates.TransformPoint(new Vector3(-3.5f, 0.4f, -40)), plates.Rotation);
        d.Step(12);
        Assert.False(boom.GetComponent<Anim>()!.IsEnabled);
        float stoppedAt = Along(plates, d.Car.Transform.Position);
        Assert.InRange(stoppedAt, boomAt - 6f, boomAt - 1f);
        Assert.True(d.Car.Body!.Velocity.Length() < 2f, $"still moving at {d.Car.Body.Velocity.Length()} m/s");

        pilot.track = Line(d, plates, 2.5f);
        pilot.Restart();
        d.Car.Teleport(plates.TransformPoint(new Vector3(2.5f, 0.4f, -40)), plates.Rotation);
        Assert.True(d.RunUntil(() => Along(plates, d.Car.Transform.Position) > boomAt + 10f, 12), $"stuck at {Along(plates, d.Car.Transform.Position):0.0} m");
        Assert.True(boom.GetComponent<Anim>()!.IsEnabled);
        Assert.Equal(0f, d.Car.time_);
    }

    private static float Along(Zorvanta.Platform.Engine.Transform plates, Vector3 p) => plates.InverseTransformPoint(p).Z;

    // a straight line down the gate's stretch, this far to the left of its middle
    private static TrackLine Line(LevelDriver d, Zorvanta.Platform.Engine.Transform plates, float left)
    {
        var line = d.World.CreateObject("Line " + left).AddComponent<TrackLine>();
        line.points = [plates.TransformPoint(new Vector3(left, 0.5f, -60)), plates.TransformPoint(new Vector3(left, 0.5f, 100))];
        return line;
    }
}
