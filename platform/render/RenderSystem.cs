using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// A world's drawing state, which the host reads each frame: the enabled renderers, cameras,
/// lights, particle emitters and static batches, the render settings, the quality level's
/// settings and the screen size.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>What a renderer without materials draws with: a light grey.</summary>
    public static Material DefaultMaterial { get; } = new(new Color(0.8f, 0.8f, 0.8f)) { Name = "default" };

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<MeshCombiner> _combiners = new();
    private readonly List<Camera> _byDepth = new();
    private int _seed;

    private RenderSystem(World world)
    {
        World = world;
        Quality = QualitySettings.For(world.App.QualityLevel);
        world.App.QualityChanged += OnQualityChanged;
        world.Lifecycle.ComponentEnabled += OnEnabled;
        world.Lifecycle.ComponentDisabled += OnDisabled;
    }

    /// <summary>Sets up drawing in a world: its render system and how scene files spell meshes, materials and viewports.</summary>
    public static void Install(World world)
    {
        var system = new RenderSystem(world);
        world.SetService(system);
        system.Json.NamedMaterialsFile = Path.Combine(world.Scenes.Folder, "materials.json");
        world.Values.Register<Mesh>(system.Json.ReadMesh);
        world.Values.Register<Material>(system.Json.ReadMaterial);
        world.Values.RegisterValue<ViewportRect>(RenderJson.ReadRect);
    }

    public World World { get; }

    public RenderSettings Settings { get; } = new();

    /// <summary>The drawing settings of the world's quality level.</summary>
    public QualityProfile Quality { get; private set; }

    /// <summary>The shared meshes and materials that scene files spell.</summary>
    public RenderJson Json { get; } = new();

    /// <summary>The window's drawable size in pixels.</summary>
    public int ScreenWidth => World.Screen.Width;
    public int ScreenHeight => World.Screen.Height;

    /// <summary>Where physics bodies are to be drawn between steps (the world's service); null draws every transform as it is.</summary>
    public IDrawPoseSource? PoseSource => _poseSource ??= World.TryService<IDrawPoseSource>();

    private IDrawPoseSource? _poseSource;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<MeshCombiner> Combiners => _combiners;

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Object.CompareTag(Camera.MainTag)) return c;
            return null;
        }
    }

    /// <summary>The sun: the first enabled light.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The enabled cameras in drawing order: by depth, ties in the order they were enabled.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        _byDepth.Clear();
        foreach (var c in _cameras)
        {
            // insertion keeps equal depths in their order; there are only ever a few cameras
            int at = _byDepth.Count;
            while (at > 0 && _byDepth[at - 1].depth > c.depth) at--;
            _byDepth.Insert(at, c);
        }
        return _byDepth;
    }

    /// <summary>The matrix to draw an object with: between physics steps for bodies, else its transform.</summary>
    public Matrix4x4 DrawMatrix(Transform t)
    {
        var source = PoseSource;
        if (source == null) return t.LocalToWorld;
        float k = World.Time.StepInterpolation;
        var local = Matrix4x4.Identity;
        for (var x = t; x != null; x = x.Parent)
        {
            if (source.TryGetDrawPose(x.Object, k, out var p, out var r))
                return local * Matrix4x4.CreateScale(x.LossyScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            local *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        }
        return local;
    }

    /// <summary>The highest static surface straight below a point, searched in the static batches.</summary>
    public bool TryFindGround(Vector3 from, float maxDrop, out Vector3 point, out Vector3 normal)
    {
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        // indexed loops: this runs per shadow caster per frame, and list interfaces box their enumerators
        for (int i = 0; i < _combiners.Count; i++)
        {
            var batches = _combiners[i].Batches;
            for (int k = 0; k < batches.Count; k++)
            {
                if (batches[k].RaycastDown(from, maxDrop, out var y, out var n) && y > best)
                {
                    best = y;
                    normal = n;
                }
            }
        }
        point = new Vector3(from.X, best, from.Z);
        return best > float.NegativeInfinity;
    }

    internal int NextSeed() => ++_seed;

    private void OnQualityChanged(int level)
    {
        Quality = QualitySettings.For(level);
        foreach (var e in _emitters) e.Resize();
    }

    private void OnEnabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: if (r.Slot < 0) { r.Slot = _renderers.Count; _renderers.Add(r); } break;
            case Camera cam: if (cam.Slot < 0) { cam.Slot = _cameras.Count; _cameras.Add(cam); } break;
            case Light l: if (l.Slot < 0) { l.Slot = _lights.Count; _lights.Add(l); } break;
            case ParticleEmitter e: if (e.Slot < 0) { e.Slot = _emitters.Count; _emitters.Add(e); } break;
            case MeshCombiner m: if (m.Slot < 0) { m.Slot = _combiners.Count; _combiners.Add(m); } break;
        }
    }

    private void OnDisabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                r.CombinedBy?.Release(r);
                Remove(_renderers, r, r.Slot, static (x, s) => x.Slot = s);
                break;
            case Camera cam: RemoveOrdered(_cameras, cam, static (x, s) => x.Slot = s); break;
            case Light l: RemoveOrdered(_lights, l, static (x, s) => x.Slot = s); break;
            case ParticleEmitter e: Remove(_emitters, e, e.Slot, static (x, s) => x.Slot = s); break;
            case MeshCombiner m: Remove(_combiners, m, m.Slot, static (x, s) => x.Slot = s); break;
            case Atmosphere: Settings.Reset(); break;
        }
    }

    // swap with the last: order of renderers does not matter
    private static void Remove<T>(List<T> list, T item, int slot, Action<T, int> setSlot) where T : class
    {
        if (slot < 0 || slot >= list.Count || list[slot] != item) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
        setSlot(item, -1);
    }

    // lights keep their order: the first one is the sun
    private static void RemoveOrdered<T>(List<T> list, T item, Action<T, int> setSlot) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list.RemoveAt(i);
        setSlot(item, -1);
        for (int k = i; k < list.Count; k++) setSlot(list[k], k);
    }
}
