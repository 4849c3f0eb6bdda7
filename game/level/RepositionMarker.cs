using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>
/// Keeps a vehicle's reposition point upright above it, facing the vehicle's heading, so that a
/// reposition puts a car stuck on its side or roof back on its wheels.
/// </summary>
public class RepositionMarker : Component
{
    public float height = 2f;

    protected override void OnLateFrame() => Follow();

    protected override void OnStarted() => Follow();

    void Follow()
    {
        var car = Object.Parent?.Transform;
        if (car == null) return;
        var forward = car.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        // straight up or down the heading is undefined; keep the last one
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-4f) yaw = Transform.EulerAngles.Y * MathF.PI / 180f;
        Transform.Position = car.Position + new Vector3(0f, height, 0f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
