using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// A car on four ray-cast wheels: suspension springs and dampers with anti-roll bars, tyres with a
/// simple slip curve and a friction circle, an engine with a torque curve, an automatic gearbox
/// with reverse, speed-sensitive steering, boost, automatic righting, crash detection and sound
/// slots. Needs a <see cref="PhysicsBody"/> on the same object. The game subclasses it and adds
/// its own behaviour through the protected hooks.
/// </summary>
/// <remarks>
/// Each physics step: inputs (from the live <see cref="IVehicleInputSource"/>, if any), steering,
/// gearbox and engine, righting, the boost step, then <see cref="OnHandlingStep"/>, then the engine
/// sounds. The wheels push the body inside every solver sub-step, so stiff springs stay stable.
/// Gears: <see cref="CurrentGear"/> is -1 in reverse, 0 in first, up to <see cref="TopGear"/>.
/// </remarks>
public partial class VehicleController : ContactComponent, ISubStepListener
{
    // wheels: the objects at each wheel centre with the spring fully out (children named Wheel_FL ... when not set)
    public Transform? wheelFL;
    public Transform? wheelFR;
    public Transform? wheelRL;
    public Transform? wheelRR;
    public float wheelRadius = 0.34f;

    /// <summary>Suspension travel in metres.</summary>
    public float suspensionTravel = 0.28f;

    /// <summary>Natural frequency of each corner, hertz: the spring rate follows the body's mass.</summary>
    public float suspensionFrequency = 1.7f;

    /// <summary>Damping ratio of each corner (1 = critically damped).</summary>
    public float suspensionDamping = 0.5f;

    /// <summary>Anti-roll bar stiffness as a fraction of the spring rate.</summary>
    public float antiRollStiffness = 0.7f;

    /// <summary>Tyre friction coefficient at the peak of the slip curve.</summary>
    public float tyreGrip = 1.4f;

    /// <summary>Slip angle, degrees, at which the tyre grips most.</summary>
    public float peakSlipAngle = 7f;

    /// <summary>Sideways grip as a share of <see cref="tyreGrip"/>: below 1 a tyre that brakes well still slides in corners (a truck's).</summary>
    public float lateralGrip = 1f;

    /// <summary>Rear tyres' sideways grip relative to the front; above 1 the car runs wide rather than spins at the limit.</summary>
    public float rearGripBias = 1.1f;

    /// <summary>Rear grip left with the handbrake fully on, as a fraction.</summary>
    public float handbrakeGrip = 0.45f;

    /// <summary>Where tyre forces act: 0 at the road (rolls most), 1 at the centre of mass's height.</summary>
    public float tyreForceHeight = 0.55f;

    /// <summary>Newtons of downforce per (m/s)², pressed through the wheels that touch the ground.</summary>
    public float downforce = 1.2f;

    /// <summary>
    /// The speed in km/h at which air drag would hold a car falling with its wheels off the
    /// ground; 0 for no air drag. The body's own drag slows it a little more.
    /// </summary>
    public float airTerminalSpeed = 240f;

    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = PhysicsLayers.DefaultRaycastLayers;

    // engine and gearbox
    public DriveType driveType = DriveType.RearWheels;
    public float maxEngineTorque = 300f;
    public float idleRpm = 900f;
    public float maxRpm = 7000f;
    public int gearCount = 5;

    /// <summary>Overall ratios (gearbox times final drive) of the forward gears; empty to derive them from the top speed.</summary>
    public float[] gearRatios = [];

    /// <summary>Top speed in km/h; the engine fades out towards it.</summary>
    public float topSpeed = 160f;
    public float reverseTopSpeed = 35f;
    public float gearShiftTime = 0.2f;

    /// <summary>Engine braking off the throttle, as a fraction of the peak torque.</summary>
    public float engineBraking = 0.2f;

    /// <summary>Total brake force in newtons with the pedal down.</summary>
    public float brakeForce = 12000f;

