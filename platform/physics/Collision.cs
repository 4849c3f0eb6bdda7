using System.Numerics;

namespace Zorvanta.Platform.Physics;

/// <summary>A solid contact as a component receives it.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public Engine.SceneObject Object => Collider.Object;
    public List<ContactPoint> Contacts { get; } = new();
    public Vector3 RelativeVelocity { get; internal set; }
}
