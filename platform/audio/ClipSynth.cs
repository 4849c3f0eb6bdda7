/*
 * Fills mono float buffers sample by sample and wraps each in an AudioClip; ClipLibrary holds
 * these methods as factories and runs them when a clip is first needed. A one-off sound takes a
 * buffer from Buffer, computes each sample from its time T(i), then passes through Finish, which
 * cleans and levels the buffer in place. A loop instead hands a per-sample callback to Loop, which
 * renders it so that its end meets its start. Sine uses neither path. Noise sources and filters
 * are created inside each call, and a filter carries state from sample to sample, so samples must
 * be computed in order.
 */
namespace Zorvanta.Platform.Audio;

/// <summary>
/// Makes the game's sounds from nothing but arithmetic: interface effects, impacts, loops for the
/// vehicle and (through <see cref="MusicSynth"/>) the music. Every clip is deterministic.
/// </summary>
public static class ClipSynth
{
    /// <summary>Rate of the effect and vehicle clips; the mixer resamples to the device.</summary>
    public const int EffectRate = 22050;

    /// <summary>A plain sine tone; handy for checking the mixer.</summary>
    public static AudioClip Sine(string name, float frequency, float seconds, int sampleRate = EffectRate, float amplitude = 0.5f)
    {
        // The length is cut down to whole samples. The buffer skips Finish, so the amplitude stays
        // as requested and the ends are not faded.
        var data = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(Dsp.TwoPi * frequency * i / sampleRate);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>The button click: a short bright tick.</summary>
    public static AudioClip Click()
    {
        var d = Buffer(0.06f);
        var noise = new NoiseSource(11);
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            // The three parts die away at different speeds (9, 4 and 1.5 ms), so the noise colours
            // only the strike and the low tone is left last.
            d[i] = 0.6f * MathF.Sin(Dsp.TwoPi * 1750f * t) * MathF.Exp(-t / 0.009f)
                 + 0.35f * MathF.Sin(Dsp.TwoPi * 3500f * t) * MathF.Exp(-t / 0.004f)
                 + 0.3f * noise.Next() * MathF.Exp(-t / 0.0015f);
        }
        return Finish("click", d, 0.6f);
    }

