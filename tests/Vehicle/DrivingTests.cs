using System.Numerics;
using Xunit.Abstractions;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

/// <summary>Every template on the test track: top speed, 0-100, 100-0, cornering grip, the wall at the end, a jump.</summary>
[Collection(GameCollection.Name)]
public class DrivingTests(ITestOutputHelper output)
{
    private const int Slots = 10;

    private static readonly float[] SpeedBar = [0.4f, 0.5f, 0.6f, 0.65f, 0.7f, 0.75f, 0.78f, 0.8f, 0.85f, 0.9f];

    public readonly record struct Figures(int Slot, float TopSpeed, float ZeroTo100, float HundredTo0Seconds, float HundredTo0Metres, float Grip, float WallZ);

    /// <summary>Flat out down the 2.2 km road into the wall: the top speed it holds, then the crash.</summary>
    private static (float Top, float Wobble, float MaxZ, bool Finite, float Crash) FlatOutIntoTheWall(int slot)
    {
        using var rig = new TrackRig(slot);
        rig.Pilot!.targetSpeed = 0f;
        rig.Pilot.loop = true;
        float crash = 0f;
        rig.Controller.Crashed += (_, _, speed) => crash = MathF.Max(crash, speed);
        bool finite = true;
        float maxZ = float.MinValue;
        var window = new List<float>();
        // timeline: accelerate; between 1.4 and 2.1 km hold the top speed; 2.2 km: the wall
        for (int i = 0; i < 120 * 50 && rig.Car.Transform.Position.Z < 2250f; i++)
        {
            rig.Steps(1);
            var p = rig.Car.Transform.Position;
            finite &= TrackRig.Finite(p) && TrackRig.Finite(rig.Body.Velocity) && TrackRig.Finite(rig.Body.AngularVelocity);
            maxZ = MathF.Max(maxZ, p.Z);
            if (p.Z > 1400f && p.Z < 2100f) window.Add(rig.Kmh);
            if (crash > 0f && rig.Kmh < 1f) break;
        }
        float top = window.Count > 0 ? window.Average() : 0f;
        float wobble = window.Count > 0 ? window.Max() - window.Min() : float.NaN;
        return (top, wobble, maxZ, finite, crash);
    }

    private static (float ZeroTo100, float StopSeconds, float StopMetres) Acceleration(int slot)
    {
        using var rig = new TrackRig(slot);
        rig.Pilot!.targetSpeed = 0f;
        rig.Pilot.loop = true;
        rig.Seconds(0.5f); // settle on the springs
        float zeroTo100 = rig.SecondsUntil(() => rig.Kmh >= 100f, 30f);
        rig.Drive(throttle: 0f, brake: 1f);
        var from = rig.Car.Transform.Position;
        float stop = rig.SecondsUntil(() => rig.Kmh < 0.5f, 30f);
        float metres = Vector3.Distance(from, rig.Car.Transform.Position);
        return (zeroTo100, stop, metres);
    }

    /// <summary>
    /// Cornering grip in g: round a 40 m circle on the flat field, speeding up a little each
    /// second, and take the most sideways acceleration held for half a second on the circle.
    /// </summary>
    private static float Skidpad(int slot)
    {
        using var rig = new TrackRig(slot, line: null);
        rig.Place(new Vector3(150, 0, 600));
        const float Radius = 40f;
        var centre = new Vector3(150 - Radius, 0, 600);
        float target = 20f, best = 0f;
        var held = new Queue<float>();
        for (int i = 0; i < 60 * 50; i++)
        {
            var p = rig.Car.Transform.Position;
            var out_ = new Vector3(p.X - centre.X, 0, p.Z - centre.Z);
            float r = out_.Length();
            var along = Vector3.Normalize(new Vector3(-out_.Z, 0, out_.X));
            var heading = rig.Car.Transform.Forward;
            heading = Vector3.Normalize(new Vector3(heading.X, 0, heading.Z));
            float off = MathF.Atan2(Vector3.Cross(heading, along).Y, Vector3.Dot(heading, along));
            target += 1.5f * GameTime.FixedStep; // km/h a second
            rig.Drive(Math.Clamp((target - rig.Kmh) * 0.2f, 0f, 1f), 0f, Math.Clamp(-2f * off + (r - Radius) / 10f, -1f, 1f));
            rig.Steps(1);
            held.Enqueue(MathF.Abs(rig.Body.Velocity.Length() * rig.Body.AngularVelocity.Y) / 9.81f);
            if (held.Count > 25) held.Dequeue();
            if (MathF.Abs(r - Radius) < 3f) best = MathF.Max(best, held.Average());
        }
        return best;
    }

