using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// A particle effect simulated here, headless, in a pool of fixed size; the host draws the live
/// particles as quads facing the camera. Fields left unset take the defaults of <see cref="kind"/>.
/// The quality level scales the pool and the emission. Particles live in world space and in game
/// time: they freeze while the game is paused.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public ParticleKind kind = ParticleKind.Sparks;

    /// <summary>Emits at <see cref="rate"/> while set; bursts happen on enabling either way.</summary>
    public bool emitting = true;

    public float? rate;
    public int? burst;
    public float? lifetime;
    public float? speed;
    public float? spread;
    public float? gravity;
    public float? drag;
    public float? startSize;
    public float? endSize;
    public Color? startColor;
    public Color? endColor;
    public int? maxParticles;

    /// <summary>Particles start on a ring round the emitting axis, between these radii (metres); 0 and 0 for the emitter's point.</summary>
    public float ringInner;
    public float ringOuter;

    private Particle[] _pool = [];
    private int _count;
    private float _emitDebt;
    private uint _random = 0x2545F491;
    private Vector3 _lastPosition;
    private Vector3 _velocity;
    private bool _hasLastPosition;

    internal int Slot { get; set; } = -1;

    /// <summary>The kind's defaults with this emitter's own values laid over them.</summary>
    public ParticlePreset Settings
    {
        get
        {
            var p = ParticlePreset.For(kind);
            return p with
            {
                MaxParticles = Math.Max(1, maxParticles ?? p.MaxParticles),
                Rate = Math.Max(0, rate ?? p.Rate),
                Burst = Math.Max(0, burst ?? p.Burst),
                Lifetime = Math.Max(0.01f, lifetime ?? p.Lifetime),
                Speed = speed ?? p.Speed,
                Spread = Math.Clamp(spread ?? p.Spread, 0, 180),
                Gravity = gravity ?? p.Gravity,
                Drag = Math.Max(0, drag ?? p.Drag),
                StartSize = startSize ?? p.StartSize,
                EndSize = endSize ?? p.EndSize,
                StartColor = startColor ?? p.StartColor,
                EndColor = endColor ?? p.EndColor,
            };
        }
    }

    /// <summary>Glowing particles add their light; the host draws them in a separate pass.</summary>
    public bool Additive => ParticlePreset.For(kind).Additive;

    /// <summary>How many particles the pool holds at the current quality level.</summary>
    public int Capacity => _pool.Length;

    public int Count => _count;

    public ReadOnlySpan<Particle> Live => _pool.AsSpan(0, _count);

    /// <summary>How fast the emitter itself moved over the last frame, m/s, world space.</summary>
    public Vector3 Velocity => _velocity;

    private float QualityScale => World.TryService<RenderSystem>()?.Quality.ParticleScale ?? 1f;

    protected internal override void OnCreated()
    {
        // a different sequence per emitter, the same every run
        _random ^= (uint)(World.TryService<RenderSystem>()?.NextSeed() ?? 1) * 0x9E3779B1u;
        if (_random == 0) _random = 1;
    }

    protected internal override void OnEnabled()
    {
        _hasLastPosition = false;
        _velocity = Vector3.Zero;
        _emitDebt = 0;
        Resize();
        var s = Settings;
        if (s.Burst > 0) Emit(Math.Max(1, (int)MathF.Round(s.Burst * QualityScale)));
    }

    protected internal override void OnDisabled() => _count = 0;

    protected internal override void OnFrame() => Simulate(Time.FrameDeltaTime);

    /// <summary>Sizes the pool for the current quality level (only when that changes its size).</summary>
    public void Resize()
    {
        int capacity = Math.Max(1, (int)MathF.Round(Settings.MaxParticles * QualityScale));
        if (capacity == _pool.Length) return;
        var pool = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_pool, pool, _count);
        _pool = pool;
    }

    /// <summary>Throws up to <paramref name="count"/> particles now; those that don't fit in the pool are dropped.</summary>
    public void Emit(int count)
    {
        var s = Settings;
        var p = Transform.Position;
        EmitAlong(count, s, p, p, 0f);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Ages, moves and retires the particles and emits new ones; the engine calls it once per frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0) return;
        if (_pool.Length == 0) Resize();
        var s = Settings;
        float keep = MathF.Max(0f, 1f - s.Drag * deltaTime);
        for (int i = 0; i < _count;)
        {
            ref var q = ref _pool[i];
            q.Age += deltaTime;
            if (q.Age >= q.Lifetime)
            {
                q = _pool[--_count];
                continue;
            }
            q.Velocity *= keep;
            q.Velocity.Y -= s.Gravity * deltaTime;
            q.Position += q.Velocity * deltaTime;
            q.Spin += q.SpinRate * deltaTime;
            Shade(ref q, s);
            i++;
        }

        var position = Transform.Position;
        var from = _hasLastPosition ? _lastPosition : position;
        _velocity = (position - from) / deltaTime;
        _lastPosition = position;
        _hasLastPosition = true;
        if (!emitting || s.Rate <= 0) return;
        _emitDebt += s.Rate * QualityScale * deltaTime;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        // spread the frame's particles along the way the emitter moved, each as old as it would be
        EmitAlong(n, s, from, position, deltaTime);
    }

    private void EmitAlong(int count, in ParticlePreset s, Vector3 from, Vector3 to, float span)
    {
        var t = Transform;
        var axis = s.AlongForward ? t.Forward : t.Up;
        var (u, v) = Basis(axis);
        float cosMax = MathF.Cos(s.Spread * MathF.PI / 180f);
        var palette = ParticlePreset.ConfettiPalette;
        bool ring = ringOuter > 0f;
        for (int k = 0; k < count && _count < _pool.Length; k++)
        {
            float along = count == 1 ? 1f : (k + 1f) / count;
            ref var q = ref _pool[_count++];
            float cos = 1f - Next() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = Next() * MathF.Tau;
            var dir = axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
            q.Velocity = dir * (s.Speed * (0.6f + 0.4f * Next())) + _velocity * s.Inherit;
            q.Age = (1f - along) * span;
            q.Position = Vector3.Lerp(from, to, along) + q.Velocity * q.Age;
            if (ring)
            {
                float radius = ringInner + (ringOuter - ringInner) * MathF.Sqrt(Next());
                float turn = Next() * MathF.Tau;
                q.Position += (u * MathF.Cos(turn) + v * MathF.Sin(turn)) * radius;
            }
            q.Lifetime = s.Lifetime * (0.75f + 0.25f * Next());
            q.Tint = kind == ParticleKind.Confetti ? palette[(int)(Next() * palette.Length) % palette.Length] : Color.White;
            q.Spin = Next() * MathF.Tau;
            q.SpinRate = kind == ParticleKind.Confetti ? (Next() - 0.5f) * 12f : 0f;
            Shade(ref q, s);
        }
    }

    private static void Shade(ref Particle q, in ParticlePreset s)
    {
        float life = Math.Clamp(q.Age / q.Lifetime, 0f, 1f);
        var c = Color.Lerp(s.StartColor, s.EndColor, life);
        q.Color = new Color(c.R * q.Tint.R, c.G * q.Tint.G, c.B * q.Tint.B, c.A * q.Tint.A);
        q.Size = s.StartSize + (s.EndSize - s.StartSize) * life;
    }

    private static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        return (u, Vector3.Cross(axis, u));
    }

    // xorshift: cheap, allocation-free and repeatable
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
