namespace Zorvanta.Platform.Audio;

/// <summary>
/// How the engine layers follow the revs and the throttle: neighbouring rev layers crossfade
/// (equal power) between the revs they were made at, the on- and off-throttle versions of a
/// layer share its part by the throttle, and each layer's pitch is revs / its own revs.
/// </summary>
public static class EngineSound
{
    public const int LayerCount = 7;

    static readonly float[] BandRpm = [ClipLibrary.IdleRpm, ClipLibrary.LowRpm, ClipLibrary.MediumRpm, ClipLibrary.HighRpm];

    /// <summary>The library clip of each layer, by <see cref="EngineLayer"/>.</summary>
    public static string ClipName(EngineLayer layer) => layer switch
    {
        EngineLayer.Idle => "engine_idle",
        EngineLayer.LowOn => "engine_low_on",
        EngineLayer.LowOff => "engine_low_off",
        EngineLayer.MediumOn => "engine_med_on",
        EngineLayer.MediumOff => "engine_med_off",
        EngineLayer.HighOn => "engine_high_on",
        EngineLayer.HighOff => "engine_high_off",
        _ => throw new ArgumentOutOfRangeException(nameof(layer)),
    };

    /// <summary>The revs a layer was made at: at those revs it plays at pitch 1.</summary>
    public static float LayerRpm(EngineLayer layer) => BandRpm[Band(layer)];

    /// <summary>
    /// Volume (0..1) and pitch of every layer for the given revs and throttle (0..1), written by
    /// <see cref="EngineLayer"/> index. Allocates nothing; called every physics step.
    /// </summary>
    public static void Blend(float rpm, float throttle, Span<float> volumes, Span<float> pitches)
    {
        if (volumes.Length < LayerCount || pitches.Length < LayerCount) throw new ArgumentException("room for every layer");
        if (float.IsNaN(rpm)) rpm = 0f;
        throttle = float.IsNaN(throttle) ? 0f : Math.Clamp(throttle, 0f, 1f);

        Span<float> band = stackalloc float[4];
        band.Clear();
        if (rpm <= BandRpm[0]) band[0] = 1f;
        else if (rpm >= BandRpm[3]) band[3] = 1f;
        else
        {
            int b = 0;
            while (rpm > BandRpm[b + 1]) b++;
            float u = (rpm - BandRpm[b]) / (BandRpm[b + 1] - BandRpm[b]);
            band[b] = MathF.Cos(u * MathF.PI / 2f);
            band[b + 1] = MathF.Sin(u * MathF.PI / 2f);
        }

        float on = MathF.Sqrt(throttle), off = MathF.Sqrt(1f - throttle);
        for (int i = 0; i < LayerCount; i++)
        {
            var layer = (EngineLayer)i;
            int b = Band(layer);
            float share = layer == EngineLayer.Idle ? 1f : IsOn(layer) ? on : off;
            volumes[i] = band[b] * share;
            pitches[i] = Math.Clamp(rpm / BandRpm[b], 0.5f, 2f);
        }
    }

    static int Band(EngineLayer layer) => layer switch
    {
        EngineLayer.Idle => 0,
        EngineLayer.LowOn or EngineLayer.LowOff => 1,
        EngineLayer.MediumOn or EngineLayer.MediumOff => 2,
        _ => 3,
    };

    static bool IsOn(EngineLayer layer) => layer is EngineLayer.LowOn or EngineLayer.MediumOn or EngineLayer.HighOn;
}
