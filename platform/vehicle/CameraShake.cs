using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// Shakes the chase camera when the car lands hard or crashes. Put it after the
/// <see cref="VehicleCamera"/> on the same object: that one places the camera in the late frame
/// and this adds its offset on top, so the shake never builds up in the camera's own smoothing.
/// </summary>
public sealed class CameraShake : Component
{
    public bool shakeEnabled = true;

    /// <summary>Largest offset in metres and roll in degrees, at full strength.</summary>
    public float maxOffset = 0.35f;
    public float maxRoll = 2.5f;

    /// <summary>Strength lost per second.</summary>
    public float decay = 1.8f;

    /// <summary>A landing after at least this long in the air, falling at least this fast (m/s), shakes.</summary>
    public float minAirTime = 0.25f;
    public float landingSpeed = 4f;

    /// <summary>The falling speed (m/s) and crash speed (m/s) that give full strength.</summary>
    public float fullLandingSpeed = 14f;
    public float fullCrashSpeed = 20f;

    private VehicleCamera? _camera;
    private VehicleController? _watched;
    private float _airTime;
    private float _fallSpeed;
    private float _seed;

    /// <summary>0..1: how hard the camera shakes now.</summary>
    public float Strength { get; private set; }

    /// <summary>The offset added to the camera in the last frame.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Adds to the shake, 0..1.</summary>
    public void Kick(float amount)
    {
        if (!shakeEnabled || !(amount > 0f)) return;
        Strength = MathF.Min(1f, Strength + amount);
    }

    protected internal override void OnStarted() => _camera = GetComponent<VehicleCamera>();

    protected internal override void OnDisabled()
    {
        Watch(null);
        Strength = 0f;
    }

    protected internal override void OnLateFrame()
    {
        var vehicle = _camera?.Following;
        if (vehicle != _watched) Watch(vehicle);
        if (vehicle != null && Time.DeltaTime > 0f) WatchLanding(vehicle, Time.DeltaTime);
        if (!shakeEnabled) Strength = 0f;

        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        Strength = MathF.Max(0f, Strength - decay * dt);
        if (Strength <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        // smooth noise from a few sines: no random source, so a replay shakes alike
        _seed += dt * 23f;
        float k = Strength * Strength;
        var local = new Vector3(Wave(_seed, 1.0f, 0.3f), Wave(_seed, 1.3f, 1.7f), 0f) * (maxOffset * k);
        var rotation = Transform.Rotation;
        Offset = Vector3.Transform(local, rotation);
        Transform.Position += Offset;
        float roll = Wave(_seed, 0.8f, 2.9f) * maxRoll * k;
        Transform.Rotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180f));
    }

    private static float Wave(float t, float f, float phase) =>
        (MathF.Sin(t * f + phase) + 0.5f * MathF.Sin(t * f * 2.3f + phase * 1.7f)) / 1.5f;

    private void Watch(VehicleController? vehicle)
    {
        if (_watched != null) _watched.Crashed -= OnCrashed;
        _watched = vehicle;
        if (vehicle != null) vehicle.Crashed += OnCrashed;
        _airTime = 0f;
        _fallSpeed = 0f;
    }

    private void WatchLanding(VehicleController vehicle, float dt)
    {
        if (!vehicle.IsGrounded)
        {
            _airTime += dt;
            var body = vehicle.Body;
            if (body != null) _fallSpeed = MathF.Max(0f, -body.Velocity.Y);
            return;
        }
        if (_airTime >= minAirTime && _fallSpeed >= landingSpeed)
            Kick(Math.Clamp((_fallSpeed - landingSpeed) / MathF.Max(fullLandingSpeed - landingSpeed, 0.1f), 0.15f, 1f) * 0.8f);
        _airTime = 0f;
        _fallSpeed = 0f;
    }

    private void OnCrashed(VehicleController vehicle, Physics.Collision collision, float speed) =>
        Kick(Math.Clamp(speed / MathF.Max(fullCrashSpeed, 0.1f), 0.2f, 1f));
}
