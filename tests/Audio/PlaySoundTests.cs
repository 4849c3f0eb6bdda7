using System.Numerics;
using Zorvanta.Game.Audio;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Audio;

/// <summary>A menu-like scene: the progress store, the listening camera, two music sources, an ambient loop and the sound manager.</summary>
[Collection(GameCollection.Name)]
public sealed class PlaySoundTests : IDisposable
{
    private const string Scene = """
        {"objects": [
          {"name": "Store", "components": [{"type": "data_utility"}]},
          {"name": "Main Camera", "tag": "MainCamera", "position": [0, 4, -8], "components": [{"type": "Camera"}, {"type": "AudioListener"}]},
          {"name": "Music", "components": [{"type": "AudioSource", "fields": {"clip": "music_menu", "loop": true, "playOnAwake": false}}]},
          {"name": "Music2", "components": [{"type": "AudioSource", "fields": {"clip": "music_level", "loop": true, "playOnAwake": false}}]},
          {"name": "Wind", "components": [{"type": "AudioSource", "fields": {"clip": "wind", "loop": true, "playOnAwake": false}}]},
          {"name": "Sound", "components": [
            {"type": "AudioSource", "fields": {"clip": "boost", "loop": true, "volume": 0}},
            {"type": "PlaySound", "fields": {
              "audio_listner_camera": {"ref": "Main Camera"},
              "awakeAudioSources": [{"ref": "Music"}, null, {"ref": "Music2"}],
              "awakeSoundSources": [{"ref": "Wind"}],
              "buttonClickSound": "click", "buttonOneSound": "one", "buttonTwoSound": "two", "buttonThreeSound": "three",
              "buttonWhooshSound": "whoosh", "buttonWrongWaySound": "wrong_way", "buttonStatAnimationSound": "stat",
              "buttonNosPickUpSound": "nos_pickup"}}]}
        ]}
        """;

    private readonly TestWorld _t = TestWorld.WithScenes(new Dictionary<string, string> { ["Menu"] = Scene }, game: true);

    public void Dispose() => _t.Dispose();

    /// <summary>Loads the scene with the given settings and runs its first frame, where the manager starts.</summary>
    private PlaySound Start(int sound = 1, int music = 1)
    {
        _t.World.LoadSceneNow("Menu");
        data_utility.instance!.sound = sound;
        data_utility.instance.music = music;
        AudioSystem.Of(_t.World).AudioListenerVolume = 0.3f;
        _t.RunFrame();
        return PlaySound.instance!;
    }

    private AudioSource SourceOn(string name) => _t.World.Find(name)!.GetComponent<AudioSource>()!;

    private int OneShotObjects => _t.World.FindComponents<AudioSource>().Count(s => s.Object.Name == "One shot audio");

    private int Warnings => _t.World.Log.Count(PlaySound.MissingWarning);

    private static void AllEffects(PlaySound p)
    {
        p.PlayButtonSound();
        p.PlayOneSound();
        p.PlayTwoSound();
        p.PlayThreeSound();
        p.PlayWhooshSound();
        p.PlayWrongWaySound();
        p.PlayStatAnimationSound();
        p.PlayNosPicUpSound();
    }

    [Fact]
    public void At_start_the_manager_takes_over_starts_music_and_sound_and_sets_the_listener_volume()
    {
        var p = Start();
        Assert.Same(_t.World.Find("Sound")!.GetComponent<PlaySound>(), p);
        Assert.True(SourceOn("Music").IsPlaying);
        Assert.True(SourceOn("Music2").IsPlaying);
        Assert.True(SourceOn("Wind").IsPlaying);
        Assert.Equal(1f, AudioSystem.Of(_t.World).AudioListenerVolume);
    }

    [Fact]
    public void Effects_play_once_at_the_camera_and_overlap()
    {
        var p = Start();
        AllEffects(p);
        p.PlayButtonSound();
        Assert.Equal(9, OneShotObjects);
        var click = _t.World.FindComponents<AudioSource>().First(s => s.Object.Name == "One shot audio");
        Assert.Equal(new Vector3(0, 4, -8), click.Transform.Position);
        Assert.Same(ClipLibrary.Get("click"), click.clip);
        Assert.Equal(1f, click.volume);
        Assert.Equal(0, Warnings);

        var buffer = new float[2 * 1024];
        AudioSystem.Of(_t.World).Mix(buffer, 44100);
        Assert.Contains(buffer, s => Math.Abs(s) > 0.05f);
    }

    [Fact]
    public void With_sound_off_no_effect_plays_and_nothing_is_logged_even_without_clips()
    {
        var p = Start(sound: 0);
        p.buttonClickSound = null;
        p.audio_listner_camera = null;
        AllEffects(p);
        p.PlayClipAtPoint(ClipLibrary.Get("click"), Vector3.Zero, 1f);
        Assert.Equal(0, OneShotObjects);
        Assert.Equal(0, Warnings);
        Assert.False(SourceOn("Wind").IsPlaying);
        Assert.True(SourceOn("Music").IsPlaying);
    }