    /// <summary>A soft beep of one pitch (the count of three, two, one).</summary>
    public static AudioClip Beep(string name, float frequency, float seconds = 0.32f)
    {
        var d = Buffer(seconds);
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            // A 6 ms linear rise avoids a hard start. The decay time scales with the length, so a
            // beep of any length has fallen to about 6% (exp(-1/0.35)) by its end.
            float env = Math.Min(1f, t / 0.006f) * MathF.Exp(-t / (seconds * 0.35f));
            d[i] = env * (MathF.Sin(Dsp.TwoPi * frequency * t) + 0.25f * MathF.Sin(Dsp.TwoPi * 2f * frequency * t) + 0.08f * MathF.Sin(Dsp.TwoPi * 3f * frequency * t));
        }
        return Finish(name, d, 0.6f);
    }

    /// <summary>Air rushing past: noise through a band that sweeps up and back down.</summary>
    public static AudioClip Whoosh()
    {
        const float len = 0.7f;
        var d = Buffer(len);
        var noise = new NoiseSource(23);
        var f = new StateVariableFilter();
        for (int i = 0; i < d.Length; i++)
        {
            float u = T(i) / len;
            // Zero at both ends and one in the middle. Squared, it moves the band from 300 Hz up
            // to 2900 Hz and back, and shapes the loudness in step.
            float bell = MathF.Sin(MathF.PI * u);
            f.Process(noise.Next(), 300f + 2600f * bell * bell, 0.9f, EffectRate);
            d[i] = f.Band * bell * bell;
        }
        return Finish("whoosh", d, 0.7f);
    }

    /// <summary>The wrong-way warning: a two-tone alarm, four times.</summary>
    public static AudioClip WrongWay()
    {
        const float tone = 0.15f;
        var d = Buffer(tone * 8);
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            // Index of the current tone: at t = 0.2 s, k is 1 and local is 0.05 s, so the 660 Hz
            // tone is sounding.
            int k = (int)(t / tone);
            float local = t - k * tone;
            float freq = k % 2 == 0 ? 880f : 660f;
            // Each tone rises over 5 ms and falls over 10 ms to zero at its boundary, which hides
            // the jump in phase when the frequency switches.
            float env = Math.Min(1f, local / 0.005f) * Math.Min(1f, (tone - local) / 0.01f);
            float s = 0f;
            // Odd harmonics at 1/h strength approach a square wave. The highest, 7 x 880 = 6160
            // Hz, stays below half of EffectRate, so nothing folds back.
            for (int h = 1; h <= 7; h += 2) s += MathF.Sin(Dsp.TwoPi * freq * h * t) / h;
            d[i] = env * s;
        }
        return Finish("wrong_way", d, 0.55f);
    }

    /// <summary>Three quick rising plucks, for a statistic that counts up.</summary>
    public static AudioClip StatTick()
    {
        float[] notes = [784f, 988f, 1175f];
        var d = Buffer(0.4f);
        for (int n = 0; n < notes.Length; n++)
        {
            // Plucks start 60 ms apart and each rings on to the end of the buffer, so they overlap
            // and must be added, not assigned.
            int start = (int)(n * 0.06f * EffectRate);
            for (int i = start; i < d.Length; i++)
            {
                float t = T(i - start);
                d[i] += MathF.Exp(-t / 0.06f) * Triangle(notes[n] * t);
            }
        }
        return Finish("stat", d, 0.55f);
    }

    /// <summary>Picking up boost: a bright rising sweep with a shimmer.</summary>
    public static AudioClip NosPickUp()
    {
        const float len = 0.6f;
        var d = Buffer(len);
        var noise = new NoiseSource(37);
        double phase1 = 0, phase2 = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            float u = t / len;
            // Rises two octaves, from 400 to 1600 Hz, reaching the top at u = 0.625 and holding
            // there.
            float freq = 400f * MathF.Pow(4f, Math.Min(1f, u * 1.6f));
            // Phase is summed in cycles because the frequency changes: multiplying the current
            // frequency by t would bend the sweep. Double sums, reduced to one cycle before the
            // cast to float, keep precision.
            phase1 += freq / EffectRate;
            phase2 += freq * 1.503f / EffectRate;
            float env = Math.Min(1f, t / 0.02f) * (1f - u) * (1f - u);
            d[i] = env * (MathF.Sin(Dsp.TwoPi * (float)(phase1 % 1.0)) + 0.4f * MathF.Sin(Dsp.TwoPi * (float)(phase2 % 1.0)) + 0.15f * noise.Next());
        }
        return Finish("nos_pickup", d, 0.6f);
    }

    /// <summary>An impact; variants 1..3 differ in weight and ring.</summary>
    public static AudioClip Crash(int variant)
    {
        if (variant is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(variant), "crash variants are 1..3");
        float len = variant switch { 1 => 0.9f, 2 => 0.8f, _ => 1.2f };
        var d = Buffer(len);
        // A different seed per variant gives each crash its own noise.
        var noise = new NoiseSource((uint)(100 + variant));
        var body = new StateVariableFilter();
        float[] ring = variant switch
        {
            1 => [420f, 1130f, 1870f, 2650f],
            2 => [1900f, 3100f, 4300f],
            _ => [230f, 610f, 980f],
        };
        float cutoff = variant switch { 1 => 1400f, 2 => 3200f, _ => 650f };
        // Variant 3 strikes a second time 85 ms after the first.
        float[] hits = variant == 3 ? [0f, 0.085f] : [0f];
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            float s = 0f;
            foreach (var h in hits)
            {
                float th = t - h;
                // A hit that has not begun is skipped; with a negative time its decay would grow
                // above one instead of fading.
                if (th < 0) continue;
                // The thud drops from 135 Hz towards 45 Hz, which reads as a heavy blow.
                float thudFreq = 45f + 90f * MathF.Exp(-th / 0.03f);
                s += 0.9f * MathF.Sin(Dsp.TwoPi * thudFreq * th) * MathF.Exp(-th / 0.12f);
            }
            body.Process(noise.Next(), cutoff, 1.2f, EffectRate);
            s += 1.1f * body.Low * MathF.Exp(-t / (variant == 2 ? 0.35f : 0.22f));
            // Higher partials are quieter but ring longer. Adding k to the phase keeps them from
            // all starting at the same point.
            for (int k = 0; k < ring.Length; k++)
                s += 0.18f / (k + 1) * MathF.Sin(Dsp.TwoPi * ring[k] * t + k) * MathF.Exp(-t / (0.25f + 0.1f * k));
            d[i] = s;
        }
        return Finish("crash" + variant, d, 0.9f);
    }

    /// <summary>Tyres sliding: a squeal over rough noise, as a seamless loop.</summary>
    public static AudioClip Skid() => Loop("skid", 1.5f, 41, (float t, float n, ref StateVariableFilter f) =>
    {
        f.Process(n, 1450f, 0.25f, EffectRate);
        // Every tone must fit the 1.5 s loop in whole cycles: 4 Hz gives 6, 1250 Hz gives 1875 and
        // 6 Hz gives 9. A change to the length or a frequency has to keep this.
        float wobble = 0.6f * MathF.Sin(Dsp.TwoPi * 4f * t);
        float tone = MathF.Sin(Dsp.TwoPi * 1250f * t + wobble) + 0.4f * MathF.Sin(Dsp.TwoPi * 2500f * t + 2f * wobble);
        return 0.6f * f.Band + 0.35f * tone * (0.8f + 0.2f * MathF.Sin(Dsp.TwoPi * 6f * t));
    });

    /// <summary>Wind past the car at speed, as a seamless loop.</summary>
    public static AudioClip Wind() => Loop("wind", 4f, 43, (float t, float n, ref StateVariableFilter f) =>
    {
        // The cutoff swings between 150 and 850 Hz, twice in the 4 s loop; the 0.75 Hz swell below
        // goes round three times.
        float sweep = 500f + 350f * MathF.Sin(Dsp.TwoPi * 0.5f * t);
        f.Process(n, sweep, 0.7f, EffectRate);
        return f.Low * (0.8f + 0.2f * MathF.Sin(Dsp.TwoPi * 0.75f * t));
    });

    /// <summary>The boost's roar: hiss over a low rumble, as a seamless loop.</summary>
    public static AudioClip Boost() => Loop("boost", 2f, 47, (float t, float n, ref StateVariableFilter f) =>
    {
        f.Process(n, 2400f, 0.8f, EffectRate);
        // The 0.3 offset shifts only the phase, so both tones still close after 140 and 280
        // cycles.
        float rumble = MathF.Sin(Dsp.TwoPi * 70f * t) + 0.5f * MathF.Sin(Dsp.TwoPi * 140f * t + 0.3f);
        return 0.7f * f.Low + 0.25f * f.High + 0.3f * rumble;
    });

    /// <summary>Brakes grinding, as a seamless loop.</summary>
    public static AudioClip Brake() => Loop("brake", 1f, 53, (float t, float n, ref StateVariableFilter f) =>
    {
        f.Process(n, 900f, 0.35f, EffectRate);
        return 0.8f * f.Band + 0.12f * MathF.Sin(Dsp.TwoPi * 2100f * t);
    });

    /// <summary>The gearbox whine of reversing, as a seamless loop.</summary>
    public static AudioClip Reverse() => Loop("reverse", 1f, 59, (float t, float n, ref StateVariableFilter f) =>
    {
        f.Process(n, 600f, 1f, EffectRate);
        return 0.5f * MathF.Sin(Dsp.TwoPi * 620f * t) + 0.2f * MathF.Sin(Dsp.TwoPi * 1240f * t) + 0.15f * f.Low;
    });

    /// <summary>The turbo's whistle, as a seamless loop.</summary>
    public static AudioClip Turbo() => Loop("turbo", 1f, 61, (float t, float n, ref StateVariableFilter f) =>
    {
        f.Process(n, 3000f, 0.6f, EffectRate);
        return 0.45f * MathF.Sin(Dsp.TwoPi * 2200f * t) + 0.1f * MathF.Sin(Dsp.TwoPi * 4400f * t) + 0.25f * f.Band;
    });

    /// <summary>The blow-off valve: a short hiss.</summary>
    public static AudioClip BlowOff()
    {
        var d = Buffer(0.5f);
        var noise = new NoiseSource(67);
        var f = new StateVariableFilter();
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            // The cutoff slides from 4000 to 2750 Hz over the half second, so the hiss darkens as
            // it fades.
            f.Process(noise.Next(), 4000f - 2500f * t, 0.8f, EffectRate);
            d[i] = (f.High + 0.5f * f.Band) * Math.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.12f);
        }
        return Finish("blowoff", d, 0.6f);
    }

    /// <summary>A gear change: two quick clunks.</summary>
    public static AudioClip GearShift()
    {
        var d = Buffer(0.18f);
        var noise = new NoiseSource(71);
        var f = new StateVariableFilter();
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            float s = 0f;
            foreach (var h in (ReadOnlySpan<float>)[0f, 0.07f])
            {
                float th = t - h;
                if (th >= 0) s += MathF.Sin(Dsp.TwoPi * 180f * th) * MathF.Exp(-th / 0.015f);
            }
            f.Process(noise.Next(), 1800f, 1f, EffectRate);
            d[i] = s + 0.4f * f.Low * MathF.Exp(-t / 0.03f);
        }
        return Finish("gear_shift", d, 0.6f);
    }

    /// <summary>The starter cranking, then the engine catching.</summary>
    public static AudioClip EngineStart()
    {
        const float crank = 0.7f, len = 1.3f;
        var d = Buffer(len);
        var noise = new NoiseSource(73);
        var f = new StateVariableFilter();
        for (int i = 0; i < d.Length; i++)
        {
            float t = T(i);
            float s;
            if (t < crank)
            {
                // Position within one of 11 chugs per second, as a fraction and not in seconds.
                // The decay below is therefore a quarter of a chug, and the eighth chug is cut
                // short at 0.7 s.
                float local = (t * 11f) % 1f;
                s = 0.5f * MathF.Exp(-local / 0.25f) * (MathF.Sin(Dsp.TwoPi * 95f * t) + 0.5f * noise.Next());
            }
            else
            {
                float u = t - crank;
                float freq = 30f + 25f * MathF.Exp(-u / 0.15f);
                // The sixth power narrows the sine into brief pulses: its midpoint of 0.5 becomes
                // about 0.016. These firings slow from about 55 towards 30 per second.
                float pulse = MathF.Pow(0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * freq * u), 6f);
                f.Process(pulse * (1f + 0.3f * noise.Next()), 700f, 1f, EffectRate);
                // The 20 ms rise starts from zero, so the filtered pulses do not jump in where the
                // cranking stops.
                s = 1.6f * f.Low * Math.Min(1f, u / 0.02f) * MathF.Exp(-u / 0.5f);
            }
            d[i] = s;
        }
        return Finish("engine_start", d, 0.7f);
    }

    // helpers

    private static float[] Buffer(float seconds) => new float[(int)(seconds * EffectRate)];

    /// <summary>
    /// Time comes from the index, not a running sum, so rounding errors do not pile up along a
    /// clip.
    /// </summary>
    private static float T(int i) => (float)i / EffectRate;

    private static float Triangle(float cycles)
    {
        // Keeps the fraction of a cycle. The wave then starts at its peak: 0 gives 1, 0.25 gives 0
        // and 0.5 gives -1.
        float p = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static AudioClip Finish(string name, float[] d, float peak)
    {
        // The order matters. Removing the mean after the fades would lift the ends off zero, and
        // both steps change the level, so the peak is set last.
        Dsp.RemoveDc(d);
        Dsp.FadeEnds(d, EffectRate);
        Dsp.Normalize(d, peak);
        return new AudioClip(name, d, 1, EffectRate);
    }

    /// <summary>
    /// Called twice for each sample with the same time and noise, so a callback should depend on
    /// nothing but its arguments. The filter goes by reference so that its state carries on to the
    /// next sample.
    /// </summary>
    internal delegate float LoopSample(float t, float noise, ref StateVariableFilter filter);

    /// <summary>
    /// Renders a loop twice round on the same noise, keeping the second pass: the filter's state
    /// then wraps, and with every tone a whole number of cycles long the loop has no seam.
    /// </summary>
    private static AudioClip Loop(string name, float seconds, uint seed, LoopSample sample)
    {
        int n = (int)(seconds * EffectRate);
        var noise = new float[n];
        var rng = new NoiseSource(seed);
        // The noise is drawn once, before the passes, because both must hear the same values for
        // the filter to end where it began.
        for (int i = 0; i < n; i++) noise[i] = rng.Next();
        var d = new float[n];
        var filter = new StateVariableFilter();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float v = sample(T(i), noise[i], ref filter);
                // The first pass only brings the filter to the state it has at the loop's end; its
                // output is dropped.
                if (pass == 1) d[i] = v;
            }
        }

        // There is no FadeEnds here, since a fade would be heard as a dip at every repeat.
        Dsp.RemoveDc(d);
        Dsp.Normalize(d, 0.7f);
        return new AudioClip(name, d, 1, EffectRate);
    }
}
