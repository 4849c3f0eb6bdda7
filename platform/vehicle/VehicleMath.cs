using System.Numerics;

namespace Zorvanta.Platform.Vehicle;

internal static class VehicleMath
{
    /// <summary>The rotation that looks along forward with the given up (objects look along +Z, Y up).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.Length();
        if (fl < 1e-6f) return Quaternion.Identity;
        var z = forward / fl;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The share of the way to close this frame so that smoothing does not depend on the frame rate.</summary>
    public static float Follow(float sharpness, float dt) => 1f - MathF.Exp(-MathF.Max(sharpness, 0f) * MathF.Max(dt, 0f));
}
