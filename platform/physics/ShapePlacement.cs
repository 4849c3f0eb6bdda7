using System.Numerics;

namespace Zorvanta.Platform.Physics;

/// <summary>Where a collider's own frame sits in the frame of the Jitter2 body that carries its shapes.</summary>
internal readonly record struct ShapePlacement(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>A point of the collider object's local space (unscaled units) in body space.</summary>
    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>True when a shape centred at this local point needs no transform around it.</summary>
    public bool IsCentred(Vector3 localCentre) =>
        Point(localCentre).LengthSquared() < 1e-12f && MathF.Abs(Rotation.W) > 0.999999f;
}