    [Fact]
    public void A_missing_clip_or_camera_writes_the_warning_once_per_call()
    {
        var p = Start();
        p.buttonClickSound = null;
        p.PlayButtonSound();
        p.PlayButtonSound();
        Assert.Equal(2, Warnings);

        p.buttonClickSound = ClipLibrary.Get("click");
        p.audio_listner_camera = null;
        p.PlayWhooshSound();
        Assert.Equal(3, Warnings);
        Assert.Equal(0, OneShotObjects);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]   // anything but 1 is off
    public void Turning_music_off_pauses_every_music_source_and_on_starts_them_again(int off)
    {
        var p = Start();
        data_utility.instance!.music = off;
        p.BgMusicCheck();
        Assert.False(SourceOn("Music").IsPlaying);
        Assert.True(SourceOn("Music").IsPaused);
        Assert.False(SourceOn("Music2").IsPlaying);
        Assert.True(SourceOn("Wind").IsPlaying);    // the sound setting's sources are left alone

        data_utility.instance.music = 1;
        p.BgMusicCheck();
        Assert.True(SourceOn("Music").IsPlaying);
        Assert.True(SourceOn("Music2").IsPlaying);

        data_utility.instance.sound = off;
        p.soundCheck();
        Assert.False(SourceOn("Wind").IsPlaying);
        p.PauseBgMusic();
        Assert.False(SourceOn("Music").IsPlaying);
    }

    [Fact]
    public void The_boost_sound_is_silenced_whatever_the_setting_and_raised_only_with_sound_on()
    {
        var p = Start();
        var boost = SourceOn("Sound");
        p.play_boost_sound();
        Assert.Equal(1f, boost.volume);

        data_utility.instance!.sound = 0;
        p.off_boost_sound();
        Assert.Equal(0f, boost.volume);
        p.play_boost_sound();
        Assert.Equal(0f, boost.volume);
        Assert.True(boost.IsPlaying);   // only the volume changes
    }

    [Fact]
    public void PlayEffect_with_loop_starts_the_sources_own_clip_and_without_plays_the_given_clip_once()
    {
        Start();
        var wind = SourceOn("Wind");
        wind.Stop();
        PlaySound.PlayEffect(wind, ClipLibrary.Get("crash1"), 0.3f, true);
        Assert.True(wind.IsPlaying);
        Assert.Equal(0, wind.OneShotsPlaying);
        Assert.Same(ClipLibrary.Get("wind"), wind.clip);

        wind.Stop();
        PlaySound.PlayOneShot(wind, ClipLibrary.Get("crash1"), 0.3f, false);
        Assert.False(wind.IsPlaying);
        Assert.Equal(1, wind.OneShotsPlaying);
        PlaySound.PlayEffect(wind, null, 0.3f, false);   // the source's own clip stands in
        Assert.Equal(2, wind.OneShotsPlaying);

        wind.Stop();
        data_utility.instance!.sound = 0;
        PlaySound.PlayEffect(wind, ClipLibrary.Get("crash1"), 1f, true);
        PlaySound.PlayEffect(wind, ClipLibrary.Get("crash1"), 1f, false);
        Assert.False(wind.IsPlaying);
        Assert.Equal(0, wind.OneShotsPlaying);
    }

    [Fact]
    public void AudioSetting_copies_the_settings_and_its_toggles_store_the_inverse()
    {
        _t.World.LoadSceneNow("Menu");
        var setting = _t.World.Find("Store")!.AddComponent<AudioSetting>();
        data_utility.instance!.sound = 0;
        data_utility.instance.music = 1;
        _t.RunFrame();
        Assert.Equal(0, AudioSetting.soundEffects);
        Assert.Equal(1, AudioSetting.background);
        Assert.Equal(1f, AudioSystem.Of(_t.World).AudioListenerVolume);

        Assert.Equal(1, AudioSetting.ToggleSaveSoundEffectsSettings());
        Assert.Equal(1, AudioSetting.ToggleSaveSoundEffectsSettings());   // the statics don't change: the same value again
        Assert.Equal(0, AudioSetting.ToggleSaveBackgroundSoundSettings());
        Assert.Equal(0, data_utility.instance.sound);

        // written to disk at once
        var stored = new Preferences(_t.World.Preferences.FilePath, new DebugLog(null, false));
        Assert.Equal(1, stored.GetInt(AudioSetting.SfxKey, -1));
        Assert.Equal(0, stored.GetInt(AudioSetting.BackgroundKey, -1));
        Assert.NotNull(setting);
    }
}
