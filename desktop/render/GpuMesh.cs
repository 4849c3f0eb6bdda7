using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Render;

namespace Zorvanta.Desktop.Render;

/// <summary>A mesh uploaded once: its vertex and index buffers and its sub-mesh ranges.</summary>
internal sealed class GpuMesh : IDisposable
{
    private GpuMesh(VertexBuffer vertices, IndexBuffer indices, SubMesh[] subMeshes, MeshVertexFormat[] source)
    {
        Vertices = vertices;
        Indices = indices;
        SubMeshes = subMeshes;
        Source = source;
    }

    public VertexBuffer Vertices { get; }
    public IndexBuffer Indices { get; }
    public SubMesh[] SubMeshes { get; }

    /// <summary>The vertices as uploaded, for copies with moved texture coordinates.</summary>
    public MeshVertexFormat[] Source { get; }

    public int VertexCount => Source.Length;

    /// <summary>The frame that last drew it; unused buffers are freed after a while.</summary>
    public long LastUsed { get; set; }

    /// <summary>The scene load that may draw it: kept while that scene is shown, drawn or not.</summary>
    public int PinnedFor { get; set; } = -1;

    public static GpuMesh Upload(GraphicsDevice device, Mesh mesh)
    {
        var src = mesh.Vertices;
        var vertices = new MeshVertexFormat[src.Length];
        for (int i = 0; i < src.Length; i++) vertices[i] = MeshVertexFormat.From(src[i]);
        var vb = new VertexBuffer(device, MeshVertexFormat.Declaration, Math.Max(1, vertices.Length), BufferUsage.WriteOnly);
        if (vertices.Length > 0) vb.SetData(vertices);

        var idx = mesh.Indices;
        IndexBuffer ib;
        if (vertices.Length <= ushort.MaxValue)
        {
            var small = new ushort[Math.Max(3, idx.Length)];
            for (int i = 0; i < idx.Length; i++) small[i] = (ushort)idx[i];
            ib = new IndexBuffer(device, IndexElementSize.SixteenBits, small.Length, BufferUsage.WriteOnly);
            ib.SetData(small);
        }
        else
        {
            var big = new int[Math.Max(3, idx.Length)];
            idx.CopyTo(big);
            ib = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, big.Length, BufferUsage.WriteOnly);
            ib.SetData(big);
        }
        return new GpuMesh(vb, ib, mesh.SubMeshes.ToArray(), vertices);
    }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}
