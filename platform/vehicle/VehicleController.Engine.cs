/*
 * Turns the pedal, steering and handbrake inputs into a steer angle and forces for the four
 * wheels. OnPhysicsStep calls steering, then gearbox, then engine, so the engine works with the
 * gear and shift timer just settled. UpdateEngine leaves its results on the wheels, where the
 * solver's sub-steps read them; the wheel spin those sub-steps write comes back through DrivenSpin
 * to set the engine speed in the next step.
 */
namespace Zorvanta.Platform.Vehicle;

// Steering, the automatic gearbox and the engine.
public partial class VehicleController
{
    private const float Drivetrain = 0.9f;
    private const float RadPerSecToRpm = 60f / MathF.Tau;

    // torque against rpm as a fraction of the peak, at rpm / maxRpm = 0, 0.2, ... 1
    private static readonly float[] TorqueCurve = [0.62f, 0.82f, 0.92f, 1f, 1f, 0.92f];

    /// <summary>
    /// Filled by BuildGearing at setup or on the first GearRatio call, then kept, so later changes
    /// to gearCount or topSpeed leave the gears as they are.
    /// </summary>
    private float[] _ratios = [];
    private float _shiftTimer;
    private float _reverseTimer;

    /// <summary>Forward gears in use.</summary>
    public int GearCount => _ratios.Length > 0 ? _ratios.Length : Math.Clamp(gearCount, 1, 8);

    /// <summary>Overall ratio of a gear (-1 reverse).</summary>
    public float GearRatio(int gear)
    {
        if (_ratios.Length == 0) BuildGearing();
        // Reverse stays positive at 1.1 times first gear; UpdateEngine flips the sign of the
        // force.
        if (gear < 0) return _ratios[0] * 1.1f;
        return _ratios[Math.Min(gear, _ratios.Length - 1)];
    }

    /// <summary>Torque the engine gives at full throttle at an engine speed.</summary>
    public float TorqueAt(float rpm)
    {
        float t = Math.Clamp(rpm / MathF.Max(maxRpm, 1f), 0f, 1f) * (TorqueCurve.Length - 1);
        // The cap keeps i + 1 inside the table at the rev limit. At 3500 of 7000 rpm, t is 2.5, so
        // the result lies halfway between 0.92 and 1, or 0.96 of the peak.
        int i = Math.Min((int)t, TorqueCurve.Length - 2);
        float f = t - i;
        return maxEngineTorque * (TorqueCurve[i] + (TorqueCurve[i + 1] - TorqueCurve[i]) * f);
    }

    private void BuildGearing()
    {
        if (gearRatios.Length > 0)
        {
            _ratios = (float[])gearRatios.Clone();
            return;
        }
        int n = Math.Clamp(gearCount, 1, 8);
        // top gear reaches 92 % of the rev limit at top speed; first is 3.2 times shorter
        float wheelAtTop = MathF.Max(topSpeed, 10f) / 3.6f / MathF.Max(wheelRadius, 0.05f);
        float top = 0.92f * maxRpm / RadPerSecToRpm / wheelAtTop;
        const float spread = 3.2f;
        _ratios = new float[n];
        // Ratios fall by equal factors: five gears give 3.2, 2.39, 1.79, 1.34 and 1 times top. A
        // lone gear takes top directly, as the exponent would be 0 / 0.
        for (int g = 0; g < n; g++)
            _ratios[g] = n == 1 ? top : top * MathF.Pow(spread, (float)(n - 1 - g) / (n - 1));
    }

    private void UpdateSteering(float dt)
    {
        float fade = Math.Clamp(speed / MathF.Max(steerFadeSpeed, 1f), 0f, 1f);
        float lockAngle = maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * fade;
        float target = steerInput * lockAngle;
        float rate = steerSpeed * maxSteerAngle * dt;
        SteerAngle = MoveTowards(SteerAngle, target, rate);
        _wheels[0].SteerAngle = _wheels[1].SteerAngle = SteerAngle;
    }

