using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// Draws a mesh with its materials (sub-mesh n takes material n, later sub-meshes the last one).
/// The materials are shared with every renderer that names the same ones, until the game asks for
/// <see cref="Material"/> or <see cref="GetMaterial"/>: then this renderer gets its own copy.
/// </summary>
public sealed class MeshRenderer : Component, IStationary
{
    public Mesh? mesh;

    /// <summary>The shared materials, one per sub-mesh.</summary>
    public Material[] materials = [];

    /// <summary>Casts a blob or planar shadow where the quality level draws them.</summary>
    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>Off hides the mesh and keeps the object and its other components running.</summary>
    public bool visible = true;

    /// <summary>May be merged into its <see cref="MeshCombiner"/>'s static batches; off for geometry that will move.</summary>
    public bool isStatic = true;

    // the copies made for this renderer, valid while materials is still the array they were put in
    private Material[]? _ownArray;
    private bool[] _ownCopies = [];

    /// <summary>The combiner whose static batches now draw this mesh in its place, if any.</summary>
    public MeshCombiner? CombinedBy { get; internal set; }

    public bool IsCombined => CombinedBy != null;

    /// <summary>The transform's version when it was combined: a moved piece leaves its batch.</summary>
    internal int CombinedAtVersion { get; set; }

    /// <summary>Index in the render system's list, kept there so removal does not search.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The first shared material; setting it shares that material again.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials = []; return; }
            OwnArray();
            materials[0] = value;
            _ownCopies[0] = false;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one the first time it is asked for.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set
        {
            CombinedBy?.Release(this);
            OwnArray();
            materials[0] = value;
            _ownCopies[0] = true;
        }
    }

    /// <summary>This renderer's own material <paramref name="index"/> (copied on first access); changing it changes only this renderer.</summary>
    public Material GetMaterial(int index)
    {
        OwnArray();
        if ((uint)index >= (uint)materials.Length) throw new ArgumentOutOfRangeException(nameof(index), $"'{Object.Path}' has {materials.Length} materials");
        if (_ownCopies[index]) return materials[index];
        // a copy may change at any moment, so it can't stay merged into a static batch
        CombinedBy?.Release(this);
        materials[index] = materials[index].Clone();
        _ownCopies[index] = true;
        return materials[index];
    }

    // the array may be shared with other renderers (code can hand one array to many): copy it once
    private void OwnArray()
    {
        if (materials.Length == 0) materials = [RenderSystem.DefaultMaterial];
        if (ReferenceEquals(materials, _ownArray)) return;
        _ownArray = (Material[])materials.Clone();
        _ownCopies = new bool[_ownArray.Length];
        materials = _ownArray;
    }

    /// <summary>True once this renderer holds a copy of its own that the game may change at any time.</summary>
    public bool HasOwnMaterial
    {
        get
        {
            if (!ReferenceEquals(materials, _ownArray)) return false;
            foreach (var own in _ownCopies)
                if (own) return true;
            return false;
        }
    }

    /// <summary>The material sub-mesh <paramref name="subMesh"/> draws with (without copying it).</summary>
    public Material MaterialFor(int subMesh) =>
        materials.Length == 0 ? RenderSystem.DefaultMaterial : materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>The box around the mesh in the world, where it stands now.</summary>
    public Bounds WorldBounds => mesh == null ? Bounds.Empty : mesh.Bounds.Transform(Transform.LocalToWorld);
}
