namespace Zorvanta.Platform.Render;

/// <summary>What one quality level means for drawing.</summary>
/// <param name="Level">The engine's quality level, 0..5.</param>
/// <param name="Shadows">How shadows are drawn.</param>
/// <param name="MultiSampleCount">Anti-aliasing samples per pixel; 0 is none.</param>
/// <param name="DrawDistance">Nothing farther than this is drawn, metres.</param>
/// <param name="ParticleScale">Fraction of each emitter's particles that are simulated and drawn.</param>
/// <param name="FogScale">Fog distances are multiplied by this; below 1 the fog closes in to hide the shorter draw distance.</param>
/// <param name="PerPixelLighting">Lighting per pixel instead of per vertex.</param>
public readonly record struct QualityProfile(
    int Level,
    ShadowMode Shadows,
    int MultiSampleCount,
    float DrawDistance,
    float ParticleScale,
    float FogScale,
    bool PerPixelLighting);
