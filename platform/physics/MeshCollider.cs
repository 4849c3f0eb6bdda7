using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// A mesh in the object's local space: a triangle mesh for static track pieces, or the convex hull of
/// its vertices when <see cref="convex"/> is set (always used on a dynamic body). Triangles are
/// solid from the side their counter-clockwise winding faces (normal = (b - a) × (c - a)).
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool convex;
    public Vector3[] vertices = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles = [];

    /// <summary>Replaces the mesh, for instance with the vertices of a render mesh, and rebuilds the shapes.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles)
    {
        vertices = meshVertices.ToArray();
        triangles = meshTriangles.ToArray();
        Refresh();
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        if (vertices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = PhysicsConvert.ToJ(placement.Point(vertices[i] + center));

        if (convex || Owner != null || triangles.Length < 3)
        {
            if (!convex && Owner != null)
                World.Log.Write($"MeshCollider on '{Object.Path}' is on a moving body: using its convex hull");
            try { into.Add(new ColliderHullShape(this, placed)); }
            catch (InvalidOperationException) { World.Log.Write($"MeshCollider on '{Object.Path}' has no volume: ignored"); }
            return;
        }

        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"MeshCollider on '{Object.Path}': the triangle list must hold three indices per triangle");
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)placed.Length)
                throw new InvalidOperationException($"MeshCollider on '{Object.Path}': triangle index {index} is outside the {placed.Length} vertices");
        }

        var mesh = new TriangleMesh(placed, triangles, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
