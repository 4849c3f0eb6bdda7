using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Desktop.Demos;

/// <summary>What a demo prop does.</summary>
internal enum DemoMotionKind
{
    /// <summary>Turns at <see cref="DemoMotion.Rate"/> degrees per second about its own axes.</summary>
    Spin,
    /// <summary>Swings about its own Z axis by <see cref="DemoMotion.Amount"/> degrees.</summary>
    Swing,
    /// <summary>Rolls back and forth along its own Z axis by <see cref="DemoMotion.Amount"/> metres, like a log of radius 0.6.</summary>
    Roll,
    /// <summary>Scrolls its material's texture along u.</summary>
    Scroll,
    /// <summary>Bursts the particle emitter on the same object every <see cref="DemoMotion.Period"/> seconds.</summary>
    Burst,
}

/// <summary>Makes the demo track's hazards move, as the game's own components will.</summary>
internal sealed class DemoMotion : Component
{
    public DemoMotionKind Kind;
    public Vector3 Rate;
    public float Amount = 1f;
    public float Period = 2f;
    public float Phase;

    private Vector3 _start;
    private Quaternion _rest;
    private Material? _material;
    private ParticleEmitter? _emitter;
    private double _nextBurst;

    protected override void OnStarted()
    {
        _start = Transform.LocalPosition;
        _rest = Transform.LocalRotation;
        if (Kind == DemoMotionKind.Scroll) _material = GetComponent<MeshRenderer>()?.Material;
        _emitter = GetComponent<ParticleEmitter>();
        _nextBurst = Time.TimeSinceStart + Phase;
    }

    protected override void OnFrame()
    {
        float t = (float)Time.TimeSinceStart + Phase;
        float dt = Time.FrameDeltaTime;
        switch (Kind)
        {
            case DemoMotionKind.Spin:
                Transform.Rotate(Rate * dt);
                break;
            case DemoMotionKind.Swing:
                Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Amount * MathF.PI / 180f * MathF.Sin(t * MathF.Tau / Period));
                break;
            case DemoMotionKind.Roll:
                // a log of radius 0.6 turns one radian per 0.6 m rolled
                float z = Amount * MathF.Sin(t * MathF.Tau / Period);
                Transform.LocalPosition = _start + Vector3.Transform(new Vector3(0, 0, z), _rest);
                Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, z / 0.6f);
                break;
            case DemoMotionKind.Scroll:
                if (_material != null) _material.MainTextureOffset = new Vector2(_material.MainTextureOffset.X - dt * Rate.X, 0);
                break;
            case DemoMotionKind.Burst:
                if (_emitter != null && Time.TimeSinceStart >= _nextBurst)
                {
                    _nextBurst += Period;
                    _emitter.Emit(_emitter.Settings.Burst);
                }
                break;
        }
    }
}
