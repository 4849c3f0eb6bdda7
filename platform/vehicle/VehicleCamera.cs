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

    /// <summary>Height above the vehicle's origin the chase views look at.</summary>
    public float lookHeight = 1.1f;

    /// <summary>How quickly the chase views swing round behind the vehicle and follow its height, per second.</summary>
    public float headingSharpness = 4f;
    public float heightSharpness = 5f;

    /// <summary>Pulls the camera in front of walls and track between it and the vehicle.</summary>
    public bool avoidGeometry = true;

    Vector3 _heading = Vector3.UnitZ;
    float _height;
    bool _snap = true;

    /// <summary>The vehicle followed in the last frame.</summary>
    public VehicleController? Following { get; private set; }

    /// <summary>The point the camera looked at in the last frame.</summary>
    public Vector3 LookPoint { get; private set; }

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

    bool IsOn(CameraViewMode m) => m switch
    {
        CameraViewMode.Chase => chaseView,
        CameraViewMode.NearChase => nearChaseView,
        _ => hoodView,
    };

    protected internal override void OnLateFrame()
    {
        var vehicle = target != null && target.IsActiveAndEnabled ? target : VehicleRegistry.Of(World).Player();
        if (vehicle == null) return;
        if (vehicle != Following) _snap = true;
        Following = vehicle;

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

        var look = position + new Vector3(0f, lookHeight, 0f) + _heading * 1.5f;
        var eye = position - _heading * distance;
        eye.Y = _height;
        if (avoidGeometry && World.TryService<PhysicsSystem>() is { } physics)
        {
            var toEye = eye - look;
            float length = toEye.Length();
            if (length > 0.01f && physics.Raycast(look, toEye, out var hit, length, PhysicsLayers.DefaultRaycastLayers, QueryTriggers.Ignore, body))
                eye = hit.Point - toEye / length * 0.3f;
        }
        Transform.Position = eye;
        Transform.Rotation = VehicleMath.LookRotation(look - eye, Vector3.UnitY);
        LookPoint = look;
    }
}
