using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Material = Zorvanta.Platform.Render.Material;
using Mesh = Zorvanta.Platform.Render.Mesh;

namespace Zorvanta.Desktop.Render;

// Uploads never happen between draw calls: a buffer or texture made mid-pass rebinds GL state
// behind MonoGame's back (a new index buffer stays bound while MonoGame believes the last one
// is), and a first upload or a first shader variant in the middle of a level is a visible hitch.
// So each frame first uploads whatever became visible, and a new scene is uploaded whole. Its
// first frame builds the shader variants it shows; the frames after it draw the rest of the
// scene unseen, a few new variants a frame, so the driver has built all it will need early on.
public sealed partial class SceneRenderer
{
    private int _preparedGeneration = -1;
    private RenderSystem? _preparedSystem;
    private bool _warming;
    private long _sceneFirstFrame;
    private bool _warmPending;
    private int _warmBudget;
    private readonly HashSet<(Effect, bool, bool, bool, BlendState, DepthStencilState, RasterizerState)> _warmed = new();
    private readonly Mesh _warmBox = MeshFactory.Box();

    /// <summary>Meshes uploaded and textures painted since the start, for the benchmark's notes.</summary>
    public int Uploads { get; private set; }

    /// <summary>What the last upload was for ("mesh", "tiled copy" or "texture") and whose it was, for the benchmark's notes.</summary>
    public (string Kind, string? Name) LastUpload { get; private set; }

    /// <summary>Draws made unseen to warm the driver up, since the start.</summary>
    public int WarmUps { get; private set; }

    /// <summary>True until every shader variant the scene may need has been drawn once.</summary>
    public bool IsWarmingUp => _warmPending;

    // new variants a frame: each costs the driver a few milliseconds on a software renderer
    private const int WarmVariantsPerFrame = 2;

    private void Prepare(World world, RenderSystem system)
    {
        bool newScene = world.SceneGeneration != _preparedGeneration || system != _preparedSystem;
        if (newScene)
        {
            _sceneFirstFrame = _frame;
            _preparedGeneration = world.SceneGeneration;
            _preparedSystem = system;
            // meshes and materials of objects not yet shown (inactive, or made later from the scene's own spellings)
            foreach (var mesh in system.Json.Meshes) Gpu(mesh).PinnedFor = _preparedGeneration;
            _textures.PaintAhead(system.Json.Materials);
            _textures.PaintAhead(SceneMaterials(system));
            _textures.PaintAhead(HiddenMaterials(world));
            PrepareHidden(world);
        }

        var combiners = system.Combiners;
        for (int c = 0; c < combiners.Count; c++)
        {
            var batches = combiners[c].Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                Gpu(batches[i].Mesh).PinnedFor = _preparedGeneration;
                _textures.For(batches[i].Material, out _);
            }
        }
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == null || r.IsCombined) continue;
            var gpu = Gpu(r.mesh);
            var materials = r.materials;
            for (int m = 0; m < materials.Length; m++) _textures.For(materials[m], out _);
            if (NeedsUvCopy(r)) UvCopyFor(r, gpu);
        }

        if (newScene)
        {
            _warmPending = true;
            _warmed.Clear();
        }
    }

    // Renderers of objects the scene holds switched off (pillars that rise when the car comes):
    // they are uploaded now, with their own tiled copies, and kept, so switching them on costs nothing.
    private void PrepareHidden(World world)
    {
        foreach (var o in world.Objects.All())
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not MeshRenderer r || r.mesh == null || r.IsCombined || r.IsActiveAndEnabled) continue;
                var gpu = Gpu(r.mesh);
                gpu.PinnedFor = _preparedGeneration;
                if (!NeedsUvCopy(r)) continue;
                var copy = UvCopyFor(r, gpu);
                copy.PinnedFor = _preparedGeneration;
                copy.Update(r, r.mesh.Indices);
            }
        }
    }

    private static IEnumerable<Material> HiddenMaterials(World world)
    {
        foreach (var o in world.Objects.All())
        {
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer { IsActiveAndEnabled: false } r)
                    foreach (var m in r.materials) yield return m;
            }
        }
    }

    private IEnumerable<Material> SceneMaterials(RenderSystem system)
    {
        foreach (var c in system.Combiners)
            foreach (var b in c.Batches) yield return b.Material;
        foreach (var r in system.Renderers)
            foreach (var m in r.materials) yield return m;
    }

    // Every renderer, batch, material and particle pass of the scene drawn into one pixel, with
    // the states the real frames use: the driver compiles its shader variants now, not on the
    // frame that first shows the object.
    private void WarmUp(RenderSystem system)
    {
        var cameras = system.CamerasByDepth();
        if (!_warmPending || cameras.Count == 0 || _frame == 1) return;
        _warming = true;
        _warmBudget = WarmVariantsPerFrame;
        try
        {
            var saved = _device.Viewport;
            DrawCamera(system, cameras[0], saved.Height, warmUp: true);
            DrawMaterials(system);
            _device.Viewport = saved;
        }
        finally
        {
            _warming = false;
        }
        // the budget was not spent: nothing new is left to build
        if (_warmBudget > 0) _warmPending = false;
    }

    // the scene files' materials on a small mesh, opaque and see-through as each would be drawn
    private void DrawMaterials(RenderSystem system)
    {
        var box = _warmBox;
        var gpu = Gpu(box);
        gpu.PinnedFor = _preparedGeneration;
        _device.SetVertexBuffer(gpu.Vertices);
        _device.Indices = gpu.Indices;
        _device.RasterizerState = RasterizerState.CullClockwise;
        _lit.World = Matrix.Identity;
        foreach (var m in system.Json.Materials) DrawWarm(m, box, gpu);
        DrawWarm(RenderSystem.DefaultMaterial, box, gpu);
    }

    private void DrawWarm(Material m, Mesh box, GpuMesh gpu)
    {
        bool seeThrough = m.IsTransparent;
        _device.BlendState = seeThrough ? SeeThrough : BlendState.Opaque;
        _device.DepthStencilState = seeThrough ? DepthStencilState.DepthRead : _receiver;
        ApplyMaterial(m);
        DrawRange(0, box.Indices.Length, gpu.VertexCount);
    }

    // The driver's variants follow the effect's options and the pipeline's states, not the mesh:
    // one draw of each is enough. Real frames note what they have drawn; a warm-up pass draws
    // only what is new, within its budget.
    private bool NoteVariant()
    {
        var effect = _shadowDrawing ? (Effect)_shadowEffect : _lit;
        var key = (effect, _lit.TextureEnabled, _lit.LightingEnabled && !_shadowDrawing, _lit.FogEnabled,
            _device.BlendState, _device.DepthStencilState, _device.RasterizerState);
        if (!_warming) return _warmed.Add(key) || true;
        if (_warmed.Contains(key) || _warmBudget == 0) return false;
        _warmed.Add(key);
        _warmBudget--;
        WarmUps++;
        return true;
    }

    private GpuMesh Gpu(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuMesh.Upload(_device, mesh);
            _meshes[mesh] = gpu;
            Uploads++;
            LastUpload = ("mesh", mesh.Name);
            ForgetBindings();
        }
        gpu.LastUsed = _frame;
        return gpu;
    }

    private void TextureUploaded()
    {
        Uploads++;
        LastUpload = ("texture", null);
        ForgetBindings();
    }

    // MonoGame skips binding a buffer it believes is bound; after an upload that belief is wrong
    private void ForgetBindings()
    {
        _device.Indices = null;
        _device.SetVertexBuffer(null);
        _device.Textures[0] = null;
    }
}
