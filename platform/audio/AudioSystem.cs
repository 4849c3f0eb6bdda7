using System.Numerics;
using System.Text.Json;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// The world's audio: keeps the live sources and listeners and mixes them into stereo buffers on
/// request. Playback advances only as sound is mixed (or advanced without a device), so a test
/// can mix a buffer and look at the samples. Runs on the game thread, like everything else.
/// </summary>
public sealed class AudioSystem : IAudioMixer
{
    // a sum of loud sources is bent smoothly back under full scale instead of wrapping or clipping hard
    private const float LimiterKnee = 0.8f;

    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Dictionary<string, AudioClip> _worldClips = new(StringComparer.Ordinal);
    private float _listenerVolume = 1f;
    private SceneObject? _mainCamera;
    private int _mainCameraGeneration = -1;
    private int _mainCameraRetry;

    private AudioSystem(World world) => _world = world;

    /// <summary>Adds the audio system to a world and teaches scene files to name clips.</summary>
    public static void Install(World world)
    {
        var system = new AudioSystem(world);
        world.SetService(system);
        world.Lifecycle.ComponentEnabled += system.OnComponentEnabled;
        world.Lifecycle.ComponentDisabled += system.OnComponentDisabled;
        world.Values.Register<AudioClip>(system.ReadClip);
    }

    public static AudioSystem Of(World world) => world.Service<AudioSystem>();

    /// <summary>The global listener volume, 0..1, over everything the world plays.</summary>
    public float AudioListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener that counts: the first one enabled; none when the scene has none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>
    /// Where sounds are heard from: the listener, or the main camera (tagged "MainCamera") in a
    /// scene that has no listener, or else the world origin.
    /// </summary>
    public Transform? Ears
    {
        get
        {
            if (_listeners.Count > 0) return _listeners[0].Transform;
            var cam = _mainCamera;
            bool stale = cam == null || cam.IsDestroyed || !cam.ActiveInHierarchy || _mainCameraGeneration != _world.SceneGeneration;
            // the search walks the scene, so a scene without a camera is searched again only now and then
            if (stale && (_mainCameraGeneration != _world.SceneGeneration || ++_mainCameraRetry >= 64))
            {
                _mainCameraRetry = 0;
                _mainCameraGeneration = _world.SceneGeneration;
                _mainCamera = cam = _world.FindWithTag("MainCamera");
            }
            return cam != null && !cam.IsDestroyed && cam.ActiveInHierarchy ? cam.Transform : null;
        }
    }

    /// <summary>Sources enabled on active objects, the ones that can be heard.</summary>
    public IReadOnlyList<AudioSource> LiveSources => _sources;

