using System.Numerics;

namespace Zorvanta.Platform.Render;

/// <summary>
/// Static meshes of one material in one chunk of space, merged into a single mesh in world
/// coordinates with the material's tiling and offset baked into its texture coordinates.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<(MeshRenderer Renderer, int SubMesh)> _sources = new();
    private Mesh? _mesh;

    internal StaticBatch(MeshCombiner owner, Material material, (int X, int Z) cell)
    {
        Owner = owner;
        Material = material;
        Cell = cell;
    }

    public MeshCombiner Owner { get; }
    public Material Material { get; }

    /// <summary>The chunk of the ground grid this batch covers.</summary>
    public (int X, int Z) Cell { get; }

    /// <summary>The merged mesh, rebuilt when a source has left the batch.</summary>
    public Mesh Mesh => _mesh == null || IsDirty ? Rebuild() : _mesh;

    public Bounds Bounds => Mesh.Bounds;

    internal bool IsDirty { get; set; }

    internal int SourceCount => _sources.Count;

    internal int VertexCount { get; private set; }

    internal IEnumerable<MeshRenderer> Renderers
    {
        get
        {
            foreach (var (r, _) in _sources) yield return r;
        }
    }

    internal void Add(MeshRenderer renderer, int subMesh, int vertices)
    {
        _sources.Add((renderer, subMesh));
        VertexCount += vertices;
        IsDirty = true;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (_sources.RemoveAll(s => s.Renderer == renderer) > 0) IsDirty = true;
    }

    private Mesh Rebuild()
    {
        var b = new MeshBuilder();
        var scale = Material.MainTextureScale;
        var offset = Material.MainTextureOffset;
        foreach (var (r, sub) in _sources)
        {
            if (r.mesh == null) continue;
            int first = b.VertexCount;
            b.Append(r.mesh, r.Transform.LocalToWorld, Engine.Color.White, sub);
            if (scale != Vector2.One || offset != Vector2.Zero) b.TransformUvs(first, scale, offset);
        }
        _mesh = b.Build($"batch {Material.Name} ({Cell.X}, {Cell.Z})");
        VertexCount = _mesh.VertexCount;
        IsDirty = false;
        return _mesh;
    }

    /// <summary>The highest upward-facing surface of this batch straight below <paramref name="from"/>, within <paramref name="maxDrop"/>.</summary>
    public bool RaycastDown(Vector3 from, float maxDrop, out float hitY, out Vector3 normal)
    {
        hitY = float.NegativeInfinity;
        normal = Vector3.UnitY;
        var b = Bounds;
        if (from.X < b.Min.X || from.X > b.Max.X || from.Z < b.Min.Z || from.Z > b.Max.Z || from.Y < b.Min.Y || from.Y - maxDrop > b.Max.Y) return false;
        var mesh = Mesh;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        bool hit = false;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var c1 = v[idx[i + 1]].Position;
            var c2 = v[idx[i + 2]].Position;
            // quick reject on the ground plane
            if (from.X < MathF.Min(a.X, MathF.Min(c1.X, c2.X)) || from.X > MathF.Max(a.X, MathF.Max(c1.X, c2.X))) continue;
            if (from.Z < MathF.Min(a.Z, MathF.Min(c1.Z, c2.Z)) || from.Z > MathF.Max(a.Z, MathF.Max(c1.Z, c2.Z))) continue;
            var n = Vector3.Cross(c1 - a, c2 - a);
            if (n.Y <= 1e-6f) continue;
            // barycentric test in XZ
            float d = (c1.Z - c2.Z) * (a.X - c2.X) + (c2.X - c1.X) * (a.Z - c2.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float w0 = ((c1.Z - c2.Z) * (from.X - c2.X) + (c2.X - c1.X) * (from.Z - c2.Z)) / d;
            float w1 = ((c2.Z - a.Z) * (from.X - c2.X) + (a.X - c2.X) * (from.Z - c2.Z)) / d;
            float w2 = 1 - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            float y = w0 * a.Y + w1 * c1.Y + w2 * c2.Y;
            if (y > from.Y + 1e-3f || y < from.Y - maxDrop || y <= hitY) continue;
            hitY = y;
            normal = Vector3.Normalize(n);
            hit = true;
        }
        return hit;
    }
}
