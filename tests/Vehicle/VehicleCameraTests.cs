using System.Numerics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

[Collection(GameCollection.Name)]
public class VehicleCameraTests
{
    [Fact]
    public void Change_camera_cycles_the_views_that_are_switched_on()
    {
        using var rig = new TrackRig(0, line: null);
        var camera = rig.World.FindComponent<VehicleCamera>()!;
        var seen = new List<CameraViewMode>();
        for (int i = 0; i < 4; i++) { camera.ChangeCamera(); seen.Add(camera.mode); }
        Assert.Equal([CameraViewMode.NearChase, CameraViewMode.Hood, CameraViewMode.Chase, CameraViewMode.NearChase], seen);

        camera.nearChaseView = false;
        seen.Clear();
        for (int i = 0; i < 3; i++) { camera.ChangeCamera(); seen.Add(camera.mode); }
        Assert.Equal([CameraViewMode.Hood, CameraViewMode.Chase, CameraViewMode.Hood], seen);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_the_car_and_looks_at_it()
    {
        using var rig = new TrackRig(3);
        rig.Pilot!.targetSpeed = 100f;
        rig.Seconds(8f);
        var camera = rig.World.FindComponent<VehicleCamera>()!;
        var cam = camera.Transform;
        var car = rig.Body.InterpolatedPosition(rig.World.Time.StepInterpolation);
        Assert.Same(rig.Controller, camera.Following);
        Assert.InRange(car.Z - cam.Position.Z, camera.chaseDistance - 1.5f, camera.chaseDistance + 0.5f);
        Assert.InRange(cam.Position.Y - car.Y, camera.chaseHeight - 0.5f, camera.chaseHeight + 0.5f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(car - cam.Position)) > 0.95f, "the camera looks away from the car");

        camera.mode = CameraViewMode.Hood;
        rig.Steps(1);
        Assert.True(Vector3.Distance(cam.Position, rig.Car.Transform.Position) < 2f);
        Assert.True(Vector3.Dot(cam.Forward, rig.Car.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void At_a_high_frame_rate_the_car_stays_still_in_the_camera_view()
    {
        using var rig = new TrackRig(9);
        rig.Pilot!.targetSpeed = 180f;
        rig.Seconds(12f);
        var camera = rig.World.FindComponent<VehicleCamera>()!.Transform;
        // 144 frames a second against 50 steps: most frames run no step and draw between two
        float last = float.NaN, worst = 0f;
        for (int i = 0; i < 288; i++)
        {
            rig.Test.RunFrame(1f / 144f);
            var drawn = rig.Body.InterpolatedPosition(rig.World.Time.StepInterpolation);
            float gap = Vector3.Distance(camera.Position, drawn);
            if (!float.IsNaN(last)) worst = MathF.Max(worst, MathF.Abs(gap - last));
            last = gap;
        }
        Assert.True(rig.Kmh > 150f);
        Assert.True(worst < 0.02f, $"the drawn car moves by up to {worst:F3} m against the camera from one frame to the next");
    }

    [Fact]
    public void In_a_tight_turn_the_camera_looks_close_to_where_the_car_is_heading()
    {
        using var rig = new TrackRig(4, line: null);
        rig.Place(new Vector3(150, 0, 600));
        rig.Drive(throttle: 1f);
        rig.SecondsUntil(() => rig.Kmh > 60f, 15f);
        rig.Drive(throttle: 0.5f, steer: 1f);
        rig.Seconds(3f);
        var camera = rig.World.FindComponent<VehicleCamera>()!;
        float worst = 0f, turned = 0f, before = rig.Car.Transform.EulerAngles.Y;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            float now = rig.Car.Transform.EulerAngles.Y;
            turned += MathF.Abs(Zorvanta.Platform.Engine.Euler.DeltaAngle(before, now));
            before = now;
            var look = Flat(camera.Transform.Forward);
            var heading = Flat(rig.Car.Transform.Forward);
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(look, heading), -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.True(turned > 40f, "not much of a turn");
        Assert.True(worst < 8f, $"the camera looks {worst:F1} degrees off the car's heading");
    }


    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_behind_the_car_pulls_the_camera_in_front_of_it_and_it_eases_back_out(bool moving)
    {
        using var rig = new TrackRig(0, line: null);
        rig.Place(new Vector3(150, 0, 600), settle: 1.5f);
        var camera = rig.World.FindComponent<VehicleCamera>()!;
        Assert.InRange(600f - camera.Transform.Position.Z, camera.chaseDistance - 0.5f, camera.chaseDistance + 0.5f);

        // a wall, or a truck-sized body, between the car and where the camera wants to be
        var wall = rig.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(150, 2, 596);
        wall.AddComponent<Zorvanta.Platform.Physics.BoxCollider>().size = new Vector3(moving ? 3 : 30, 4, 1);
        if (moving)
        {
            var body = wall.AddComponent<Zorvanta.Platform.Physics.PhysicsBody>();
            body.mass = 5000f;
            body.isKinematic = true;
        }
        rig.Steps(1);
        var eye = camera.Transform.Position;
        Assert.True(camera.PulledIn);
        Assert.True(eye.Z > 596.5f + 0.3f, $"the camera is at {eye}, behind or inside the wall");
        var physics = rig.Test.World.Service<Zorvanta.Platform.Physics.PhysicsSystem>();
        bool blocked = physics.Raycast(eye, camera.Pivot - eye, out var hit, (camera.Pivot - eye).Length()) && hit.Body != rig.Body;
        Assert.False(blocked, "the wall is still between the camera and the car");

        wall.SetActive(false);
        rig.Seconds(0.2f);
        Assert.True(camera.Transform.Position.Z < eye.Z - 0.2f, "no easing back out");
        Assert.True(camera.Transform.Position.Z > 600f - camera.chaseDistance + 0.3f, "jumped back out at once");
        rig.Seconds(3f);
        Assert.False(camera.PulledIn);
        Assert.InRange(600f - camera.Transform.Position.Z, camera.chaseDistance - 0.5f, camera.chaseDistance + 0.5f);
    }

    [Fact]
    public void Backed_against_a_low_rail_the_camera_rises_over_the_car_instead_of_pressing_into_it()
    {
        using var rig = new TrackRig(0, line: null);
        rig.Place(new Vector3(150, 0, 600), settle: 1.5f);
        var camera = rig.World.FindComponent<VehicleCamera>()!;
        var rail = rig.World.CreateObject("Rail");
        rail.Transform.Position = new Vector3(150, 0.5f, 597.4f);
        rail.AddComponent<Zorvanta.Platform.Physics.BoxCollider>().size = new Vector3(30, 1, 0.4f);
        rig.Steps(1);
        rig.Seconds(1f);

        var eye = camera.Transform.Position;
        Assert.True(camera.PulledIn);
        Assert.True(Vector3.Distance(eye, camera.Pivot) > 3f, $"the camera at {eye} is pressed against the car");
        Assert.True(eye.Y - rig.Car.Transform.Position.Y > camera.chaseHeight, $"the camera at {eye} did not rise over the car");
        var physics = rig.Test.World.Service<Zorvanta.Platform.Physics.PhysicsSystem>();
        Assert.False(physics.Raycast(eye, camera.Pivot - eye, out var hit, (camera.Pivot - eye).Length()) && hit.Body != rig.Body, "the rail hides the car");
        // it still looks at the car
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(rig.Car.Transform.Position - eye)) > 0.95f);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
