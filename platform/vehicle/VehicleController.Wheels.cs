using System.Numerics;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Platform.Vehicle;

// The wheels at work inside the solver's sub-steps: suspension, anti-roll bars, tyres.
public partial class VehicleController
{
    // below this the slip angle is measured against a floor speed, so that a car at rest is calm
    private const float SlipFloorSpeed = 4f;
    private const float BumpStart = 0.85f;

    // the ray looks a little past the tyre, so that a wheel about to land is found in the later sub-steps
    private const float RayMargin = 0.25f;

    private readonly RaycastHit[] _hits = new RaycastHit[4];
    private readonly RaycastHit[] _ground = new RaycastHit[4];
    private readonly bool[] _hasGround = new bool[4];
    private readonly bool[] _hitOk = new bool[4];
    private readonly float[] _antiRoll = new float[4];
    private readonly Vector3[] _visualBase = new Vector3[4];

    void ISubStepListener.OnPhysicsSubStep(float dt, int index)
    {
        var body = Body;
        if (!_ready || body == null || !body.IsInWorld || body.isKinematic || _physics == null || !IsActiveAndEnabled) return;
        body.GetSubstepState(out var p, out var r, out var v, out var w);
        // a state gone bad is the physics world's to put back; pushing it would only spread the NaN
        if (!Finite(p) || !Finite(v) || !Finite(w)) return;
        var up = Vector3.Transform(Vector3.UnitY, r);
        var forward = Vector3.Transform(Vector3.UnitZ, r);
        float mass = body.Rigid!.Mass;
        float corner = mass * 0.25f;
        float omega = MathF.Tau * MathF.Max(suspensionFrequency, 0.1f);
        float k = corner * omega * omega;
        float c = 2f * Math.Clamp(suspensionDamping, 0f, 4f) * MathF.Sqrt(k * corner);
        float travel = MathF.Max(suspensionTravel, 0.01f);
        float radius = MathF.Max(wheelRadius, 0.05f);
        var com = body.centerOfMass;

        for (int i = 0; i < 4; i++)
        {
            var wheel = _wheels[i];
            var mount = p + Vector3.Transform(wheel.Mount - com, r);
            var anchor = mount + up * travel;
            float reach = travel + radius;
            if (index == 0)
            {
                // one ray per wheel and step; the later sub-steps meet the plane it found
                _hasGround[i] = _physics.Raycast(anchor, -up, out _ground[i], reach + RayMargin, groundLayers, QueryTriggers.Ignore, body);
            }
            _hitOk[i] = _hasGround[i] && MeetGround(i, anchor, -up, reach);
            wheel.LastTravel = wheel.Travel;
            wheel.Travel = _hitOk[i] ? Math.Clamp(reach - _hits[i].Distance, 0f, travel * 1.5f) : 0f;
            wheel.IsGrounded = _hitOk[i];
        }
        for (int axle = 0; axle < 4; axle += 2)
        {
            float roll = antiRollStiffness * k * (_wheels[axle].Travel - _wheels[axle + 1].Travel);
            _antiRoll[axle] = roll;
            _antiRoll[axle + 1] = -roll;
        }

        float steer = SteerAngle * (MathF.PI / 180f);
        for (int i = 0; i < 4; i++)
        {
            var wheel = _wheels[i];
            if (!_hitOk[i])
            {
                AirborneWheel(wheel, dt);
                continue;
            }
            ref var hit = ref _hits[i];
            var contact = hit.Point;
            var n = hit.Normal;
            var pointVelocity = v + Vector3.Cross(w, contact - p);
            // on a moving body (a platform, another car) the tyre works against its surface
            if (hit.Body is { } other) pointVelocity -= other.GetPointVelocity(contact);

            // suspension: the spring works along the body's up and pushes along the road's normal,
            // so a car tilted on its springs does not creep
            float x = wheel.Travel;
            float compressing = -Vector3.Dot(pointVelocity, up);
            float spring = k * x;
            if (x > BumpStart * travel) spring += 8f * k * (x - BumpStart * travel);
            float damper = c * compressing * (compressing < 0f ? 1.3f : 1f);
            float load = MathF.Max(0f, spring + damper + _antiRoll[i]);
            load = MathF.Min(load, corner * 9.81f * 12f);
            wheel.SuspensionForce = load;
            wheel.Compression = Math.Clamp(x / travel, 0f, 1f);
            body.ApplySubstepImpulse(n * (load * dt), contact);

            // tyre, in the road's plane
            var heading = wheel.IsFront ? RotateAbout(forward, up, -steer) : forward;
            var along = heading - n * Vector3.Dot(heading, n);
            float len = along.Length();
            if (len < 1e-4f) continue;
            along /= len;
            var side = Vector3.Cross(along, n);
            float vLong = Vector3.Dot(pointVelocity, along);
            float vLat = Vector3.Dot(pointVelocity, side);

            float grip = tyreGrip;
            bool handbraked = !wheel.IsFront && handbrakeInput > 0f;
            float sideways = grip * Math.Clamp(lateralGrip, 0.1f, 2f);
            float latGrip = wheel.IsFront ? sideways : sideways * MathF.Max(rearGripBias, 0.1f);
            if (handbraked) latGrip *= 1f + (handbrakeGrip - 1f) * handbrakeInput;

            float fLong = wheel.DriveForce;
            if (tractionControl)
            {
                float cap = 0.9f * grip * load;
                fLong = Math.Clamp(fLong, -cap, cap);
            }
            float service = antiLock ? MathF.Min(wheel.BrakeForce, 0.92f * grip * load) : wheel.BrakeForce;
            float braking = service + wheel.HandbrakeForce;
            if (braking > 0f) fLong -= braking * Math.Clamp(vLong / 0.5f, -1f, 1f);
            fLong -= 0.012f * load * Math.Clamp(vLong / 2f, -1f, 1f);
            // with the throttle off, a car all but stopped stays stopped (gentle slopes included)
            if (wheel.DriveForce == 0f && EffectiveThrottle < 0.05f && MathF.Abs(vLong) < 1f)
                fLong -= 0.12f * load * Math.Clamp(vLong / 0.2f, -1f, 1f) * (1f - Smooth(0.5f, 1f, MathF.Abs(vLong)));

            float alpha = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), SlipFloorSpeed));
            float t = MathF.Abs(alpha) / (MathF.Max(peakSlipAngle, 0.5f) * (MathF.PI / 180f));
            float shape = t < 1f ? MathF.Sin(t * (MathF.PI / 2f)) : MathF.Max(0.72f, 1f - 0.14f * (t - 1f));
            float fLat = -MathF.Sign(alpha) * latGrip * load * shape;

            // friction circle: longitudinal and lateral share the grip
            float limit = MathF.Max(grip, latGrip) * load;
            float asked = MathF.Sqrt(fLong * fLong + fLat * fLat);
            float skid = 0f;
            float requestedLong = fLong;
            if (asked > limit && asked > 1e-3f)
            {
                float s = limit / asked;
                fLong *= s;
                fLat *= s;
                skid = Math.Clamp((asked / limit - 1f) * 1.5f, 0f, 1f);
            }
            if (t > 1f) skid = MathF.Max(skid, Math.Clamp((t - 1f) * 0.5f, 0f, 1f));
            if (handbraked && MathF.Abs(vLong) > 2f) skid = MathF.Max(skid, handbrakeInput * 0.8f);

            float heightToMass = Vector3.Dot(p - contact, up);
            var at = contact + up * (Math.Clamp(tyreForceHeight, 0f, 1f) * heightToMass);
            body.ApplySubstepImpulse((along * fLong + side * fLat) * dt, at);

            // the wheel's own spin: rolling, plus wheelspin or lock when the tyre gives up
            float rolling = vLong / radius;
            float excess = load > 1f ? (requestedLong - fLong) / (grip * load) : 0f;
            if (braking > load * grip && MathF.Abs(vLong) > 1f && wheel.DriveForce == 0f)
                wheel.SpinSpeed = 0f;
            else
                wheel.SpinSpeed = rolling + excess * 12f;
            wheel.LongitudinalSlip = MathF.Abs(vLong) > 0.5f ? (wheel.SpinSpeed * radius - vLong) / MathF.Abs(vLong) : 0f;
            wheel.LateralSlip = alpha * (180f / MathF.PI);
            wheel.SkidAmount = skid;
            wheel.ContactPoint = contact;
            wheel.ContactNormal = n;
            wheel.Ground = hit.Collider;
        }

        Aerodynamics(body, p, r, up, v, mass, dt);
    }

    // Downforce goes through the tyres on the road only: in the air it would pull the car along
    // its own down axis without limit. Off the ground, drag along the velocity holds the speed.
    private void Aerodynamics(PhysicsBody body, Vector3 p, Quaternion r, Vector3 up, Vector3 v, float mass, float dt)
    {
        float v2 = v.LengthSquared();
        if (!(v2 > 1e-6f)) return;
        int grounded = 0;
        for (int i = 0; i < 4; i++) if (_hitOk[i]) grounded++;
        if (grounded > 0)
        {
            if (!(downforce > 0f)) return;
            // never more than twice the car's weight, however fast a bad frame throws it
            float total = MathF.Min(downforce * v2, 2f * mass * 9.81f);
            float share = total * 0.25f * dt;
            var com = body.centerOfMass;
            for (int i = 0; i < 4; i++)
                if (_hitOk[i]) body.ApplySubstepImpulse(-up * share, p + Vector3.Transform(_wheels[i].Mount - com, r));
            return;
        }
        if (!(airTerminalSpeed > 0f)) return;
        float terminal = airTerminalSpeed / 3.6f;
        // quadratic drag that balances gravity at the terminal speed, whatever the car weighs
        float speed = MathF.Sqrt(v2);
        float decel = 9.81f * v2 / (terminal * terminal);
        // no more than stops the car within the sub-step
        float dv = MathF.Min(decel * dt, speed);
        body.ApplySubstepImpulse(-v / speed * (dv * mass), p);
    }

    private void AirborneWheel(Wheel wheel, float dt)
    {
        wheel.SuspensionForce = 0f;
        wheel.Compression = 0f;
        wheel.SkidAmount = 0f;
        wheel.LongitudinalSlip = 0f;
        wheel.LateralSlip = 0f;
        wheel.Ground = null;
        if (wheel.BrakeForce + wheel.HandbrakeForce > 100f)
        {
            wheel.SpinSpeed *= MathF.Max(0f, 1f - 20f * dt);
        }
        else if (wheel.IsDriven && EffectiveThrottle > 0.05f && _shiftTimer <= 0f)
        {
            // free wheels spin up to the rev limit of the gear
            float limit = maxRpm / (60f / MathF.Tau) / GearRatio(CurrentGear) * (CurrentGear < 0 ? -1f : 1f);
            wheel.SpinSpeed += (limit - wheel.SpinSpeed) * MathF.Min(1f, 3f * EffectiveThrottle * dt);
        }
        else
        {
            wheel.SpinSpeed *= MathF.Max(0f, 1f - 0.4f * dt);
        }
    }

    /// <summary>Where the wheel's ray meets the plane of the ground found at the step's start.</summary>
    private bool MeetGround(int i, Vector3 origin, Vector3 down, float reach)
    {
        ref var g = ref _ground[i];
        float facing = Vector3.Dot(down, g.Normal);
        if (facing > -0.05f) return false;
        float distance = Vector3.Dot(g.Point - origin, g.Normal) / facing;
        if (distance < -0.5f || distance > reach) return false;
        distance = MathF.Max(distance, 0f);
        _hits[i] = new RaycastHit(origin + down * distance, g.Normal, distance, g.Collider);
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 RotateAbout(Vector3 v, Vector3 axis, float radians) =>
        radians == 0f ? v : Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, radians));
}
