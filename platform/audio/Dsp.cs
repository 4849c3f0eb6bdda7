namespace Zorvanta.Platform.Audio;

/// <summary>Small building blocks of the clip synthesiser.</summary>
internal static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Scales a buffer so its loudest sample has the given magnitude.</summary>
    public static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (var x in data) max = Math.Max(max, MathF.Abs(x));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= g;
    }

    /// <summary>A one-pole low-pass run round the buffer twice, so its state wraps and a loop stays seamless.</summary>
    public static void CircularLowpass(float[] data, float cutoff, int sampleRate)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / sampleRate);
        float y = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < data.Length; i++)
            {
                y += a * (data[i] - y);
                if (pass == 1) data[i] = y;
            }
        }
    }

    /// <summary>Removes the constant part, so a loop doesn't thump or drift.</summary>
    public static void RemoveDc(float[] data)
    {
        double sum = 0;
        foreach (var x in data) sum += x;
        float mean = (float)(sum / Math.Max(1, data.Length));
        for (int i = 0; i < data.Length; i++) data[i] -= mean;
    }

    /// <summary>Short fades at both ends of a one-off sound, so it starts and stops without a click.</summary>
    public static void FadeEnds(float[] data, int sampleRate, float seconds = 0.004f)
    {
        int n = Math.Min(data.Length / 2, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            data[i] *= g;
            data[data.Length - 1 - i] *= g;
        }
    }
}
