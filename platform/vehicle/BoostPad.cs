using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// A pad on the road that really boosts: a vehicle that drives onto its trigger is kicked along
/// the pad's forward axis and pushed on for a moment, up to a top speed, with its boost flame lit.
/// </summary>
public sealed class BoostPad : ContactComponent
{
    /// <summary>The kick on entering, km/h.</summary>
    public float kick = 20f;

    /// <summary>The push after the kick, m/s², for <see cref="duration"/> seconds.</summary>
    public float push = 6f;

    public float duration = 1.2f;

    /// <summary>No faster than this along the pad, km/h.</summary>
    public float topSpeed = 150f;

    private VehicleController? _vehicle;
    private double _until;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.Object.GetComponentInParent<VehicleController>();
        if (vehicle?.Body == null || vehicle.Body.isKinematic) return;
        var body = vehicle.Body;
        var along = Transform.Forward;
        float now = Vector3.Dot(body.Velocity, along);
        float top = topSpeed / 3.6f;
        float kickTo = MathF.Min(MathF.Max(now, 0f) + kick / 3.6f, top);
        if (kickTo > now) body.AddForce(along * (kickTo - now), ForceMode.VelocityChange);
        _vehicle = vehicle;
        _until = Time.TimeSinceSceneLoad + duration;
        vehicle.BoostFor(duration);
    }

    protected internal override void OnPhysicsStep()
    {
        var vehicle = _vehicle;
        if (vehicle?.Body == null || Time.TimeSinceSceneLoad >= _until || vehicle.IsDestroyed)
        {
            _vehicle = null;
            return;
        }
        var along = Transform.Forward;
        if (Vector3.Dot(vehicle.Body.Velocity, along) < topSpeed / 3.6f)
            vehicle.Body.AddForce(along * push, ForceMode.Acceleration);
    }
}
