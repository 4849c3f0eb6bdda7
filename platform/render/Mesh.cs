using System.Numerics;

namespace Zorvanta.Platform.Render;

/// <summary>
/// Triangles to draw: vertices, an index list of triangles wound counter-clockwise as seen from
/// the side their normal faces, and one or more sub-meshes that each take a material. A mesh does
/// not change once built, so the host uploads it once.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private readonly MeshVertex[] _vertices;
    private readonly int[] _indices;
    private readonly SubMesh[] _subMeshes;

    public Mesh(string name, MeshVertex[] vertices, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': the index list is not whole triangles ({indices.Length} indices)");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is past its {vertices.Length} vertices");
        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexCount % 3 != 0)
                throw new ArgumentException($"mesh '{name}': sub-mesh {s} does not lie in its index list");
        }

        Name = name;
        _vertices = vertices;
        _indices = indices;
        _subMeshes = subMeshes;
        var b = Bounds.Empty;
        foreach (ref readonly var v in vertices.AsSpan()) b = b.Encapsulate(v.Position);
        Bounds = b;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Unique per mesh in the process; the host keys its buffers by the mesh itself.</summary>
    public int Id { get; }

    public ReadOnlySpan<MeshVertex> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    public ReadOnlySpan<SubMesh> SubMeshes => _subMeshes;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    public override string ToString() => $"{Name} ({_vertices.Length} vertices, {TriangleCount} triangles)";

    /// <summary>The normal a triangle's winding gives (not the stored vertex normals).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = _vertices[_indices[triangle * 3]].Position;
        var b = _vertices[_indices[triangle * 3 + 1]].Position;
        var c = _vertices[_indices[triangle * 3 + 2]].Position;
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }
}