    /// <summary>Share of the brake force on the front axle.</summary>
    public float brakeBias = 0.6f;
    public float handbrakeForce = 7000f;

    /// <summary>Keeps the drive force within the tyres' grip, so a launch does not spin the car round.</summary>
    public bool tractionControl = true;

    /// <summary>Keeps the brakes just short of locking the wheels (the handbrake still locks them).</summary>
    public bool antiLock = true;

    // steering
    public float maxSteerAngle = 34f;
    public float highSpeedSteerAngle = 5f;

    /// <summary>Speed in km/h from which the steering is down to <see cref="highSpeedSteerAngle"/>.</summary>
    public float steerFadeSpeed = 150f;

    /// <summary>How fast the wheels turn, in full locks per second.</summary>
    public float steerSpeed = 3.5f;

    // boost
    public bool boostEnabled;

    /// <summary>Extra torque with boost fully on (boost input 2), as a fraction.</summary>
    public float boostTorque = 0.8f;

    /// <summary>How much boost raises the top speed, as a fraction.</summary>
    public float boostTopSpeed = 0.12f;

    /// <summary>Closing speed in m/s from which a contact counts as a crash.</summary>
    public float crashSpeed = 6f;

    public bool autoRighting = true;

    // inputs
    public float throttleInput;
    public float brakeInput;

    /// <summary>-1 full left .. 1 full right.</summary>
    public float steerInput;
    public float handbrakeInput;

    /// <summary>A torque multiplier: 1 off, 2 with boost held; boost is on above 1.5.</summary>
    public float boostInput = 1f;

    /// <summary>The speed reading in km/h, written each physics step.</summary>
    public float speed;

    private readonly Wheel[] _wheels =
    [
        new(WheelPosition.FrontLeft), new(WheelPosition.FrontRight), new(WheelPosition.RearLeft), new(WheelPosition.RearRight),
    ];
    private PhysicsSystem? _physics;
    private bool _ready;
    private bool _warned;