    private void UpdateGearbox(float dt)
    {
        float v = ForwardSpeed;
        if (CurrentGear >= 0)
        {
            // holding the brake at a standstill engages reverse
            if (brakeInput > 0.1f && throttleInput < 0.1f && v < 0.5f)
            {
                _reverseTimer += dt;
                if (_reverseTimer > 0.1f && v < 0.3f)
                {
                    CurrentGear = -1;
                    _reverseTimer = 0f;
                }
            }
            else
            {
                _reverseTimer = 0f;
            }
        }
        else if (throttleInput > 0.1f && v > -0.5f)
        {
            // In reverse the throttle acts as the brake, so the car must slow to 0.5 m/s before
            // first engages.
            CurrentGear = 0;
        }
        if (CurrentGear > TopGear) CurrentGear = TopGear;

        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
            return;
        }
        if (CurrentGear < 0 || !IsGrounded) return;
        float wheelRpm = MathF.Abs(DrivenSpin()) * RadPerSecToRpm;
        float throttle = EffectiveThrottle;
        // More throttle holds gears longer: shifting up waits for 62 % of maxRpm with the pedal up
        // and 92 % with it down. The gap to the down threshold keeps the box from hunting.
        float up = maxRpm * (0.62f + 0.3f * throttle);
        float down = maxRpm * (0.3f + 0.2f * throttle);
        // The driven wheels' speed must also suit the new gear, so wheel speed rather than the
        // lagging EngineRpm rules out bogging down or over-revving.
        if (CurrentGear < TopGear && EngineRpm > up && wheelRpm * GearRatio(CurrentGear + 1) > idleRpm * 1.2f)
            Shift(CurrentGear + 1);
        else if (CurrentGear > 0 && EngineRpm < down && wheelRpm * GearRatio(CurrentGear - 1) < maxRpm * 0.75f)
            Shift(CurrentGear - 1);
    }

    private void Shift(int gear)
    {
        bool up = gear > CurrentGear;
        CurrentGear = gear;
        _shiftTimer = gearShiftTime;
        OnGearShift(up);
    }

    /// <summary>Average spin of the driven wheels, rad/s.</summary>
    private float DrivenSpin()
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in _wheels)
        {
            if (!IsDrivenWheel(w)) continue;
            sum += w.SpinSpeed;
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    private bool IsDrivenWheel(Wheel w) => driveType switch
    {
        DriveType.FrontWheels => w.IsFront,
        DriveType.AllWheels => true,
        _ => !w.IsFront,
    };

    private void UpdateEngine(float dt)
    {
        float throttle = EffectiveThrottle;
        float ratio = GearRatio(CurrentGear);
        float fromWheels = MathF.Abs(DrivenSpin()) * ratio * RadPerSecToRpm;
        // a slipping clutch lets the engine rev at a standstill in first and in reverse
        float clutch = CurrentGear <= 0 ? idleRpm + (0.45f * maxRpm - idleRpm) * throttle : idleRpm;
        float target = MathF.Max(fromWheels, clutch);
        float rate = target > EngineRpm ? 14f : 7f;
        EngineRpm += (target - EngineRpm) * (1f - MathF.Exp(-rate * dt));
        EngineRpm = Math.Clamp(EngineRpm, idleRpm * 0.8f, maxRpm * 1.04f);

        // Three cases: none during a shift, throttle torque cut at maxRpm, or engine braking that
        // grows from zero at idle to its full share at maxRpm.
        float torque;
        if (_shiftTimer > 0f) torque = 0f;
        else if (throttle > 0.02f) torque = EngineRpm >= maxRpm ? 0f : throttle * TorqueAt(EngineRpm);
        else torque = -engineBraking * maxEngineTorque * Math.Clamp((EngineRpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1f), 0f, 1f);

        bool boosting = boostEnabled && boostInput > 1.5f && throttle >= 0.8f;
        if (boosting && torque > 0f) torque *= 1f + boostTorque * Math.Clamp(boostInput - 1f, 0f, 1f);

        float force = torque * ratio * Drivetrain / MathF.Max(wheelRadius, 0.05f);
        float v = ForwardSpeed;
        if (CurrentGear >= 0)
        {
            float vMax = topSpeed / 3.6f * (boosting ? 1f + boostTopSpeed : 1f);
            // Drive fades over the last 3 % below top speed: at 160 km/h (44.4 m/s) it starts to
            // drop at 43.1 m/s.
            if (force > 0f && v > 0f) force *= Math.Clamp((vMax - v) / (0.03f * vMax), 0f, 1f);
            // Engine braking ends near standstill, or it would push the car backwards.
            if (torque < 0f && v < 0.5f) force = 0f;
        }
        else
        {
            force = -force;
            float vMax = reverseTopSpeed / 3.6f;
            // Both force and v are negative here, so vMax + v is the speed still left before the
            // reverse limit.
            if (force < 0f && v < 0f) force *= Math.Clamp((vMax + v) / (0.1f * vMax), 0f, 1f);
            if (torque < 0f && v > -0.5f) force = 0f;
        }

        int driven = 0;
        foreach (var w in _wheels) if (IsDrivenWheel(w)) driven++;
        float brake = EffectiveBrake * brakeForce;
        // Each wheel gets half its axle's share: 12000 N at a bias of 0.6 gives 3600 N per front
        // wheel and 2400 N per rear.
        float front = brake * Math.Clamp(brakeBias, 0f, 1f) * 0.5f;
        float rear = brake * (1f - Math.Clamp(brakeBias, 0f, 1f)) * 0.5f;
        foreach (var w in _wheels)
        {
            w.IsDriven = IsDrivenWheel(w);
            w.DriveForce = w.IsDriven ? force / driven : 0f;
            w.BrakeForce = w.IsFront ? front : rear;
            w.HandbrakeForce = w.IsFront ? 0f : handbrakeInput * handbrakeForce * 0.5f;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.CopySign(maxDelta, d);
    }
}
