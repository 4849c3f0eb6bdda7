using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;
using Zorvanta.Platform.Audio;

namespace Zorvanta.Desktop.Audio;

/// <summary>
/// Plays the world's mix on the sound device: a 44.1 kHz stereo 16-bit stream that the game
/// thread tops up every frame from the mixer. Without a device it stays silent and only moves
/// the mixer's playback on, so sounds still end and their objects still go.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    // 512 frames (11.6 ms) a buffer, six queued at first: about 70 ms ahead, enough for a slow
    // frame; each time the queue runs dry anyway, two more, up to about 190 ms
    private const int FramesPerBuffer = 512;
    private const int BuffersAhead = 6;
    private const int MostBuffersAhead = 16;

    // the first frames and the frames after a stall are slow (start-up, scene loads): a third of a
    // second queued then bridges them, and drains back to the usual amount on its own
    private const int BuffersAfterStall = 28;

    private readonly DynamicSoundEffectInstance? _stream;
    private readonly float[] _mix = new float[FramesPerBuffer * 2];
    private readonly byte[] _pcm = new byte[FramesPerBuffer * 4];
    private int _ahead = BuffersAhead;
    private bool _started;

    private AudioOutput(DynamicSoundEffectInstance? stream)
    {
        _stream = stream;
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => _stream != null;

    /// <summary>
    /// Opens the device and starts making the game's clips in the background (a scene that names
    /// one before it is ready waits for it). Never throws: with no device it logs one line and
    /// returns a silent output.
    /// </summary>
    public static AudioOutput Open(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _ = Task.Run(ClipLibrary.WarmUp);
        try
        {
            var stream = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            stream.Play();
            return new AudioOutput(stream);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
                                   or InvalidOperationException or InstancePlayLimitException)
        {
            var cause = e is TypeInitializationException { InnerException: { } inner } ? inner : e;
            log($"Audio: no sound device ({cause.Message.TrimEnd('.')}); the game runs silent");
            return new AudioOutput(null);
        }
    }

    /// <summary>Tops the device's queue up from the mixer; once a frame, on the game thread, after the world's frame.</summary>
    /// <param name="realSeconds">the frame's real duration, for moving playback on when there is no device</param>
    public void Update(IAudioMixer mixer, double realSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_stream == null)
        {
            mixer.Advance(realSeconds);
            return;
        }
        int queued = _stream.PendingBufferCount;
        if (queued == 0 && _started)
        {
            _ahead = Math.Min(_ahead + 2, MostBuffersAhead);
        }
        _started = true;
        int target = queued == 0 ? BuffersAfterStall : _ahead;
        for (; queued < target; queued++)
        {
            mixer.Mix(_mix, SampleRate);
            ToPcm16(_mix, _pcm);
            _stream.SubmitBuffer(_pcm);
        }
        // a stall long enough to drain the queue stops the stream; start it again
        if (_stream.State != SoundState.Playing)
        {
            _stream.Play();
        }
    }

    /// <summary>Float samples (-1..1, clamped) to little-endian signed 16-bit.</summary>
    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        if (pcm.Length < samples.Length * 2)
        {
            throw new ArgumentException("two bytes a sample", nameof(pcm));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm.Slice(2 * i, 2), (short)MathF.Round(s * short.MaxValue));
        }
    }

    public void Dispose()
    {
        if (_stream == null)
        {
            return;
        }
        _stream.Stop();
        _stream.Dispose();
    }
}
