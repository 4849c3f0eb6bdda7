using System.Numerics;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>The chase camera on the real levels: it always sees the car, and it cuts rather than flies after a reset.</summary>
public class ChaseCameraTests
{
    private static VehicleCamera Chase(LevelDriver d) => d.World.FindComponent<VehicleCamera>()!;

    /// <summary>The camera's eye sits behind and above the car, as it does after settling.</summary>
    private static void AssertInPlaceBehind(LevelDriver d, string when)
    {
        var camera = Chase(d);
        var car = d.Car.Transform;
        var eye = camera.Transform.Position;
        var back = car.Position - eye;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(back.X, 0, back.Z)), Vector3.Normalize(new Vector3(car.Forward.X, 0, car.Forward.Z))) > 0.95f,
            $"{when}: the camera is not behind the car (eye {eye}, car {car.Position})");
        Assert.InRange(eye.Y - car.Position.Y, camera.chaseHeight - 0.5f, camera.chaseHeight + 0.5f);
    }

    [Theory]
    [InlineData("respawn")]
    [InlineData("restart")]
    public void After_a_fall_and_a_reset_the_camera_cuts_to_its_place_behind_the_car(string reset)
    {
        using var d = new LevelDriver();
        d.Drive();
        d.Step(6);
        d.StopDriving();
        // timeline: off the track and well down below it, then the reset puts the car back up
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Car.Transform.Position.Y < d.Session.startPoint.Position.Y - 15f, 10));
        if (reset == "respawn")
        {
            Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10));
            d.Press("Respawn/Window/Free");
        }
        else
        {
            d.Session.onRestartClick();
        }

        d.Step();
        AssertInPlaceBehind(d, "the first frame after the " + reset);
    }

    [Fact]
    public void After_a_reposition_the_camera_cuts_to_its_place_behind_the_car()
    {
        using var d = new LevelDriver();
        d.Drive();
        d.Step(6);
        d.StopDriving();
        // stuck the wrong way round on the road, the camera settled behind it
        var car = d.Car.Transform;
        d.Car.Teleport(car.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * car.Rotation);
        d.Car.Body!.Velocity = Vector3.Zero;
        d.Step(2);
        d.Press("GamePlay/Reposition");
        d.Step();
        AssertInPlaceBehind(d, "the first frame after the reposition");
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Hazards")]
    public void The_line_from_camera_to_car_is_clear_and_the_road_ahead_in_view_over_a_whole_run(string scene)
    {
        using var d = new LevelDriver(scene);
        d.Drive(scene == "Hazards" ? 80 : 90);
        var camera = Chase(d);
        var lens = camera.GetComponent<Camera>()!;
        var physics = PhysicsSystem.Of(d.World);
        int frames = 0, aheadOutOfView = 0;
        float along = -1f;
        string? blocked = null;
        bool finished = d.RunUntil(() => d.Session.isComplete || d.Session.isFail, 150, () =>
        {
            if (camera.mode != CameraViewMode.Chase || d.Car.Body!.isKinematic) return;
            frames++;
            var eye = camera.Transform.Position;
            var roof = camera.Pivot;
            var toRoof = roof - eye;
            // both ways: a ray that starts inside a wall finds it too
            if (blocked == null && (physics.Raycast(eye, toRoof, out var hit, toRoof.Length()) && hit.Body != d.Car.Body
                                    || physics.Raycast(roof, -toRoof, out hit, toRoof.Length()) && hit.Body != d.Car.Body))
            {
                blocked = $"{hit.Object.Path} between the camera at {eye} and the car at {d.Car.Transform.Position}, {d.World.Time.TimeSinceSceneLoad:F2} s in";
            }

            // the road 20 m on stays on screen, bends included
            along = d.Track.Project(d.Car.Transform.Position, along);
            var ahead = lens.WorldToViewportPoint(d.Track.PointAt(along + 20f) + new Vector3(0, 0.3f, 0));
            if (ahead.Z <= 0f || ahead.X < 0.02f || ahead.X > 0.98f) aheadOutOfView++;
        });
        Assert.True(finished && d.Session.isComplete, $"the run did not finish, at {d.Car.Transform.Position}");
        Assert.Null(blocked);
        Assert.True(frames > 1000);
        Assert.True(aheadOutOfView == 0, $"the road 20 m ahead left the screen in {aheadOutOfView} of {frames} frames");
    }
}
