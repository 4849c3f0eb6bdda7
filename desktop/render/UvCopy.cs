using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Render;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// A renderer's own copy of its mesh's vertices with the materials' tiling and offset applied to
/// the texture coordinates: the stock effect has no texture transform. Rewritten only when a
/// material's tiling or offset changes (a scrolling arrow strip: every frame, a few vertices).
/// </summary>
internal sealed class UvCopy : IDisposable
{
    private readonly MeshVertexFormat[] _scratch;
    private readonly Vector2[] _scale;
    private readonly Vector2[] _offset;

    public UvCopy(GraphicsDevice device, GpuMesh mesh)
    {
        Mesh = mesh;
        _scratch = (MeshVertexFormat[])mesh.Source.Clone();
        Buffer = new DynamicVertexBuffer(device, MeshVertexFormat.Declaration, Math.Max(1, _scratch.Length), BufferUsage.WriteOnly);
        _scale = new Vector2[mesh.SubMeshes.Length];
        _offset = new Vector2[mesh.SubMeshes.Length];
        // nothing matches at first, so the first use writes the buffer
        Array.Fill(_scale, new Vector2(float.NaN));
    }

    public GpuMesh Mesh { get; }
    public DynamicVertexBuffer Buffer { get; }
    public long LastUsed { get; set; }

    /// <summary>The scene load that may draw it: kept while that scene is shown, drawn or not.</summary>
    public int PinnedFor { get; set; } = -1;

    /// <summary>Brings the copy up to date with the renderer's materials.</summary>
    public void Update(MeshRenderer renderer, ReadOnlySpan<int> indices)
    {
        bool changed = false;
        var subs = Mesh.SubMeshes;
        for (int s = 0; s < subs.Length; s++)
        {
            var m = renderer.MaterialFor(s);
            if (m.MainTextureScale != _scale[s] || m.MainTextureOffset != _offset[s]) changed = true;
        }
        if (!changed) return;
        var source = Mesh.Source;
        for (int s = 0; s < subs.Length; s++)
        {
            var m = renderer.MaterialFor(s);
            var scale = m.MainTextureScale;
            var offset = m.MainTextureOffset;
            _scale[s] = scale;
            _offset[s] = offset;
            for (int i = subs[s].IndexStart, end = subs[s].IndexStart + subs[s].IndexCount; i < end; i++)
            {
                int v = indices[i];
                var uv = source[v].Uv;
                _scratch[v].Uv = new Microsoft.Xna.Framework.Vector2(uv.X * scale.X + offset.X, uv.Y * scale.Y + offset.Y);
            }
        }
        Buffer.SetData(_scratch, 0, _scratch.Length, SetDataOptions.Discard);
    }

    public void Dispose() => Buffer.Dispose();
}
