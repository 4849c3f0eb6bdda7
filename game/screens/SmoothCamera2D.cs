using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Game.Screens;

/// <summary>
/// A camera that glides, without overshooting, to where its target appears at a chosen point of
/// the view: (<see cref="x"/>, <see cref="y"/>) across and up, <see cref="z"/> metres ahead.
/// It keeps its own rotation and only moves.
/// </summary>
public class SmoothCamera2D : Component
{
    public float dampTime = 0.15f;
    private Vector3 velocity;
    public Transform? target;
    public float x;
    public float y;
    public float z = 0.5f;

    /// <summary>The smoothing state: how fast the camera is gliding now.</summary>
    public Vector3 Velocity => velocity;

    protected override void OnStarted() => Object.SetParent(null, keepWorld: true);

    protected override void OnFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var p = target.Position;
        var v = camera.ViewportToWorldPoint(new Vector3(x, y, z));
        var c = Transform.Position;
        var destination = c + (p - v);
        Transform.Position = SmoothDamp(c, destination, ref velocity, dampTime, Time.DeltaTime);
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards
    /// <paramref name="target"/> (the usual polynomial fit of its exponential), never past it.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (!(dt > 0f)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float k = omega * dt;
        float decay = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // a long frame must not carry it beyond the target
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
