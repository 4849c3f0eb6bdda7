namespace Zorvanta.Platform.Audio;

/// <summary>
/// Renders a short music loop: a chord progression as a pad, an arpeggio, a bass line and drums,
/// with an echo on the melodic parts. Notes and echoes that run past the end wrap to the start,
/// so the loop repeats without a seam.
/// </summary>
internal static class MusicSynth
{
    public const int Rate = 32000;
    private const int TableSize = 2048;

    // band-limited single cycles; twelve harmonics stay under the Nyquist limit up to about C6
    private static readonly float[] Warm = Table(h => 1f / MathF.Pow(h, 1.5f), 12);
    private static readonly float[] Saw = Table(h => 1f / h, 12);
    private static readonly float[] Soft = Table(h => h % 2 == 1 ? 1f / (h * h) : 0f, 9);

    public enum Feel { Calm, Driving, HalfTime }

    /// <param name="Chords">one chord per bar, as MIDI notes voiced round middle C</param>
    /// <param name="Roots">the bass root of each bar, MIDI</param>
    public sealed record Song(string Name, float Bpm, int[][] Chords, int[] Roots, Feel Feel, uint Seed);

    public static AudioClip Render(Song song)
    {
        int bars = song.Chords.Length;
        if (bars == 0 || song.Roots.Length != bars) throw new ArgumentException("one root per bar");
        double beat = 60.0 / song.Bpm;
        double bar = 4 * beat;
        int n = (int)Math.Round(bars * bar * Rate);
        var r = new Renderer(n, song.Seed);

        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            var chord = song.Chords[b];
            int root = song.Roots[b];
            bool second = b >= bars / 2;
            Pad(r, t0, bar, chord, song.Feel);
            Arpeggio(r, t0, beat, chord, song.Feel, b);
            Bass(r, t0, beat, root, song.Feel);
            Drums(r, t0, beat, song.Feel, b, bars);
            if (second && song.Feel == Feel.Calm) Melody(r, t0, beat, chord);
        }
        r.Echo(beat * 0.75, 0.38f, 0.3f);
        var data = r.Master();
        Dsp.Normalize(data, 0.8f);
        return new AudioClip(song.Name, data, 2, Rate);
    }

    private static void Pad(Renderer r, double t0, double bar, int[] chord, Feel feel)
    {
        float gain = feel == Feel.Calm ? 0.085f : 0.055f;
        foreach (var note in chord)
        {
            float f = Dsp.MidiToHz(note);
            r.Note(r.Melodic, t0, bar, f * 0.9965f, Warm, gain, -0.35f, 0.35f, 0f, 1f, 0.7f, 0.12f);
            r.Note(r.Melodic, t0, bar, f * 1.0035f, Warm, gain, 0.35f, 0.35f, 0f, 1f, 0.7f, 0.12f);
        }
    }

    private static void Arpeggio(Renderer r, double t0, double beat, int[] chord, Feel feel, int barIndex)
    {
        int[] pattern = feel == Feel.Driving
            ? [0, 1, 2, 1, 3, 2, 1, 2, 0, 1, 2, 3, 4, 3, 2, 1]
            : [0, 1, 2, 3, 2, 1, 2, 1];
        double step = beat * 4 / pattern.Length;
        float gain = feel switch { Feel.Calm => 0.1f, Feel.Driving => 0.07f, _ => 0.085f };
        var table = feel == Feel.Driving ? Warm : Soft;
        for (int i = 0; i < pattern.Length; i++)
        {
            int k = pattern[i];
            int note = chord[k % chord.Length] + 12 * (k / chord.Length);
            // the second half of the loop climbs a little higher
            if (barIndex % 4 == 3 && i >= pattern.Length / 2) note += 12;
            float pan = i % 2 == 0 ? -0.4f : 0.4f;
            r.Note(r.Melodic, t0 + i * step, step * 0.9, Dsp.MidiToHz(note), table, gain, pan, 0.004f, feel == Feel.Driving ? 0.09f : 0.22f, 0f, 0.06f, 0f);
        }
    }

    private static void Melody(Renderer r, double t0, double beat, int[] chord)
    {
        // a few long notes on the chord, chosen once from the seed, an octave and more above the pad
        (double at, double len)[] rhythm = [(0, 1.5), (1.5, 0.5), (2, 1.0), (3, 1.0)];
        foreach (var (at, len) in rhythm)
        {
            int note = chord[(int)(r.Random.Unit() * chord.Length) % chord.Length] + 12;
            r.Note(r.Melodic, t0 + at * beat, len * beat * 0.95, Dsp.MidiToHz(note), Soft, 0.13f, 0.1f, 0.02f, 0.6f, 0.55f, 0.15f, 0.004f);
        }
    }

    private static void Bass(Renderer r, double t0, double beat, int root, Feel feel)
    {
        (double at, double len, int offset)[] line = feel switch
        {
            Feel.Driving => [(0, .5, 0), (.5, .5, 0), (1, .5, 12), (1.5, .5, 0), (2, .5, 0), (2.5, .5, 0), (3, .5, 12), (3.5, .5, 7)],
            Feel.HalfTime => [(0, 1, 0), (1.5, .5, 0), (2, .5, 12), (3, .5, 7), (3.5, .5, 0)],
            _ => [(0, 1.5, 0), (1.5, .5, 0), (2, 1, 7), (3, 1, 12)],
        };
        foreach (var (at, len, offset) in line)
        {
            float f = Dsp.MidiToHz(root + offset);
            r.Note(r.Rhythm, t0 + at * beat, len * beat * 0.92, f, Saw, 0.16f, 0f, 0.004f, 0.14f, 0.45f, 0.03f, 0f);
            r.Note(r.Rhythm, t0 + at * beat, len * beat * 0.92, f * 0.5f, Soft, 0.2f, 0f, 0.004f, 0f, 1f, 0.03f, 0f);
        }
    }

    private static void Drums(Renderer r, double t0, double beat, Feel feel, int barIndex, int bars)
    {
        bool fill = barIndex == bars - 1;
        switch (feel)
        {
            case Feel.Calm:
                r.Kick(t0, 0.45f);
                r.Kick(t0 + 2 * beat, 0.4f);
                r.Snare(t0 + beat, 0.16f);
                r.Snare(t0 + 3 * beat, 0.16f);
                for (int i = 0; i < 8; i++) r.Hat(t0 + i * beat / 2, i % 2 == 1 ? 0.07f : 0.04f, false);
                break;
            case Feel.Driving:
                for (int i = 0; i < 4; i++) r.Kick(t0 + i * beat, 0.55f);
                r.Snare(t0 + beat, 0.32f);
                r.Snare(t0 + 3 * beat, 0.32f);
                for (int i = 0; i < 16; i++)
                {
                    if (i == 14 && barIndex % 2 == 1) r.Hat(t0 + i * beat / 4, 0.08f, true);
                    else r.Hat(t0 + i * beat / 4, i % 4 == 2 ? 0.08f : 0.045f, false);
                }
                if (fill)
                    for (int i = 0; i < 4; i++) r.Snare(t0 + 3 * beat + i * beat / 4, 0.12f + 0.05f * i);
                break;
            default:
                r.Kick(t0, 0.55f);
                r.Kick(t0 + 1.5 * beat, 0.4f);
                r.Kick(t0 + 2.75 * beat, 0.35f);
                r.Snare(t0 + 2 * beat, 0.34f);
                for (int i = 0; i < 8; i++) r.Hat(t0 + i * beat / 2, i % 2 == 1 ? 0.075f : 0.045f, i == 7 && barIndex % 2 == 1);
                if (fill) r.Snare(t0 + 3.5 * beat, 0.2f);
                break;
        }
    }

    private static float[] Table(Func<int, float> amplitude, int harmonics)
    {
        var t = new float[TableSize];
        for (int h = 1; h <= harmonics; h++)
        {
            float a = amplitude(h);
            if (a == 0) continue;
            for (int i = 0; i < TableSize; i++) t[i] += a * MathF.Sin(Dsp.TwoPi * h * i / TableSize);
        }
        Dsp.Normalize(t, 1f);
        return t;
    }

    /// <summary>The loop's buses; every write wraps round the end of the loop.</summary>
    private sealed class Renderer(int frames, uint seed)
    {
        private readonly int _n = frames;
        public readonly float[] Melodic = new float[frames * 2];
        public readonly float[] Rhythm = new float[frames * 2];
        private readonly float[] _echo = new float[frames * 2];
        public NoiseSource Random = new(seed);

        private void Add(float[] bus, int frame, float left, float right)
        {
            int i = frame % _n;
            bus[2 * i] += left;
            bus[2 * i + 1] += right;
        }

        /// <summary>A note: attack, then an exponential decay to a sustain level, held for its length, then a release.</summary>
        public void Note(float[] bus, double start, double length, float freq, float[] table, float gain, float pan,
                         float attack, float decay, float sustain, float release, float vibrato)
        {
            int s0 = (int)(start * Rate);
            int len = (int)((length + release) * Rate);
            double inc = freq * (double)TableSize / Rate;
            double phase = 0;
            float gl = gain * Math.Min(1f, 1f - pan), gr = gain * Math.Min(1f, 1f + pan);
            for (int j = 0; j < len; j++)
            {
                float t = (float)j / Rate;
                float env = t < attack ? t / attack : decay > 0 ? sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay) : 1f;
                if (t > length) env *= Math.Max(0f, 1f - (float)(t - length) / release);
                int i0 = (int)phase;
                float f = (float)(phase - i0);
                float a = table[i0 & (TableSize - 1)], b = table[(i0 + 1) & (TableSize - 1)];
                float s = (a + (b - a) * f) * env;
                Add(bus, s0 + j, s * gl, s * gr);
                double wobble = vibrato > 0 && t > 0.2f ? 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) : 1;
                phase += inc * wobble;
                if (phase >= TableSize) phase -= TableSize;
            }
        }

        public void Kick(double start, float gain)
        {
            int s0 = (int)(start * Rate);
            int len = (int)(0.4 * Rate);
            double phase = 0;
            for (int j = 0; j < len; j++)
            {
                float t = (float)j / Rate;
                float f = 48f + 110f * MathF.Exp(-t / 0.03f);
                phase += f / Rate;
                float s = MathF.Sin(Dsp.TwoPi * (float)(phase % 1.0)) * MathF.Exp(-t / 0.15f);
                if (j < 60) s += 0.3f * Random.Next() * (1f - j / 60f);
                Add(Rhythm, s0 + j, s * gain, s * gain);
            }
        }

        public void Snare(double start, float gain)
        {
            int s0 = (int)(start * Rate);
            int len = (int)(0.28 * Rate);
            float last = 0f;
            for (int j = 0; j < len; j++)
            {
                float t = (float)j / Rate;
                float noise = Random.Next();
                float bright = noise - last;
                last = noise;
                float s = 0.5f * MathF.Sin(Dsp.TwoPi * 185f * t) * MathF.Exp(-t / 0.045f) + 0.7f * bright * MathF.Exp(-t / 0.08f);
                Add(Rhythm, s0 + j, s * gain * 0.9f, s * gain);
            }
        }

        public void Hat(double start, float gain, bool open)
        {
            int s0 = (int)(start * Rate);
            float decay = open ? 0.09f : 0.018f;
            int len = (int)(decay * 6 * Rate);
            float x1 = 0f, x2 = 0f;
            for (int j = 0; j < len; j++)
            {
                float t = (float)j / Rate;
                float x = Random.Next();
                // a second difference: only the top of the noise is left
                float s = (x - 2f * x1 + x2) * 0.5f * MathF.Exp(-t / decay);
                x2 = x1;
                x1 = x;
                Add(Rhythm, s0 + j, s * gain, s * gain * 0.85f);
            }
        }

        /// <summary>A ping-pong echo of the melodic bus, run round the loop twice so the repeats wrap too.</summary>
        public void Echo(double delaySeconds, float feedback, float wet)
        {
            int d = Math.Max(1, (int)(delaySeconds * Rate));
            var left = new float[d];
            var right = new float[d];
            float tone = 0f;
            int k = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < _n; i++, k = (k + 1) % d)
                {
                    float outL = left[k], outR = right[k];
                    float input = 0.5f * (Melodic[2 * i] + Melodic[2 * i + 1]);
                    tone += 0.35f * (outR - tone);
                    left[k] = input + tone * feedback;
                    right[k] = outL * feedback;
                    if (pass == 1)
                    {
                        _echo[2 * i] = outL * wet;
                        _echo[2 * i + 1] = outR * wet;
                    }
                }
            }
        }

        public float[] Master()
        {
            var m = new float[_n * 2];
            for (int i = 0; i < m.Length; i++) m[i] = Melodic[i] + Rhythm[i] + _echo[i];
            return m;
        }
    }
}
