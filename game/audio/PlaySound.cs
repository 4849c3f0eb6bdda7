using System.Numerics;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Game.Audio;

/// <summary>
/// The scene's sound manager: starts or pauses the scene's music and ambient sources by the
/// player's settings and plays the interface effects at the listening camera. Every sound it
/// makes is gated by the progress store's sound and music settings (1 = on).
/// </summary>
public class PlaySound : Component
{
    public const string MissingWarning = "Audio Clip Or AudioListner Missing!";

    public static PlaySound? instance;

    public Camera? audio_listner_camera;
    public AudioSource?[] awakeAudioSources = [];
    public AudioSource?[] awakeSoundSources = [];
    public AudioClip? buttonClickSound;
    public AudioClip? buttonOneSound;
    public AudioClip? buttonTwoSound;
    public AudioClip? buttonThreeSound;
    public AudioClip? buttonWhooshSound;
    public AudioClip? buttonWrongWaySound;
    public AudioClip? buttonStatAnimationSound;
    public AudioClip? buttonNosPickUpSound;

    private AudioSource? NosSound;

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    private static data_utility Store =>
        data_utility.instance ?? throw new InvalidOperationException("the sound settings live in the progress store, and there is none");

    protected override void OnStarted()
    {
        instance = this;
        BgMusicCheck();
        soundCheck();
        AudioSystem.Of(World).AudioListenerVolume = 1f;
        NosSound = GetComponent<AudioSource>();
    }

    public void BgMusicCheck() => StartOrPause(awakeAudioSources, Store.music == 1);

    public void soundCheck() => StartOrPause(awakeSoundSources, Store.sound == 1);

    public void PauseBgMusic() => StartOrPause(awakeAudioSources, false);

    // a missing entry is skipped either way: one hole in the list mustn't leave the rest playing
    private static void StartOrPause(AudioSource?[] sources, bool on)
    {
        foreach (var s in sources)
        {
            if (s == null || s.IsDestroyed) continue;
            if (on) s.Play();
            else s.Pause();
        }
    }

    public void PlayButtonSound() => PlayNamed(buttonClickSound);
    public void PlayOneSound() => PlayNamed(buttonOneSound);
    public void PlayTwoSound() => PlayNamed(buttonTwoSound);
    public void PlayThreeSound() => PlayNamed(buttonThreeSound);
    public void PlayWhooshSound() => PlayNamed(buttonWhooshSound);
    public void PlayWrongWaySound() => PlayNamed(buttonWrongWaySound);
    public void PlayStatAnimationSound() => PlayNamed(buttonStatAnimationSound);
    public void PlayNosPicUpSound() => PlayNamed(buttonNosPickUpSound);

    private void PlayNamed(AudioClip? clip)
    {
        if (Store.sound != 1) return;
        var camera = audio_listner_camera;
        if (clip == null || camera == null || camera.IsDestroyed)
        {
            World.Log.Write(MissingWarning);
            return;
        }
        AudioSource.PlayClipAtPoint(World, clip, camera.Transform.Position, Store.sound);
    }

    public void play_boost_sound()
    {
        if (Store.sound != 1) return;
        Boost.volume = 1f;
    }

    public void off_boost_sound() => Boost.volume = 0f;

    private AudioSource Boost => NosSound ?? throw new InvalidOperationException($"the boost sound is the AudioSource on '{Object.Path}', and it has none");

    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume)
    {
        if (Store.sound != 1 || clip == null) return;
        AudioSource.PlayClipAtPoint(World, clip, position, volume);
    }

    /// <summary>Plays a clip once on a source; with loop, starts the source's own clip instead.</summary>
    public static void PlayEffect(AudioSource audioSrc, AudioClip? clip, float volume, bool loop)
    {
        if (Store.sound != 1) return;
        ArgumentNullException.ThrowIfNull(audioSrc);
        if (loop)
        {
            audioSrc.Play();
            return;
        }
        var c = clip ?? audioSrc.clip;
        if (c == null) return;
        audioSrc.PlayOneShot(c, volume);
    }

    public static void PlayOneShot(AudioSource audioSrc, AudioClip? clip, float volume, bool loop) => PlayEffect(audioSrc, clip, volume, loop);
}
