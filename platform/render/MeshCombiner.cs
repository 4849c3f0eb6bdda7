using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// Static batching of a hierarchy: at start, merges the static meshes under this object into a
/// few large meshes per material, one set per square chunk of <see cref="chunkSize"/> metres so
/// the host can cull them, and hides the originals from drawing. A mesh is static when its
/// renderer says so and nothing on its object or on the objects between it and the combiner could
/// move it (only renderers and colliders), and none of its materials is see-through; the others
/// keep drawing on their own. A merged piece
/// that is hidden, moved, disabled or given its own material copy leaves its batch.
/// </summary>
public sealed class MeshCombiner : Component, IStationary
{
    /// <summary>Edge of the square chunks of the ground grid, metres.</summary>
    public float chunkSize = 64f;

    /// <summary>Most vertices in one batch, so that 16-bit indices serve.</summary>
    public const int MaxBatchVertices = 65535;

    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _combined = new();

    internal int Slot { get; set; } = -1;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>How many renderers the batches draw for.</summary>
    public int CombinedCount => _combined.Count;

    protected internal override void OnStarted() => Combine();

    protected internal override void OnDisabled() => Uncombine();

    // a static piece that is hidden or moved leaves its batch; checking flags is cheap next to drawing it
    protected internal override void OnLateFrame()
    {
        for (int i = _combined.Count - 1; i >= 0; i--)
        {
            var r = _combined[i];
            if (!r.visible || r.mesh == null || r.Transform.Version != r.CombinedAtVersion) Release(r);
        }
    }

    /// <summary>Merges the static meshes under this object (again, after undoing an earlier merge).</summary>
    public void Combine()
    {
        Uncombine();
        float size = chunkSize > 0 ? chunkSize : 64f;
        var byKey = new Dictionary<(Material, int, int), StaticBatch>();
        foreach (var r in Object.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (!IsStatic(r)) continue;
            var mesh = r.mesh!;
            var center = r.WorldBounds.Center;
            int cx = (int)MathF.Floor(center.X / size), cz = (int)MathF.Floor(center.Z / size);
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                if (mesh.SubMeshes[sub].IndexCount == 0) continue;
                var material = r.MaterialFor(sub);
                if (!byKey.TryGetValue((material, cx, cz), out var batch) || batch.VertexCount + mesh.VertexCount > MaxBatchVertices)
                {
                    batch = new StaticBatch(this, material, (cx, cz));
                    byKey[(material, cx, cz)] = batch;
                    _batches.Add(batch);
                }
                batch.Add(r, sub, mesh.VertexCount);
            }
            r.CombinedBy = this;
            r.CombinedAtVersion = r.Transform.Version;
            _combined.Add(r);
        }
        // build now, at start, rather than on the first frame drawn
        foreach (var b in _batches) _ = b.Mesh;
    }

    /// <summary>Gives every merged renderer back its own drawing and drops the batches.</summary>
    public void Uncombine()
    {
        foreach (var r in _combined) r.CombinedBy = null;
        _combined.Clear();
        _batches.Clear();
    }

    /// <summary>Takes one renderer out of the batches; it draws on its own from now on.</summary>
    public void Release(MeshRenderer renderer)
    {
        if (renderer.CombinedBy != this) return;
        renderer.CombinedBy = null;
        _combined.Remove(renderer);
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            b.Remove(renderer);
            if (b.SourceCount == 0) _batches.RemoveAt(i);
        }
    }

    private bool IsStatic(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled || !r.isStatic || !r.visible || r.mesh == null || r.IsCombined || r.HasOwnMaterial) return false;
        // see-through surfaces are drawn one by one, far to near
        for (int i = 0; i < r.mesh.SubMeshCount; i++)
            if (r.MaterialFor(i).IsTransparent) return false;
        for (var o = r.Object; o != null && o != Object; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is not IStationary) return false;
        }

        return true;
    }
}
