using System.Numerics;

namespace Zorvanta.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public Engine.SceneObject Object => Collider.Object;
}
