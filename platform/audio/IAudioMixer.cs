namespace Zorvanta.Platform.Audio;

/// <summary>What an audio output pulls sound from: the host pushes the buffers it gets to the device.</summary>
public interface IAudioMixer
{
    /// <summary>Fills an interleaved stereo buffer (left, right, ...) with the next stretch of sound.</summary>
    void Mix(Span<float> stereo, int sampleRate);

    /// <summary>Moves playback on by a stretch of time without producing sound (an output with no device).</summary>
    void Advance(double seconds);
}
