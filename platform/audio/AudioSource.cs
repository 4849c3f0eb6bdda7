using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// Plays clips into the world's mix: one main clip (play, pause, stop, loop) and any number of
/// overlapping one-shots. Pitch resamples, so it changes both the pitch and the speed. A
/// disabled source, or one on an inactive object, is silent and holds its place; enabled again,
/// it carries on.
/// </summary>
public sealed class AudioSource : Component
{
    internal const int MaxOneShots = 16;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 1.5 plays a fifth higher and half as fast again; 0..3.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Starts the main clip whenever the source is enabled while it isn't playing.</summary>
    public bool playOnAwake = true;

    /// <summary>Silent, but the clip goes on playing.</summary>
    public bool mute;

    /// <summary>0 = heard as is wherever it is (music, the interface); 1 = fully placed in the world.</summary>
    public float spatialBlend;

    /// <summary>Left -1 .. right 1, for the part of the sound that isn't placed in the world.</summary>
    public float panStereo;

    /// <summary>Closer than this the sound is at full volume; it falls off as minDistance / distance beyond.</summary>
    public float minDistance = 1f;

    /// <summary>Beyond this the sound gets no quieter.</summary>
    public float maxDistance = 500f;

    internal Voice Main;
    internal readonly Voice[] OneShots = new Voice[MaxOneShots];
    internal int OneShotCount;
    private bool _paused;

    /// <summary>Set on the temporary sources of <see cref="PlayClipAtPoint"/>: the object goes when the sound ends.</summary>
    internal bool DestroyWhenDone { get; set; }

    /// <summary>True while the main clip plays and can be heard (not paused, source enabled and active).</summary>
    public bool IsPlaying => Main.Active && !_paused && IsActiveAndEnabled;

    /// <summary>True while playback is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>The main clip's play position in seconds.</summary>
    public float PlaybackTime
    {
        get => Main.Clip == null ? 0f : (float)(Main.Position / Main.Clip.SampleRate);
        set
        {
            if (Main.Clip == null || !float.IsFinite(value)) return;
            Main.Position = Math.Clamp(value * (double)Main.Clip.SampleRate, 0, Math.Max(0, Main.Clip.Frames - 1));
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotsPlaying => OneShotCount;

    /// <summary>Starts the main clip from its beginning (nothing without a clip).</summary>
    public void Play()
    {
        _paused = false;
        if (clip == null)
        {
            Main = default;
            return;
        }
        Main = Voice.Start(clip, 1f);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Stops the main clip (back to its beginning) and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        Main.Active = false;
        Main.Position = 0;
        Array.Clear(OneShots, 0, OneShotCount);
        OneShotCount = 0;
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at this source's place and volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (oneShot.Frames == 0) return;
        if (OneShotCount == MaxOneShots)
        {
            // the oldest one gives way
            Array.Copy(OneShots, 1, OneShots, 0, MaxOneShots - 1);
            OneShotCount--;
        }
        OneShots[OneShotCount++] = Voice.Start(oneShot, Math.Max(0f, volumeScale));
    }

    /// <summary>
    /// Plays a clip once at a point in the world on a temporary object that is destroyed when
    /// the sound has ended.
    /// </summary>
    public static AudioSource PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clip);
        var obj = world.CreateObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.DestroyWhenDone = true;
        source.Play();
        return source;
    }

    internal bool HasAnythingToPlay => Main.Active || OneShotCount > 0;

    internal void RemoveFinishedOneShots()
    {
        int w = 0;
        for (int r = 0; r < OneShotCount; r++)
        {
            if (!OneShots[r].Active) continue;
            if (w != r) OneShots[w] = OneShots[r];
            w++;
        }
        if (w < OneShotCount) Array.Clear(OneShots, w, OneShotCount - w);
        OneShotCount = w;
    }

    protected internal override void OnEnabled()
    {
        if (playOnAwake && !Main.Active && clip != null) Play();
    }
}
