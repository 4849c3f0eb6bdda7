using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

/// <summary>How the cars behave: calm at rest, predictable in turns and at the limit, reverse on the brake.</summary>
[Collection(GameCollection.Name)]
public class HandlingTests
{
    // the big flat ground below the track, clear of both lanes
    private static readonly Vector3 Field = new(150, 0, 600);

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_parked_car_sits_still_without_drifting_or_trembling(int slot)
    {
        using var rig = new TrackRig(slot, line: null);
        rig.Place(new Vector3(0, 20, 50), settle: 2f);
        var at = rig.Car.Transform.Position;
        float worst = 0f;
        for (int i = 0; i < 250; i++)
        {
            rig.Steps(1);
            worst = MathF.Max(worst, rig.Body.Velocity.Length() + rig.Body.AngularVelocity.Length());
        }
        Assert.True(Vector3.Distance(at, rig.Car.Transform.Position) < 0.01f, $"drifted to {rig.Car.Transform.Position}");
        Assert.True(worst < 0.02f, $"trembles at {worst:F4}");
        Assert.True(rig.Controller.AllWheelsGrounded);
        Assert.All(rig.Controller.Wheels, w => Assert.InRange(w.Compression, 0.1f, 0.6f));
    }

    private static float Heading(TrackRig rig) => rig.Car.Transform.EulerAngles.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    public void Full_lock_at_speed_turns_a_circle_on_four_wheels(int slot)
    {
        using var rig = new TrackRig(slot, line: null);
        rig.Place(Field);
        rig.Drive(throttle: 1f);
        rig.SecondsUntil(() => rig.Kmh > 70f, 15f);
        rig.Drive(throttle: 0.4f, steer: 1f);
        float turned = 0f, before = Heading(rig);
        float minUp = 1f;
        for (int i = 0; i < 8 * 50; i++)
        {
            rig.Steps(1);
            float now = Heading(rig);
            turned += Euler.DeltaAngle(before, now);
            before = now;
            minUp = MathF.Min(minUp, rig.Car.Transform.Up.Y);
        }
        // positive steering turns right, towards the car's Right (-X): the yaw shrinks
        Assert.True(turned < -200f, $"turned {turned:F0} degrees in 8 s");
        Assert.True(minUp > 0.9f, $"leaned to {minUp:F2}");
        Assert.True(rig.Controller.AllWheelsGrounded);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_lane_change_at_high_speed_settles_straight_again(int slot)
    {
        using var rig = new TrackRig(slot);
        rig.Pilot!.targetSpeed = 150f;
        rig.SecondsUntil(() => rig.Kmh > 145f, 30f);
        // a quick swerve to the next lane and back, on the 14 m road
        rig.Drive(throttle: 0.6f, steer: 0.4f);
        rig.Seconds(0.4f);
        rig.Drive(throttle: 0.6f, steer: -0.4f);
        rig.Seconds(0.4f);
        rig.Drive(throttle: 0.6f, steer: 0f);
        rig.Seconds(2.5f);
        Assert.True(rig.Body.AngularVelocity.Length() < 0.05f, $"still yawing at {rig.Body.AngularVelocity}");
        Assert.True(rig.Car.Transform.Up.Y > 0.99f);
        Assert.True(rig.Kmh > 110f);
        Assert.InRange(rig.Car.Transform.Position.X, -6f, 6f);
    }

    [Fact]
    public void A_handbrake_turn_swings_the_tail_round_and_the_car_stays_upright()
    {
        using var rig = new TrackRig(2, line: null);
        rig.Place(Field);
        rig.Drive(throttle: 1f);
        rig.SecondsUntil(() => rig.Kmh > 65f, 15f);
        float start = Heading(rig);
        rig.Drive(throttle: 0f, steer: 1f, handbrake: 1f);
        float turned = 0f, before = start, minUp = 1f;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            turned += Euler.DeltaAngle(before, Heading(rig));
            before = Heading(rig);
            minUp = MathF.Min(minUp, rig.Car.Transform.Up.Y);
        }
        Assert.True(turned < -90f, $"turned {turned:F0} degrees");
        Assert.True(minUp > 0.85f);
        Assert.True(rig.Controller.Wheels[2].SkidAmount > 0f || rig.Kmh < 20f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_the_throttle_goes_forward_again()
    {
        using var rig = new TrackRig(0, line: null);
        rig.Place(new Vector3(0, 20, 50));
        rig.Drive(throttle: 0f, brake: 1f);
        rig.Seconds(2f);
        Assert.Equal(-1, rig.Controller.CurrentGear);
        Assert.True(rig.Controller.IsReversing);
        Assert.True(rig.Controller.ForwardSpeed < -2f, $"reversing at {rig.Controller.ForwardSpeed}");
        rig.Drive(throttle: 1f);
        rig.Seconds(3f);
        Assert.True(rig.Controller.CurrentGear >= 0);
        Assert.True(rig.Controller.ForwardSpeed > 5f);
    }

    [Fact]
    public void The_same_drive_twice_ends_in_the_same_place()
    {
        Vector3 Run()
        {
            using var rig = new TrackRig(6, "StartJump", "JumpLine");
            rig.Pilot!.targetSpeed = 120f;
            rig.Seconds(20f);
            return rig.Car.Transform.Position;
        }
        Assert.Equal(Run(), Run());
    }
}
