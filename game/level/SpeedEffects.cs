using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// A sense of speed for the scene's chase camera: its field of view widens a little as the car it
/// follows goes faster, and from <see cref="streakSpeed"/> km/h streaks of air rush past, at the
/// quality levels that can afford them (from <see cref="streakQuality"/>).
/// </summary>
public class SpeedEffects : Component
{
    /// <summary>Degrees the field of view widens at <see cref="wideSpeed"/> km/h and above.</summary>
    public float speedFieldOfView = 9f;
    public float wideSpeed = 200f;

    /// <summary>Off for players who asked for reduced motion: the view keeps its width.</summary>
    public bool widen = true;

    public bool streaks = true;
    public float streakSpeed = 100f;
    public int streakQuality = 3;

    private VehicleCamera? _chase;
    private Camera? _lens;
    private ParticleEmitter? _air;
    private float _baseFieldOfView = float.NaN;
    private float _widening;

    /// <summary>The field of view the widening starts from: the camera's own until the player's setting says otherwise.</summary>
    public float BaseFieldOfView
    {
        get => _baseFieldOfView;
        set => _baseFieldOfView = value;
    }

    /// <summary>The streak emitter riding ahead of the camera; null without a chase camera or with streaks off.</summary>
    public ParticleEmitter? Streaks => _air;

    protected override void OnStarted()
    {
        _chase = World.FindComponent<VehicleCamera>();
        if (_chase == null) return;
        _lens = _chase.GetComponent<Camera>();
        if (_lens != null && float.IsNaN(_baseFieldOfView)) _baseFieldOfView = _lens.fieldOfView;
        if (!streaks) return;
        var o = World.CreateObject("SpeedStreaks", _chase.Object);
        // ahead of the eye, so they stream past on every side of the view
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, 20f);
        _air = o.AddComponent<ParticleEmitter>();
        _air.kind = ParticleKind.Streaks;
        _air.emitting = false;
        _air.ringInner = 2.5f;
        _air.ringOuter = 8f;
    }

    protected override void OnLateFrame()
    {
        var car = _chase?.Following;
        float kmh = car != null && float.IsFinite(car.speed) ? car.speed : 0f;
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        if (_lens != null && !float.IsNaN(_baseFieldOfView))
        {
            float target = !widen ? 0f : speedFieldOfView * Math.Clamp(kmh / MathF.Max(wideSpeed, 1f), 0f, 1f);
            _widening += (target - _widening) * (1f - MathF.Exp(-3f * dt));
            _lens.fieldOfView = _baseFieldOfView + _widening;
        }
        if (_air != null)
        {
            int quality = World.TryService<RenderSystem>()?.Quality.Level ?? QualitySettings.Highest;
            float over = (kmh - streakSpeed) / MathF.Max(streakSpeed, 1f);
            _air.emitting = quality >= streakQuality && over > 0f;
            // thicker as the speed climbs, full at twice the threshold
            _air.rate = ParticlePreset.For(ParticleKind.Streaks).Rate * Math.Clamp(0.4f + over, 0f, 1.25f);
        }
    }
}
