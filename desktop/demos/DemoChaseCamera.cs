using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Desktop.Demos;

/// <summary>Follows the demo car from behind and above, smoothly.</summary>
internal sealed class DemoChaseCamera : Component
{
    public Transform? Target;
    public float Distance = 9f;
    public float Height = 3.8f;

    private bool _placed;

    protected override void OnLateFrame()
    {
        if (Target == null) return;
        var flat = Target.Forward with { Y = 0 };
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var wanted = Target.Position - flat * Distance + Vector3.UnitY * Height;
        float k = _placed ? 1f - MathF.Exp(-Time.UnscaledDeltaTime * 6f) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        var look = Target.Position + flat * 6f + Vector3.UnitY * 0.8f - Transform.Position;
        Transform.Rotation = LookRotation(look);
    }

    // the rotation that turns +Z to the direction with +Y kept up
    private static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