    /// <summary>The body the wheels push; null until the controller is enabled on an object that has one.</summary>
    public PhysicsBody? Body { get; private set; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<Wheel> Wheels => _wheels;

    public Wheel Wheel(WheelPosition position) => _wheels[(int)position];

    /// <summary>-1 reverse, 0 first, up to <see cref="TopGear"/>.</summary>
    public int CurrentGear { get; set; }

    public int TopGear => Math.Max(0, GearCount - 1);

    public float EngineRpm { get; set; }

    /// <summary>Seconds the vehicle has been stuck on its side or roof; righting follows past 3 s.</summary>
    public float RightingTimer { get; set; }

    /// <summary>Forward component of the body's velocity in its own frame, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Steering angle of the front wheels in degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>The throttle the engine sees: the brake pedal drives in reverse.</summary>
    public float EffectiveThrottle => CurrentGear < 0 ? brakeInput : throttleInput;

    public float EffectiveBrake => CurrentGear < 0 ? throttleInput : brakeInput;

    public bool IsBoosting { get; private set; }
    public bool IsShifting => _shiftTimer > 0f;
    public bool IsReversing => CurrentGear < 0;

    /// <summary>At least one wheel touches the ground.</summary>
    public bool IsGrounded => GroundedWheelCount > 0;

    public bool AllWheelsGrounded => GroundedWheelCount == 4;

    public int GroundedWheelCount
    {
        get
        {
            int n = 0;
            foreach (var w in _wheels) if (w.IsGrounded) n++;
            return n;
        }
    }

    /// <summary>Closing speed of the last crash, m/s.</summary>
    public float LastCrashSpeed { get; private set; }

    /// <summary>Raised on every contact hard enough to count as a crash, with the closing speed.</summary>
    public event Action<VehicleController, Collision, float>? Crashed;

    protected internal override void OnEnabled()
    {
        Body = GetComponent<PhysicsBody>();
        _physics = World.TryService<PhysicsSystem>();
        _physics?.AddSubStepListener(this);
        var registry = VehicleRegistry.Of(World);
        if (!registry.Vehicles.Contains(this)) registry.Vehicles.Add(this);
        if (Body == null && !_warned)
        {
            _warned = true;
            World.Log.Write($"{GetType().Name} on '{Object.Path}' has no PhysicsBody: it cannot drive");
        }
    }

    protected internal override void OnDisabled()
    {
        _physics?.RemoveSubStepListener(this);
        VehicleRegistry.Of(World).Vehicles.Remove(this);
        IsBoosting = false;
    }

    protected internal override void OnStarted()
    {
        Setup();
        SetupSounds();
    }

    private void Setup()
    {
        if (_ready) return;
        Transform?[] given = [wheelFL, wheelFR, wheelRL, wheelRR];
        string[] names = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
        for (int i = 0; i < 4; i++)
        {
            var t = given[i] ?? Object.FindChild(names[i])?.Transform;
            var w = _wheels[i];
            w.Visual = t;
            w.Mount = t == null ? DefaultMount(i) : Transform.InverseTransformPoint(t.Position);
            _visualBase[i] = t?.LocalPosition ?? Vector3.Zero;
        }
        BuildGearing();
        EngineRpm = idleRpm;
        _ready = true;
    }

    // a wheel without an object goes where a small car's would
    private static Vector3 DefaultMount(int i) => new(i % 2 == 0 ? 0.8f : -0.8f, 0f, i < 2 ? 1.3f : -1.3f);

    protected internal override void OnPhysicsStep()
    {
        if (!_ready) Setup();
        if (Body == null || !Body.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        PullInputs();
        ClampInputs();
        ReadMotion();
        UpdateSteering(dt);
        UpdateGearbox(dt);
        UpdateRighting(dt);
        UpdateEngine(dt);
        if (boostEnabled) BoostStep();
        else IsBoosting = false;
        OnHandlingStep();
        if (GateSounds()) UpdateEngineSounds();
    }

    private void PullInputs()
    {
        // highest priority first; a source may pass
        int ceiling = int.MaxValue;
        var list = Object.Components;
        while (true)
        {
            IVehicleInputSource? best = null;
            int bestPriority = int.MinValue;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not IVehicleInputSource s || !list[i].IsActiveAndEnabled) continue;
                int p = s.InputPriority;
                if (p < ceiling && p > bestPriority) { best = s; bestPriority = p; }
            }
            if (best == null || best.WriteInputs(this)) return;
            ceiling = bestPriority;
        }
    }

