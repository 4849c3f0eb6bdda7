using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zorvanta.Platform.Physics;

/// <summary>A Jitter2 shape that knows which collider made it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive placed inside its body's frame (offset, rotation, centre-of-mass shift).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>A box centred on its body: keeps Jitter2's exact box ray test (most track pieces are these).</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, float x, float y, float z) : base(x, y, z) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>A sphere centred on its body.</summary>
internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider; kept a triangle so the edge filter still smooths its seams.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>A convex point cloud already expressed in its body's frame.</summary>
internal sealed class ColliderHullShape : PointCloudShape, IColliderShape
{
    public ColliderHullShape(Collider owner, ReadOnlySpan<JVector> vertices) : base(vertices) => Owner = owner;

    public Collider Owner { get; }
}
