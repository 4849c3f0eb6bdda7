namespace Zorvanta.Platform.Audio;

/// <summary>
/// Engine sound layers: a train of exhaust pulses at one firing rate, one second long, which
/// loops without a seam (a whole number of pulses, written round the buffer) and follows the revs
/// through the source's pitch.
/// </summary>
internal static class EngineSynth
{
    private const int Rate = ClipSynth.EffectRate;

    /// <param name="firingHz">pulses per second at pitch 1; even, so the crank's half-rate rumble loops too</param>
    public static AudioClip Layer(string name, int firingHz, bool onThrottle, uint seed)
    {
        if (firingHz <= 0 || firingHz % 2 != 0) throw new ArgumentOutOfRangeException(nameof(firingHz), "an even, positive firing rate");
        int n = Rate;
        var d = new float[n];
        var rng = new NoiseSource(seed);
        float period = 1f / firingHz;
        // the exhaust resonances; on throttle the pulse is sharper and brighter
        float res1 = onThrottle ? 150f + firingHz * 0.9f : 105f + firingHz * 0.5f;
        float res2 = res1 * 2.7f;
        float decay = period * (onThrottle ? 0.45f : 0.7f);
        float roughness = onThrottle ? 0.45f : 0.25f;
        int pulseLen = Math.Min(n, (int)(decay * 6f * Rate));
        for (int k = 0; k < firingHz; k++)
        {
            float jitter = rng.Next() * 0.04f * period;
            float amp = 1f + 0.18f * rng.Next();
            // a slight imbalance between cylinders gives the engine its lope
            if (k % 2 == 1) amp *= 0.85f;
            int start = ((int)((k * period + jitter) * Rate) + n) % n;
            for (int j = 0; j < pulseLen; j++)
            {
                float t = (float)j / Rate;
                float env = MathF.Exp(-t / decay);
                float s = MathF.Sin(Dsp.TwoPi * res1 * t) + 0.45f * MathF.Sin(Dsp.TwoPi * res2 * t + 0.7f) + roughness * rng.Next();
                d[(start + j) % n] += amp * env * s;
            }
        }
        float half = firingHz / 2;
        for (int i = 0; i < n; i++) d[i] += 0.3f * MathF.Sin(Dsp.TwoPi * half * i / Rate);
        if (!onThrottle)
        {
            // the burble of a closed throttle: sparse pops
            int pops = 14;
            for (int p = 0; p < pops; p++)
            {
                int at = (int)(rng.Unit() * n);
                float size = 0.6f + 0.6f * rng.Unit();
                for (int j = 0; j < 160; j++) d[(at + j) % n] += size * rng.Next() * MathF.Exp(-j / 30f);
            }
        }
        Dsp.CircularLowpass(d, onThrottle ? 3200f : 1300f, Rate);
        Dsp.RemoveDc(d);
        Dsp.Normalize(d, onThrottle ? 0.8f : 0.6f);
        return new AudioClip(name, d, 1, Rate);
    }
}
