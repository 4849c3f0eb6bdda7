namespace Zorvanta.Platform.Render;

/// <summary>
/// The one place that says what each quality level draws. The game offers three choices and maps
/// them to levels 0, 3 and 5. Anti-aliasing is kept to the top two levels and to four samples: on
/// a software renderer (Mesa's llvmpipe) two samples already halve the frame rate.
/// </summary>
public static class QualitySettings
{
    public const int Lowest = 0;
    public const int Highest = 5;

    private static readonly QualityProfile[] Levels =
    [
        new(0, ShadowMode.Off,    MultiSampleCount: 0, DrawDistance: 220, ParticleScale: 0.25f, FogScale: 0.45f, PerPixelLighting: false),
        new(1, ShadowMode.Blob,   MultiSampleCount: 0, DrawDistance: 300, ParticleScale: 0.5f,  FogScale: 0.6f,  PerPixelLighting: false),
        new(2, ShadowMode.Blob,   MultiSampleCount: 0, DrawDistance: 380, ParticleScale: 0.75f, FogScale: 0.75f, PerPixelLighting: true),
        new(3, ShadowMode.Blob,   MultiSampleCount: 0, DrawDistance: 460, ParticleScale: 1f,    FogScale: 0.9f,  PerPixelLighting: true),
        new(4, ShadowMode.Planar, MultiSampleCount: 2, DrawDistance: 560, ParticleScale: 1f,    FogScale: 1f,    PerPixelLighting: true),
        new(5, ShadowMode.Planar, MultiSampleCount: 4, DrawDistance: 700, ParticleScale: 1f,    FogScale: 1f,    PerPixelLighting: true),
    ];

    /// <summary>The settings of a level; levels outside 0..5 are taken as the nearest one.</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, Lowest, Highest)];
}
