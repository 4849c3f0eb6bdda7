using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Race;

/// <summary>
/// The ghost of the best run: a see-through copy of the car that drove it, moving along the
/// recorded poses with the race clock. It is made of meshes only (no body, no collider, no
/// trigger), so nothing in the level can feel it. It fades out close to the player's car, so the
/// two never blur into one, and goes a little after its own finish.
/// </summary>
public sealed class GhostCar : Component
{
    public const float Opacity = 0.55f;

    /// <summary>Closer than this to the player's car the ghost is not drawn; it is whole from twice as far.</summary>
    public const float FadeDistance = 4f;

    /// <summary>Steps the ghost waits at its finish before it goes.</summary>
    public const int LingerSteps = 75;

    private static readonly string[] WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
    private static readonly Color Tint = Color.Parse("#A8E4FF");

    private GhostRun _run = null!;
    private RaceClock _clock = null!;
    private Material[] _materials = [];
    private Color[] _colours = [];
    private MeshRenderer[] _renderers = [];
    private readonly Transform?[] _wheels = new Transform?[4];
    private readonly Vector3[] _wheelBase = new Vector3[4];
    private float _wheelRadius = 0.34f;
    private float _spin;
    private Vector3 _last;
    private bool _placed;
    private float _shownAlpha = -1f;

    public GhostRun Run => _run;

    /// <summary>The opacity drawn this frame; 0 while hidden.</summary>
    public float Alpha => _shownAlpha < 0 ? 0 : _shownAlpha;

    /// <summary>A ghost of <paramref name="run"/> in the look of <paramref name="vehicle"/>, its car's template.</summary>
    public static GhostCar Create(World world, Template vehicle, GhostRun run, RaceClock clock)
    {
        // the template is copied while switched off, so none of its car comes to life
        var holder = world.CreateObject("Ghost parts", active: false);
        try
        {
            var parts = world.Instantiate(vehicle, Vector3.Zero, Quaternion.Identity, holder);
            var root = world.CreateObject("Ghost");
            var ghost = root.AddComponent<GhostCar>();
            ghost.Build(parts, run, clock);
            return ghost;
        }
        finally
        {
            world.Destroy(holder);
        }
    }

    private void Build(SceneObject parts, GhostRun run, RaceClock clock)
    {
        _run = run;
        _clock = clock;
        var own = new Dictionary<Material, Material>();
        var renderers = new List<MeshRenderer>();
        Copy(parts, Object, own, renderers);
        _renderers = renderers.ToArray();
        _materials = own.Values.ToArray();
        _colours = _materials.Select(m => m.Color).ToArray();
        if (parts.GetComponent<VehicleController>() is { } controller) _wheelRadius = MathF.Max(0.1f, controller.wheelRadius);
        for (int i = 0; i < 4; i++)
        {
            _wheels[i] = Object.FindChild(WheelNames[i])?.Transform;
            if (_wheels[i] is { } w) _wheelBase[i] = w.LocalPosition;
        }
        Place();
    }

    private void Copy(SceneObject from, SceneObject to, Dictionary<Material, Material> own, List<MeshRenderer> renderers)
    {
        if (from.GetComponent<MeshRenderer>() is { mesh: not null } source)
        {
            var r = to.AddComponent<MeshRenderer>();
            r.mesh = source.mesh;
            r.castShadows = false;
            r.receiveShadows = false;
            r.isStatic = false;
            r.materials = source.materials.Select(m => GhostLook(m, own)).ToArray();
            renderers.Add(r);
        }
        foreach (var child in from.Children)
        {
            if (!child.ActiveSelf) continue;
            var o = World.CreateObject(child.Name, to);
            o.Transform.LocalPosition = child.Transform.LocalPosition;
            o.Transform.LocalRotation = child.Transform.LocalRotation;
            o.Transform.LocalScale = child.Transform.LocalScale;
            Copy(child, o, own, renderers);
        }
    }

    // the car's own colours, paled and see-through: it reads as that car, and as not really there
    private static Material GhostLook(Material m, Dictionary<Material, Material> own)
    {
        if (own.TryGetValue(m, out var g)) return g;
        g = m.Clone();
        g.Name = "ghost " + m.Name;
        g.Color = Color.Lerp(m.Color, Tint, 0.6f).WithAlpha(Opacity);
        // lit from within: the same pale glow in sun and shade, like nothing else on the track
        g.Emissive = true;
        own[m] = g;
        return g;
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        double at = _clock.GhostPlayhead;
        _run.PoseAt(at, out var position, out var rotation, out int sample, out float blend);
        Transform.SetPositionAndRotation(position, rotation);

        int next = Math.Min(sample + 1, _run.Count - 1);
        float steer = _run.SteerDegrees(sample) + (_run.SteerDegrees(next) - _run.SteerDegrees(sample)) * blend;
        // the wheels roll with the ghost's own travel: what the tyres did is not kept
        if (_placed && (_run.Flags(next) & GhostRun.Cut) == 0)
            _spin = Euler.Wrap(_spin + Vector3.Dot(position - _last, Transform.Forward) / _wheelRadius * (180f / MathF.PI));
        _last = position;
        _placed = true;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w == null) continue;
            float travel = _run.WheelTravel(sample, i) + (_run.WheelTravel(next, i) - _run.WheelTravel(sample, i)) * blend;
            w.LocalPosition = _wheelBase[i] + new Vector3(0f, travel, 0f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i < 2 ? -steer * (MathF.PI / 180f) : 0f);
            w.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * (MathF.PI / 180f));
        }

        float alpha = at > _run.Count - 1 + LingerSteps ? 0f : Opacity * Closeness(position);
        if (MathF.Abs(alpha - _shownAlpha) < 0.005f) return;
        _shownAlpha = alpha;
        for (int i = 0; i < _materials.Length; i++) _materials[i].Color = _colours[i].WithAlpha(alpha);
        bool visible = alpha > 0.01f;
        for (int i = 0; i < _renderers.Length; i++) _renderers[i].visible = visible;
    }

    private float Closeness(Vector3 ghost)
    {
        var car = Level.Game_Manager.instance?.current_car;
        if (car == null || car.IsDestroyed) return 1f;
        float d = Vector3.Distance(ghost, car.Transform.Position);
        return Math.Clamp((d - FadeDistance) / FadeDistance, 0f, 1f);
    }
}
