using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// Drives the vehicle on the same object along a <see cref="TrackLine"/> at a target speed, or
/// at the line's own pace where that is faster: pure-pursuit steering at a look-ahead point, and
/// braking in time for corners, speed limits (jumps) and the end of an open line, where it stops;
/// carried past the speed it aims for (a boost pad, a slope) it coasts rather than brakes. Takes
/// over from the player's controls while enabled. For tests, benchmarks and a demo mode.
/// </summary>
public sealed class Autopilot : Component, IVehicleInputSource
{
    public TrackLine? track;

    /// <summary>km/h; 0 drives flat out.</summary>
    public float targetSpeed = 80f;

    /// <summary>Metres to the steering point at a standstill, plus this many seconds of travel.</summary>
    public float lookAhead = 6f;
    public float lookAheadTime = 0.45f;

    /// <summary>Sideways grip it plans corners with, in g.</summary>
    public float cornerGrip = 0.8f;

    /// <summary>Deceleration it plans braking with, m/s².</summary>
    public float brakingDecel = 6f;

    /// <summary>Go round again at the end of the line instead of stopping.</summary>
    public bool loop;

    /// <summary>Boost on long straights, where the vehicle has boost.</summary>
    public bool useBoost;

    /// <summary>Distance along the line reached; -1 before the first step.</summary>
    public float Distance { get; private set; } = -1f;

    /// <summary>The speed it aims for now, km/h.</summary>
    public float DesiredSpeed { get; private set; }

    /// <summary>The end of an open line is reached.</summary>
    public bool Finished { get; private set; }

    public int InputPriority => 10;

    public bool WriteInputs(VehicleController vehicle)
    {
        var line = track;
        if (line == null || line.Count < 2) return false;

        var t = vehicle.Transform;
        var position = t.Position;
        float length = line.Length;
        Distance = line.Project(position, Distance);
        float v = vehicle.ForwardSpeed;

        if (!line.closed && !loop && Distance >= length - 1.5f) Finished = true;
        if (Finished)
        {
            DesiredSpeed = 0f;
            Set(vehicle, 0f, MathF.Abs(v) > 0.3f ? 1f : 0f, 0f, 0f, false);
            if (MathF.Abs(v) <= 0.3f) vehicle.brakeInput = 0f;
            return true;
        }

        // steering: pure pursuit at a point ahead on the line
        float ahead = lookAhead + MathF.Max(v, 0f) * lookAheadTime;
        var target = line.PointAt(Wrap(Distance + ahead, line, length));
        var to = target - position;
        float lx = Vector3.Dot(to, t.Right);
        float lz = Vector3.Dot(to, t.Forward);
        float ld = MathF.Max(MathF.Sqrt(lx * lx + lz * lz), 0.5f);
        float alpha = MathF.Atan2(lx, lz);
        float wheelbase = Wheelbase(vehicle);
        float wheelAngle = MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), ld) * (180f / MathF.PI);
        float fade = Math.Clamp(vehicle.speed / MathF.Max(vehicle.steerFadeSpeed, 1f), 0f, 1f);
        float lockAngle = vehicle.maxSteerAngle + (vehicle.highSpeedSteerAngle - vehicle.maxSteerAngle) * fade;
        float steer = Math.Clamp(wheelAngle / MathF.Max(lockAngle, 1f), -1f, 1f);

        // speed: the least of the target, the corners and limits ahead, and the end of the line
        float cruise = (targetSpeed > 0f ? targetSpeed : vehicle.topSpeed * 1.2f) / 3.6f;
        // a stretch that must be driven faster than the target (a run-up to a long jump) gives its own pace
        cruise = MathF.Max(cruise, line.PaceAt(Distance) / 3.6f);
        float limited = float.MaxValue;
        float horizon = v * v / (2f * brakingDecel) + ahead + 30f;
        int count = line.Count;
        for (int i = 0; i < count; i++)
        {
            float d = line.DistanceAt(i) - Distance;
            if (line.closed || loop) { if (d < 0f) d += length; }
            if (d < 0f || d > horizon) continue;
            float limit = CornerSpeed(line, i);
            float posted = line.SpeedLimit(i);
            if (posted > 0f) limit = MathF.Min(limit, posted / 3.6f);
            if (limit == float.MaxValue) continue;
            float allowed = MathF.Sqrt(limit * limit + 2f * brakingDecel * MathF.Max(0f, d - 2f));
            limited = MathF.Min(limited, allowed);
        }
        if (!line.closed && !loop) limited = MathF.Min(limited, MathF.Sqrt(2f * brakingDecel * MathF.Max(0f, length - 1.5f - Distance)));
        float desired = MathF.Min(cruise, limited);
        DesiredSpeed = desired * 3.6f;

        float error = desired - v;
        float throttle = error > -0.3f ? Math.Clamp(0.35f * error + 0.15f, 0f, 1f) : 0f;
        // above the cruising speed alone (a boost pad, a slope) it coasts as a driver would; it brakes for what lies ahead
        float over = limited - v;
        float brake = over < -1f ? Math.Clamp(-0.25f * over, 0f, 1f) : 0f;
        bool boost = useBoost && vehicle.boostEnabled && error > 6f && MathF.Abs(steer) < 0.15f;
        Set(vehicle, throttle, brake, steer, 0f, boost);
        return true;
    }

    private static float Wrap(float d, TrackLine line, float length) => line.closed && length > 0f ? d % length : d;

    private static void Set(VehicleController v, float throttle, float brake, float steer, float handbrake, bool boost)
    {
        v.throttleInput = throttle;
        v.brakeInput = brake;
        v.steerInput = steer;
        v.handbrakeInput = handbrake;
        v.boostInput = boost ? 2f : 1f;
    }

    private float CornerSpeed(TrackLine line, int i)
    {
        int n = line.Count;
        if (!line.closed && (i == 0 || i == n - 1)) return float.MaxValue;
        var a = line.Point(i - 1);
        var b = line.Point(i);
        var c = line.Point(i + 1);
        var d1 = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var d2 = new Vector3(c.X - b.X, 0f, c.Z - b.Z);
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-3f || l2 < 1e-3f) return float.MaxValue;
        float cos = Math.Clamp(Vector3.Dot(d1, d2) / (l1 * l2), -1f, 1f);
        float turn = MathF.Acos(cos);
        if (turn < 0.02f) return float.MaxValue;
        // the circle through the three points: true however unevenly the line's points are spaced
        float twiceArea = MathF.Abs(d1.X * d2.Z - d1.Z * d2.X);
        float radius = l1 * l2 * new Vector3(c.X - a.X, 0f, c.Z - a.Z).Length() / MathF.Max(2f * twiceArea, 1e-9f);
        return MathF.Sqrt(MathF.Max(cornerGrip, 0.05f) * 9.81f * radius);
    }

    private static float Wheelbase(VehicleController v)
    {
        var w = v.Wheels;
        float front = (w[0].Mount.Z + w[1].Mount.Z) * 0.5f;
        float rear = (w[2].Mount.Z + w[3].Mount.Z) * 0.5f;
        return MathF.Max(front - rear, 1f);
    }

    /// <summary>Starts again from the nearest point of the line.</summary>
    public void Restart()
    {
        Distance = -1f;
        Finished = false;
    }
}