    [Fact]
    public void Every_template_holds_a_top_speed_that_rises_with_its_slot_and_stops_at_the_thin_wall()
    {
        var figures = new List<Figures>();
        for (int slot = 0; slot < Slots; slot++)
        {
            var run = FlatOutIntoTheWall(slot);
            var acc = Acceleration(slot);
            figures.Add(new Figures(slot, run.Top, acc.ZeroTo100, acc.StopSeconds, acc.StopMetres, Skidpad(slot), run.MaxZ));
            Assert.True(run.Finite, $"slot {slot}: a NaN or infinity in the body's state");
            Assert.True(run.Wobble < 1f, $"slot {slot}: top speed wanders by {run.Wobble:F2} km/h");
            // the wall's near face is at z = 2199.75; the car's origin stays well short of it
            Assert.True(run.MaxZ < 2199.75f, $"slot {slot}: went through the wall to z = {run.MaxZ:F2}");
            Assert.True(run.Crash > 6f, $"slot {slot}: the wall was no crash ({run.Crash:F1} m/s)");
            float expected = 60f + 150f * SpeedBar[slot];
            Assert.InRange(run.Top, expected * 0.93f, expected * 1.01f);
        }

        output.WriteLine("| slot | top speed km/h | 0-100 km/h s | 100-0 km/h s | 100-0 km/h m | grip g |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var f in figures)
            output.WriteLine($"| {f.Slot} | {f.TopSpeed:F1} | {f.ZeroTo100:F2} | {f.HundredTo0Seconds:F2} | {f.HundredTo0Metres:F1} | {f.Grip:F2} |");

        for (int slot = 1; slot < Slots; slot++)
            Assert.True(figures[slot].TopSpeed > figures[slot - 1].TopSpeed, $"slot {slot} is no faster than slot {slot - 1}");
        Assert.All(figures, f => Assert.InRange(f.ZeroTo100, 1.5f, 12f));
        Assert.All(figures, f => Assert.InRange(f.HundredTo0Metres, 20f, 70f));
        // better brakes never stop longer (slots 4 and 5 share a brake bar)
        for (int slot = 1; slot < Slots; slot++)
            Assert.True(figures[slot].HundredTo0Metres <= figures[slot - 1].HundredTo0Metres + 0.5f, $"slot {slot} brakes worse than slot {slot - 1}");
        // acceleration rises with the store's torque bar, each car a step a driver feels
        for (int slot = 1; slot < Slots; slot++)
            Assert.True(figures[slot].ZeroTo100 < figures[slot - 1].ZeroTo100 - 0.2f, $"slot {slot} accelerates no better than slot {slot - 1}");
        // the two trucks slide first in corners; among the cars the muscle car (6) is the loose one and grip rises with the slot
        float[] cars = [.. figures.Where(f => f.Slot is not (4 or 5 or 6)).Select(f => f.Grip)];
        Assert.True(figures[4].Grip < figures[5].Grip && figures[5].Grip < cars.Min(), "the trucks should corner on the least grip");
        for (int i = 1; i < cars.Length; i++) Assert.True(cars[i] > cars[i - 1] + 0.02f, $"cornering grip does not rise: {string.Join(", ", cars)}");
        Assert.True(figures[6].Grip < figures[7].Grip - 0.05f && figures[6].Grip < figures[3].Grip, "the muscle car should be looser than its neighbours");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_car_lands_a_jump_off_the_ramp_on_its_wheels(int slot)
    {
        using var rig = new TrackRig(slot, "StartJump", "JumpLine");
        rig.Pilot!.targetSpeed = 120f;
        // timeline: run up at the ramp's 90 km/h, fly over the gap, land on the slope, roll on
        bool flew = false;
        float maxY = 0f, landedAt = float.NaN;
        for (int i = 0; i < 25 * 50; i++)
        {
            rig.Steps(1);
            var p = rig.Car.Transform.Position;
            Assert.True(TrackRig.Finite(p) && TrackRig.Finite(rig.Body.Velocity), "NaN during the jump");
            if (rig.Controller.GroundedWheelCount == 0 && p.Z > 320f && p.Z < 360f) flew = true;
            maxY = MathF.Max(maxY, p.Y);
            if (flew && float.IsNaN(landedAt) && rig.Controller.AllWheelsGrounded) landedAt = p.Z;
            if (p.Z > 480f) break;
        }
        output.WriteLine($"slot {slot}: flew {flew}, top {maxY:F2} m, landed at z = {landedAt:F1}, now at {rig.Car.Transform.Position}");
        Assert.True(flew, "the car never left the ground over the gap");
        Assert.InRange(landedAt, 338f, 400f);
        Assert.True(rig.Car.Transform.Position.Z > 480f, "the car did not drive on after landing");
        Assert.True(rig.Car.Transform.Up.Y > 0.98f, "the car is not upright after the jump");
        Assert.Equal(20f, rig.Car.Transform.Position.Y, 0);
        Assert.True(MathF.Abs(rig.Car.Transform.Position.X - 40f) < 2f, "the car left its lane");
    }

    [Fact]
    public void A_stretch_with_a_pace_above_the_target_is_driven_at_its_pace_and_the_target_holds_again_after_it()
    {
        // the long road in three stretches: at the target, at a pace of 100 (a run-up), at the target again
        using var rig = new TrackRig(0, line: null);
        var line = rig.World.CreateObject("Paced").AddComponent<TrackLine>();
        line.points = [new(0, 20.5f, 0), new(0, 20.5f, 300), new(0, 20.5f, 650), new(0, 20.5f, 2400)];
        line.speedLimits = [0, 100, 0, 0];
        line.paces = [0, 100, 0, 0];
        var pilot = rig.Car.AddComponent<Autopilot>();
        pilot.track = line;
        pilot.targetSpeed = 60f;
        float before = 0f, paced = 0f, after = float.MaxValue;
        for (int i = 0; i < 60 * 50 && rig.Car.Transform.Position.Z < 1000f; i++)
        {
            rig.Steps(1);
            float z = rig.Car.Transform.Position.Z;
            if (z > 150f && z < 280f) before = MathF.Max(before, rig.Kmh);
            if (z > 300f && z < 650f) paced = MathF.Max(paced, rig.Kmh);
            if (z > 850f) after = MathF.Min(after, rig.Kmh);
        }
        Assert.InRange(before, 55f, 63f);
        Assert.InRange(paced, 94f, 103f);
        Assert.InRange(after, 55f, 63f);
    }
}
