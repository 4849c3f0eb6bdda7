using Zorvanta.Platform.Render;

namespace Zorvanta.Desktop.Render;

/// <summary>A see-through sub-mesh waiting to be drawn after the solid ones.</summary>
internal struct TransparentItem(MeshRenderer renderer, int subMesh, System.Numerics.Matrix4x4 world, float distanceSquared)
{
    public MeshRenderer Renderer = renderer;
    public int SubMesh = subMesh;
    public System.Numerics.Matrix4x4 World = world;
    public float DistanceSquared = distanceSquared;

    // a Comparison, not an IComparer: sorting with a comparer makes a new delegate on every call
    public static readonly Comparison<TransparentItem> FarFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
}
