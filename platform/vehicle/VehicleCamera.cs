using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// The chase camera: moves its own object after the vehicle in the late frame, from the body's
/// pose interpolated for drawing, so the car never jitters on screen. <see cref="ChangeCamera"/>
/// steps through the views that are switched on.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The vehicle to follow; when empty, the one tagged "Player" (or the first one).</summary>
    public VehicleController? target;

    public CameraViewMode mode = CameraViewMode.Chase;
    public bool chaseView = true;
    public bool nearChaseView = true;
    public bool hoodView = true;

    public float chaseDistance = 7f;
    public float chaseHeight = 2.6f;
    public float nearDistance = 4.8f;
    public float nearHeight = 1.8f;

    /// <summary>Where the hood view sits, in the vehicle's own frame.</summary>
    public Vector3 hoodOffset = new(0f, 1.25f, 0.4f);

    /// <summary>Height above the vehicle's origin of the point the chase views keep in sight.</summary>
    public float lookHeight = 1.1f;

    /// <summary>Height above the vehicle's origin of the point the camera keeps a clear line to: the body's middle, so a rail can't hide the car.</summary>
    public float sightHeight = 0.6f;

    /// <summary>How far ahead of the vehicle, along its own heading, the chase views look.</summary>
    public float lookAhead = 3f;

    /// <summary>How quickly the chase views swing round behind the vehicle and follow its height, per second.</summary>
    public float headingSharpness = 7f;
    public float heightSharpness = 5f;

    /// <summary>Pulls the camera in front of scenery between it and the vehicle.</summary>
    public bool avoidGeometry = true;

    /// <summary>Radius of the sphere swept from the vehicle to the camera: keeps the near plane out of walls.</summary>
    public float clearance = 0.45f;

    /// <summary>Closer than this behind the car, the camera rises over it rather than pressing in.</summary>
    public float minimumReach = 3.5f;

    /// <summary>How quickly a pulled-in camera moves back out once the way is clear, per second.</summary>
    public float pullOutSharpness = 3f;

    private Vector3 _heading = Vector3.UnitZ;
    private float _height;
    private float _reach = float.NaN;
    private float _lift;
    private bool _snap = true;
    private int _teleports;

    /// <summary>The vehicle followed in the last frame.</summary>
    public VehicleController? Following { get; private set; }

    /// <summary>The point the camera looked at in the last frame.</summary>
    public Vector3 LookPoint { get; private set; }

    /// <summary>The point of the vehicle the chase views keep a clear line to, in the last frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>The camera was pulled in front of scenery in the last frame.</summary>
    public bool PulledIn { get; private set; }

    /// <summary>Switches to the next view that is switched on.</summary>
    public void ChangeCamera()
    {
        var next = mode;
        for (int i = 0; i < 3; i++)
        {
            next = (CameraViewMode)(((int)next + 1) % 3);
            if (IsOn(next))
            {
                mode = next;
                break;
            }
        }
        _snap = true;
    }

    /// <summary>Puts the camera straight into place at the next frame, without smoothing.</summary>
    public void Snap() => _snap = true;

    private bool IsOn(CameraViewMode m) => m switch
    {
        CameraViewMode.Chase => chaseView,
        CameraViewMode.NearChase => nearChaseView,
        _ => hoodView,
    };

    protected internal override void OnLateFrame()
    {
        var vehicle = target != null && target.IsActiveAndEnabled ? target : VehicleRegistry.Of(World).Player();
        if (vehicle == null) return;
        // a new vehicle, or the same one put somewhere else (respawn, reposition, restart): cut, don't fly
        if (vehicle != Following || vehicle.TeleportCount != _teleports) _snap = true;
        Following = vehicle;
        _teleports = vehicle.TeleportCount;

        var body = vehicle.Body;
        float alpha = Time.StepInterpolation;
        var position = body != null && body.IsInWorld ? body.InterpolatedPosition(alpha) : vehicle.Transform.Position;
        var rotation = body != null && body.IsInWorld ? body.InterpolatedRotation(alpha) : vehicle.Transform.Rotation;
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        if (!IsOn(mode)) ChangeCamera();

        if (mode == CameraViewMode.Hood)
        {
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
            Transform.Position = position + Vector3.Transform(hoodOffset, rotation);
            Transform.Rotation = VehicleMath.LookRotation(fwd, up);
            LookPoint = Transform.Position + fwd * 10f;
            Pivot = Transform.Position;
            PulledIn = false;
            _snap = true;
            return;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        bool near = mode == CameraViewMode.NearChase;
        float distance = near ? nearDistance : chaseDistance;
        float height = near ? nearHeight : chaseHeight;

        bool snapped = _snap;
        if (_snap)
        {
            _heading = flat;
            _height = position.Y + height;
            _snap = false;
        }
        else
        {
            var h = Vector3.Lerp(_heading, flat, VehicleMath.Follow(headingSharpness, dt));
            _heading = h.LengthSquared() > 1e-6f ? Vector3.Normalize(h) : flat;
            _height += (position.Y + height - _height) * VehicleMath.Follow(heightSharpness, dt);
        }

        var pivot = position + new Vector3(0f, sightHeight, 0f);
        // the eye trails on the smoothed heading; the look leads on the car's own, so a bend's road stays in view
        var look = position + new Vector3(0f, lookHeight, 0f) + flat * lookAhead;
        var eye = position - _heading * distance;
        eye.Y = _height;
        eye = KeepInSight(pivot, eye, body, snapped, dt);
        // risen over the car, it looks at the car rather than past it
        look = Vector3.Lerp(look, position + new Vector3(0f, lookHeight, 0f), _lift);
        Transform.Position = eye;
        Transform.Rotation = VehicleMath.LookRotation(look - eye, Vector3.UnitY);
        LookPoint = look;
        Pivot = pivot;
    }

    /// <summary>
    /// Sweeps a sphere from the pivot to where the eye wants to be: scenery in the way pulls the
    /// camera in at once; it eases back out when the way is clear again. When the way back is
    /// blocked close behind (a rail, a wall), the camera rises over the car instead of pressing
    /// into its boot.
    /// </summary>
    private Vector3 KeepInSight(Vector3 pivot, Vector3 eye, PhysicsBody? body, bool snapped, float dt)
    {
        var toEye = eye - pivot;
        float wanted = toEye.Length();
        PulledIn = false;
        if (!avoidGeometry || wanted < 0.01f || World.TryService<PhysicsSystem>() is not { } physics)
        {
            _reach = wanted;
            _lift = 0f;
            return eye;
        }
        var low = toEye / wanted;
        var back = new Vector3(toEye.X, 0f, toEye.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -_heading;
        var high = Vector3.Normalize(back * 0.7f + Vector3.UnitY * 0.72f);

        float lowClear = Clear(physics, pivot, low, wanted, body);
        float liftTo = 0f;
        if (lowClear < MathF.Min(minimumReach, wanted))
        {
            float highClear = Clear(physics, pivot, high, wanted * 0.8f, body);
            if (highClear > lowClear + 0.5f) liftTo = 1f;
        }
        // up at once, back down gently
        _lift = snapped || liftTo > _lift ? liftTo : _lift + (liftTo - _lift) * VehicleMath.Follow(pullOutSharpness, dt);

        var dir = Vector3.Normalize(Vector3.Lerp(low, high, _lift));
        float length = wanted * (1f - 0.2f * _lift);
        float allowed = Clear(physics, pivot, dir, length, body);
        PulledIn = allowed < length - 0.01f || _lift > 0.01f;
        if (snapped || float.IsNaN(_reach) || allowed < _reach) _reach = allowed;
        else _reach += (MathF.Min(allowed, length) - _reach) * VehicleMath.Follow(pullOutSharpness, dt);
        return pivot + dir * _reach;
    }

    /// <summary>How far a sphere gets from the pivot along a direction, up to a length.</summary>
    private float Clear(PhysicsSystem physics, Vector3 from, Vector3 dir, float length, PhysicsBody? body) =>
        physics.SphereCast(from, clearance, dir, out var hit, length, PhysicsLayers.DefaultRaycastLayers, QueryTriggers.Ignore, body)
            ? MathF.Max(hit.Distance - 0.05f, 0f)
            : length;
}
