using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>Puts meshes together from quads, boxes and other meshes; for the built-in shapes and batching.</summary>
public sealed class MeshBuilder
{
    private readonly List<MeshVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;

    /// <summary>The vertex colour given to what is added next.</summary>
    public Color Tint { get; set; } = Color.White;

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(new MeshVertex(position, normal, uv, Tint));
        return _vertices.Count - 1;
    }

    public void AddVertex(in MeshVertex v) => _vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A triangle wound to face <paramref name="facing"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 facing)
    {
        var pa = _vertices[a].Position;
        if (Vector3.Dot(Vector3.Cross(_vertices[b].Position - pa, _vertices[c].Position - pa), facing) >= 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>A flat quad; its two triangles are wound to face <paramref name="normal"/> whatever the corner order.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, uv0);
        int b = AddVertex(p1, normal, uv1);
        int c = AddVertex(p2, normal, uv2);
        int d = AddVertex(p3, normal, uv3);
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) >= 0)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }
        else
        {
            AddTriangle(a, c, b);
            AddTriangle(a, d, c);
        }
    }

    /// <summary>
    /// A rectangle around <paramref name="center"/> spanned by two half-axes; texture u runs along
    /// <paramref name="halfU"/> from 0 to <paramref name="uvSize"/>.X, v along <paramref name="halfV"/>.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 halfU, Vector3 halfV, Vector3 normal, Vector2 uvSize)
    {
        AddQuad(center - halfU - halfV, center + halfU - halfV, center + halfU + halfV, center - halfU + halfV,
            new Vector2(0, 0), new Vector2(uvSize.X, 0), new Vector2(uvSize.X, uvSize.Y), new Vector2(0, uvSize.Y), normal);
    }

    /// <summary>A box with flat faces; side faces carry upright textures, top and bottom run u along +Z.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Vector3 X(float s) => Vector3.Transform(Vector3.UnitX * s, rotation);
        Vector3 Y(float s) => Vector3.Transform(Vector3.UnitY * s, rotation);
        Vector3 Z(float s) => Vector3.Transform(Vector3.UnitZ * s, rotation);
        var one = Vector2.One;
        AddFace(center + Y(h.Y), Z(h.Z), X(h.X), Y(1), one);
        AddFace(center - Y(h.Y), Z(h.Z), X(-h.X), Y(-1), one);
        // sides: u runs left to right as seen from outside, v downwards, so pictures stand upright
        AddFace(center + X(h.X), Z(-h.Z), Y(-h.Y), X(1), one);
        AddFace(center - X(h.X), Z(h.Z), Y(-h.Y), X(-1), one);
        AddFace(center + Z(h.Z), X(h.X), Y(-h.Y), Z(1), one);
        AddFace(center - Z(h.Z), X(-h.X), Y(-h.Y), Z(-1), one);
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>Copies a mesh (or one of its sub-meshes) in, moved by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color tint, int subMesh = -1)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        int start = 0, count = indices.Length;
        if (subMesh >= 0)
        {
            start = mesh.SubMeshes[subMesh].IndexStart;
            count = mesh.SubMeshes[subMesh].IndexCount;
        }

        // only the vertices this range uses, so batching one sub-mesh does not drag the others along
        var remap = new Dictionary<int, int>();
        for (int i = start; i < start + count; i++)
        {
            int src = indices[i];
            if (remap.ContainsKey(src)) continue;
            ref readonly var v = ref vertices[src];
            var n = Vector3.TransformNormal(v.Normal, normalMatrix);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            var c = new Color(v.Color.R * tint.R, v.Color.G * tint.G, v.Color.B * tint.B, v.Color.A * tint.A);
            _vertices.Add(new MeshVertex(Vector3.Transform(v.Position, transform), n, v.Uv, c));
            remap[src] = _vertices.Count - 1;
        }
        for (int i = start; i < start + count; i += 3)
        {
            int a = remap[indices[i]], b = remap[indices[i + 1]], c = remap[indices[i + 2]];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>Ends the current sub-mesh; what follows goes into the next one.</summary>
    public void NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    /// <summary>Changes the texture coordinates of the vertices added since <paramref name="firstVertex"/>.</summary>
    public void TransformUvs(int firstVertex, Vector2 scale, Vector2 offset)
    {
        for (int i = firstVertex; i < _vertices.Count; i++)
        {
            var v = _vertices[i];
            v.Uv = v.Uv * scale + offset;
            _vertices[i] = v;
        }
    }

    public Mesh Build(string name)
    {
        var subs = new List<SubMesh>(_subMeshes);
        if (_indices.Count > _subMeshStart || subs.Count == 0) subs.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        return new Mesh(name, _vertices.ToArray(), _indices.ToArray(), subs.ToArray());
    }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _subMeshes.Clear();
        _subMeshStart = 0;
        Tint = Color.White;
    }
}