    /// <summary>A clip only this world's scene files can name (tests, mods); it hides a library clip of that name.</summary>
    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _worldClips[clip.Name] = clip;
    }

    public bool HasClip(string name) => _worldClips.ContainsKey(name) || ClipLibrary.Has(name);

    /// <summary>The clip a scene file names: this world's own first, then the game's library.</summary>
    public AudioClip Clip(string name) =>
        _worldClips.TryGetValue(name, out var c) ? c : ClipLibrary.Get(name);

    private AudioClip? ReadClip(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) throw new FormatException("a clip is named by a string, such as \"click\"");
        return Clip(e.GetString()!);
    }

    private void OnComponentEnabled(Component c)
    {
        if (c is AudioSource s) _sources.Add(s);
        else if (c is AudioListener l) _listeners.Add(l);
        else if (c is ISoundSlots && c.GetComponent<SoundSlotPlayer>() == null) c.Object.AddComponent<SoundSlotPlayer>();
    }

    private void OnComponentDisabled(Component c)
    {
        if (c is AudioSource s) _sources.Remove(s);
        else if (c is AudioListener l) _listeners.Remove(l);
    }

    public void Mix(Span<float> stereo, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if ((stereo.Length & 1) != 0) throw new ArgumentException("a stereo buffer holds pairs of samples", nameof(stereo));
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;

        var listener = Ears;
        Vector3 ears = listener?.Position ?? Vector3.Zero;
        Vector3 right = listener?.Right ?? -Vector3.UnitX;

        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.IsPaused || !s.HasAnythingToPlay) continue;
            Gains(s, ears, right, out float gl, out float gr);
            float pitch = EffectivePitch(s);
            if (s.Main.Active) MixVoice(ref s.Main, stereo, frames, sampleRate, pitch, s.loop, gl, gr);
            for (int k = 0; k < s.OneShotCount; k++)
                MixVoice(ref s.OneShots[k], stereo, frames, sampleRate, pitch, false, gl, gr);
            Finish(s);
        }
        Limit(stereo);
    }

    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.IsPaused || !s.HasAnythingToPlay) continue;
            float pitch = EffectivePitch(s);
            if (s.Main.Active) Skip(ref s.Main, seconds * s.Main.Clip!.SampleRate * pitch, s.loop);
            for (int k = 0; k < s.OneShotCount; k++)
                Skip(ref s.OneShots[k], seconds * s.OneShots[k].Clip!.SampleRate * pitch, false);
            Finish(s);
        }
    }

    private void Finish(AudioSource s)
    {
        s.RemoveFinishedOneShots();
        if (s.DestroyWhenDone && !s.HasAnythingToPlay) _world.Destroy(s.Object);
    }

    private static float EffectivePitch(AudioSource s) => float.IsNaN(s.pitch) ? 0f : Math.Clamp(s.pitch, 0f, 3f);

    /// <summary>Left and right gain of a source: volume, listener volume, distance and pan.</summary>
    private void Gains(AudioSource s, Vector3 ears, Vector3 right, out float left, out float rightGain)
    {
        float g = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * _listenerVolume;
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float pan = Math.Clamp(s.panStereo, -1f, 1f);
        if (blend > 0f && g > 0f)
        {
            var delta = s.Transform.Position - ears;
            float d = delta.Length();
            float min = Math.Max(s.minDistance, 0.001f);
            float max = Math.Max(s.maxDistance, min);
            float attenuation = d <= min ? 1f : min / Math.Min(d, max);
            // a sound right at the listener is centred; otherwise it leans to its side, never fully
            float side = d > 1e-4f ? Vector3.Dot(delta / d, right) * 0.8f : 0f;
            g *= 1f + (attenuation - 1f) * blend;
            pan += (side - pan) * blend;
        }
        left = g * Math.Min(1f, 1f - pan);
        rightGain = g * Math.Min(1f, 1f + pan);
    }

    /// <summary>Adds one voice into the buffer, resampling by linear interpolation.</summary>
    private static void MixVoice(ref Voice v, Span<float> dst, int frames, int outRate, float pitch, bool loop, float gl, float gr)
    {
        var clip = v.Clip!;
        gl *= v.Scale;
        gr *= v.Scale;
        float gl0 = v.HasGains ? v.GainLeft : gl;
        float gr0 = v.HasGains ? v.GainRight : gr;
        v.GainLeft = gl;
        v.GainRight = gr;
        v.HasGains = true;

        double step = (double)clip.SampleRate / outRate * pitch;
        if (gl == 0f && gr == 0f && gl0 == 0f && gr0 == 0f)
        {
            Skip(ref v, frames * step, loop);
            return;
        }

        var data = clip.Data;
        int n = clip.Frames;
        bool stereo = clip.Channels == 2;
        double pos = v.Position;
        float dl = (gl - gl0) / frames, dr = (gr - gr0) / frames;
        float cl = gl0, cr = gr0;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : n - 1;
            float l, r;
            if (stereo)
            {
                float a = data[2 * i0], b = data[2 * i1];
                l = a + (b - a) * f;
                a = data[2 * i0 + 1];
                b = data[2 * i1 + 1];
                r = a + (b - a) * f;
            }
            else
            {
                float a = data[i0], b = data[i1];
                l = r = a + (b - a) * f;
            }
            dst[2 * i] += l * cl;
            dst[2 * i + 1] += r * cr;
            cl += dl;
            cr += dr;

            pos += step;
            if (pos >= n && !WrapOrEnd(ref v, ref pos, n, loop)) return;
        }
        v.Position = pos;
    }

    // past the clip's end: a looping voice goes round, any other one stops and rewinds
    private static bool WrapOrEnd(ref Voice v, ref double pos, int n, bool loop)
    {
        if (!loop)
        {
            v.Active = false;
            v.Position = 0;
            return false;
        }
        pos %= n;
        return true;
    }

    /// <summary>Moves a voice on by a number of clip frames without sound.</summary>
    private static void Skip(ref Voice v, double clipFrames, bool loop)
    {
        int n = v.Clip!.Frames;
        double pos = v.Position + clipFrames;
        if (pos >= n && !WrapOrEnd(ref v, ref pos, n, loop)) return;
        v.Position = pos;
    }

    private static void Limit(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = MathF.Abs(x);
            if (a <= LimiterKnee) continue;
            float room = 1f - LimiterKnee;
            buffer[i] = MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room), x);
        }
    }
}
