/*
 * Checks the conversion of float samples to 16-bit PCM bytes, with values beyond full scale and
 * NaN.
 */
using Zorvanta.Desktop.Audio;

namespace Zorvanta.Tests.Audio;

public sealed class AudioOutputTests
{
    [Fact]
    public void Samples_become_little_endian_16_bit_clamped_to_full_scale()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 3f, -7f, float.NaN];
        var pcm = new byte[samples.Length * 2];
        AudioOutput.ToPcm16(samples, pcm);
        short At(int i) => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8);
        // 0.5 * 32767 is 16383.5, which rounds to 16384; the scale is symmetric, so -1 gives
        // -32767.
        Assert.Equal([0, 32767, -32767, 16384, 32767, -32767, 0], Enumerable.Range(0, samples.Length).Select(At).Select(v => (int)v));
    }
}