    private void ClampInputs()
    {
        throttleInput = Clamp01(throttleInput);
        brakeInput = Clamp01(brakeInput);
        handbrakeInput = Clamp01(handbrakeInput);
        steerInput = float.IsFinite(steerInput) ? Math.Clamp(steerInput, -1f, 1f) : 0f;
        boostInput = float.IsFinite(boostInput) ? Math.Clamp(boostInput, 0f, 4f) : 1f;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private void ReadMotion()
    {
        var v = Body!.Velocity;
        speed = v.Length() * 3.6f;
        ForwardSpeed = Vector3.Dot(v, Transform.Forward);
    }

    private void UpdateRighting(float dt)
    {
        var e = Transform.EulerAngles;
        bool tipped = e.Z > 60f && e.Z < 300f || e.X > 60f && e.X < 300f;
        if (autoRighting && speed < 5f && !Body!.isKinematic && tipped) RightingTimer += dt;
        else RightingTimer = 0f;
        if (RightingTimer > 3f && CanRightAutomatically()) RightVehicle();
    }

    private void BoostStep()
    {
        IsBoosting = boostInput > 1.5f && EffectiveThrottle >= 0.8f || Time.TimeSinceSceneLoad < _boostedUntil;
        OnBoostEffect(IsBoosting);
    }

    private double _boostedUntil = double.NegativeInfinity;

    /// <summary>Shows the boost (flame, sound) for a while without the player's boost, as a boost pad does.</summary>
    public void BoostFor(float seconds) => _boostedUntil = Time.TimeSinceSceneLoad + Math.Max(0f, seconds);

    void ISubStepListener.OnPhysicsStepDone()
    {
        if (Body == null || !Body.IsInWorld || !_ready) return;
        ReadMotion();
        float dt = GameTime.FixedStep;
        foreach (var w in _wheels)
        {
            w.Rpm = w.SpinSpeed * (60f / MathF.Tau);
            w.SpinAngle = Euler.Wrap(w.SpinAngle + w.SpinSpeed * dt * (180f / MathF.PI));
        }
    }

    /// <summary>Puts the drivetrain at rest, as after a reset: speed reading, gear, throttle and wheel spin to 0.</summary>
    public void ResetDrivetrain()
    {
        speed = 0f;
        CurrentGear = 0;
        throttleInput = 0f;
        EngineRpm = idleRpm;
        _shiftTimer = 0f;
        foreach (var w in _wheels) w.SpinSpeed = 0f;
    }

    /// <summary>How many times the vehicle was put somewhere by code; the camera cuts when it changes.</summary>
    public int TeleportCount { get; private set; }

    /// <summary>Moves the vehicle at once (the body follows at the next step) and draws it there straight away.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        TeleportCount++;
        Transform.Position = position;
        Transform.Rotation = rotation;
        Body?.SetPose(Transform.Position, Transform.Rotation, keepPrevious: false);
    }

    // contact callbacks: crash detection here, the rest handed to the hooks

    protected internal sealed override void OnTriggerEnter(Collider other) => OnVehicleTriggerEnter(other);

    protected internal sealed override void OnTriggerExit(Collider other) => OnVehicleTriggerExit(other);

    protected internal sealed override void OnCollisionEnter(Collision collision)
    {
        float impact = collision.ImpactSpeed;
        if (impact >= crashSpeed)
        {
            LastCrashSpeed = impact;
            OnCrash(impact, collision);
            Crashed?.Invoke(this, collision, impact);
        }
        OnVehicleCollisionEnter(collision);
    }

    // hooks for the game

    /// <summary>Runs every physics step right after the boost step: the game's handling step.</summary>
    protected virtual void OnHandlingStep() { }

    /// <summary>Whether to create the sound slots when the vehicle starts.</summary>
    protected virtual bool ShouldCreateSounds() => true;

    /// <summary>Asked before every sound update; while false the vehicle is silent and the skids are muted.</summary>
    protected virtual bool IsSoundAllowed() => true;

    /// <summary>Called with the gate's answer before every sound update; switches every slot by default.</summary>
    protected virtual void OnSoundSwitch(bool on) => SetSoundsEnabled(on);

    /// <summary>Whether the vehicle may right itself now.</summary>
    protected virtual bool CanRightAutomatically() => true;

    /// <summary>Rights a stuck vehicle: upright, same heading, 3 m up; resets the righting timer.</summary>
    protected virtual void RightVehicle()
    {
        var yaw = Transform.EulerAngles.Y;
        Teleport(Transform.Position + new Vector3(0, 3f, 0), Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        if (Body != null) Body.AngularVelocity = Vector3.Zero;
        RightingTimer = 0f;
    }

    /// <summary>Every boost step: on while boost input is above 1.5 with at least 0.8 effective throttle.</summary>
    protected virtual void OnBoostEffect(bool on) { }

    /// <summary>A hard contact; plays the crash sound by default.</summary>
    protected virtual void OnCrash(float impactSpeed, Collision collision) => PlayCrashSound(impactSpeed);

    protected virtual void OnVehicleTriggerEnter(Collider other) { }

    protected virtual void OnVehicleTriggerExit(Collider other) { }

    protected virtual void OnVehicleCollisionEnter(Collision collision) { }
}
