using System.Numerics;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// A solid contact as a component receives it. The physics system reuses these objects: read what
/// you need inside the callback and keep no reference to it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public Engine.SceneObject Object => Collider.Object;

    /// <summary>The other collider's body; null when it is static.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public List<ContactPoint> Contacts { get; } = new();

    /// <summary>
    /// Velocity of the receiving side relative to the other, at the start of the step for an entry
    /// (before the contact stopped anything), after it for stays and exits.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>How fast the two closed on each other along the contact normal; 0 when parting.</summary>
    public float ImpactSpeed
    {
        get
        {
            if (Contacts.Count == 0) return 0f;
            return MathF.Max(0f, -Vector3.Dot(RelativeVelocity, Contacts[0].Normal));
        }
    }
}
