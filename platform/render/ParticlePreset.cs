using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>The defaults a particle kind brings; an emitter's own fields override them.</summary>
/// <param name="MaxParticles">Size of the emitter's pool at full quality.</param>
/// <param name="Rate">Particles per second while emitting.</param>
/// <param name="Burst">Particles thrown at once each time the emitter is enabled.</param>
/// <param name="Lifetime">Seconds a particle lives.</param>
/// <param name="Speed">Start speed, metres per second (each particle gets 60..100 % of it).</param>
/// <param name="Spread">Half angle of the cone around the emitting direction, degrees.</param>
/// <param name="Gravity">Downward acceleration, m/s²; negative rises.</param>
/// <param name="Drag">Fraction of speed lost per second.</param>
/// <param name="StartSize">Quad size at birth, metres.</param>
/// <param name="EndSize">Quad size at death, metres.</param>
/// <param name="StartColor">Colour at birth.</param>
/// <param name="EndColor">Colour at death (its alpha fades the particle out).</param>
/// <param name="AlongForward">Emits along the object's forward (+Z); otherwise along its up (+Y).</param>
/// <param name="Additive">Glows (adds its light) instead of covering what is behind.</param>
/// <param name="Inherit">Share of the emitter's own velocity a particle starts with: a flame stays with its car.</param>
/// <param name="Stretch">When above 0, particles are drawn as streaks along the emitter's motion, as long as this many seconds of it.</param>
public readonly record struct ParticlePreset(
    int MaxParticles,
    float Rate,
    int Burst,
    float Lifetime,
    float Speed,
    float Spread,
    float Gravity,
    float Drag,
    float StartSize,
    float EndSize,
    Color StartColor,
    Color EndColor,
    bool AlongForward,
    bool Additive,
    float Inherit,
    float Stretch = 0f)
{
    public static ParticlePreset For(ParticleKind kind) => kind switch
    {
        ParticleKind.BoostFlame => new(64, Rate: 110, Burst: 0, Lifetime: 0.22f, Speed: 6f, Spread: 8f, Gravity: -1.5f, Drag: 1f,
            StartSize: 0.42f, EndSize: 0.1f, StartColor: new(0.45f, 0.62f, 1f, 0.75f), EndColor: new(1f, 0.42f, 0.08f, 0f), AlongForward: true, Additive: true, Inherit: 0.95f),
        ParticleKind.Dust => new(64, Rate: 24, Burst: 0, Lifetime: 1.3f, Speed: 1.6f, Spread: 55f, Gravity: -0.4f, Drag: 1.5f,
            StartSize: 0.5f, EndSize: 1.8f, StartColor: new(0.78f, 0.72f, 0.62f, 0.5f), EndColor: new(0.85f, 0.8f, 0.72f, 0f), AlongForward: false, Additive: false, Inherit: 0.3f),
        ParticleKind.Confetti => new(160, Rate: 0, Burst: 120, Lifetime: 2.6f, Speed: 9f, Spread: 35f, Gravity: 5f, Drag: 1.4f,
            StartSize: 0.22f, EndSize: 0.18f, StartColor: new(1f, 1f, 1f, 1f), EndColor: new(1f, 1f, 1f, 0f), AlongForward: false, Additive: false, Inherit: 0f),
        ParticleKind.Streaks => new(64, Rate: 60, Burst: 0, Lifetime: 0.9f, Speed: 0f, Spread: 0f, Gravity: 0f, Drag: 0f,
            StartSize: 0.09f, EndSize: 0.07f, StartColor: new(1f, 1f, 1f, 0.85f), EndColor: new(0.92f, 0.96f, 1f, 0f), AlongForward: true, Additive: false, Inherit: 0f, Stretch: 0.1f),
        _ => new(64, Rate: 0, Burst: 28, Lifetime: 0.65f, Speed: 7f, Spread: 75f, Gravity: 9.81f, Drag: 0.6f,
            StartSize: 0.16f, EndSize: 0.05f, StartColor: new(1f, 0.95f, 0.7f, 1f), EndColor: new(1f, 0.4f, 0.05f, 0f), AlongForward: false, Additive: true, Inherit: 0.5f),
    };

    /// <summary>The bright flakes confetti picks from.</summary>
    public static ReadOnlySpan<Color> ConfettiPalette => Palette;

    private static readonly Color[] Palette =
    [
        new(0.98f, 0.26f, 0.3f), new(1f, 0.78f, 0.15f), new(0.2f, 0.78f, 0.4f), new(0.22f, 0.55f, 1f), new(0.75f, 0.35f, 0.95f), new(1f, 1f, 1f),
    ];
}
