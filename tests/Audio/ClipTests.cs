using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Audio;

public sealed class ClipTests
{
    static readonly string[] Loops =
    [
        "skid", "wind", "boost", "brake", "reverse", "turbo",
        "engine_idle", "engine_low_on", "engine_low_off", "engine_med_on", "engine_med_off", "engine_high_on", "engine_high_off",
        "music_menu", "music_level", "music_level_b",
    ];

    [Fact]
    public void Every_library_clip_is_made_in_range_and_the_loops_have_no_seam()
    {
        ClipLibrary.WarmUp();
        foreach (var name in ClipLibrary.Names)
        {
            var c = ClipLibrary.Get(name);
            Assert.Equal(name, c.Name);
            Assert.True(c.Frames > 0, name);
            float peak = 0;
            foreach (var s in c.Samples)
            {
                Assert.True(float.IsFinite(s), name);
                peak = Math.Max(peak, Math.Abs(s));
            }
            Assert.InRange(peak, 0.3f, 1f);
        }
        foreach (var name in Loops)
        {
            var c = ClipLibrary.Get(name);
            var d = c.Samples;
            int ch = c.Channels;
            for (int k = 0; k < ch; k++)
            {
                // the step from the last frame back to the first is no bigger than steps inside the clip
                float biggest = 0;
                for (int i = 1; i < c.Frames; i++) biggest = Math.Max(biggest, Math.Abs(d[i * ch + k] - d[(i - 1) * ch + k]));
                float seam = Math.Abs(d[k] - d[(c.Frames - 1) * ch + k]);
                Assert.True(seam <= biggest, $"{name}: seam {seam} against steps up to {biggest}");
            }
        }
        foreach (var name in (string[])["music_menu", "music_level", "music_level_b"])
        {
            var music = ClipLibrary.Get(name);
            Assert.Equal(2, music.Channels);
            Assert.InRange(music.Length, 10f, 20f);
        }
    }

    [Fact]
    public void Clips_are_the_same_every_time()
    {
        Assert.Equal(ClipSynth.Crash(2).Samples.ToArray(), ClipSynth.Crash(2).Samples.ToArray());
        Assert.Same(ClipLibrary.Get("click"), ClipLibrary.Get("click"));
    }

    [Fact]
    public void Scene_files_name_clips_and_an_unknown_name_is_an_error_naming_the_field()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Good"] = """{"objects": [{"name": "Camera", "components": [{"type": "AudioListener"}, {"type": "AudioSource", "fields": {"clip": "music_menu", "loop": true, "volume": 0.5}}]}]}""",
            ["Bad"] = """{"objects": [{"name": "Camera", "components": [{"type": "AudioSource", "fields": {"clip": "clik"}}]}]}""",
        });
        t.World.LoadSceneNow("Good");
        var s = t.World.Find("Camera")!.GetComponent<AudioSource>()!;
        Assert.Same(ClipLibrary.Get("music_menu"), s.clip);
        Assert.True(s.IsPlaying);
        Assert.NotNull(AudioSystem.Of(t.World).Listener);

        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("Bad"));
        Assert.Contains("AudioSource.clip", e.Message);
        Assert.Contains("clik", e.Message);
    }

    [Theory]
    [InlineData(EngineLayer.Idle, ClipLibrary.IdleRpm, 0f)]
    [InlineData(EngineLayer.LowOn, ClipLibrary.LowRpm, 1f)]
    [InlineData(EngineLayer.MediumOff, ClipLibrary.MediumRpm, 0f)]
    [InlineData(EngineLayer.HighOn, ClipLibrary.HighRpm, 1f)]
    public void At_a_layers_own_revs_it_plays_alone_at_pitch_one(EngineLayer layer, float rpm, float throttle)
    {
        Span<float> volume = stackalloc float[EngineSound.LayerCount], pitch = stackalloc float[EngineSound.LayerCount];
        EngineSound.Blend(rpm, throttle, volume, pitch);
        for (int i = 0; i < EngineSound.LayerCount; i++)
            Assert.Equal(i == (int)layer ? 1f : 0f, volume[i], 4);
        Assert.Equal(1f, pitch[(int)layer], 4);
    }

    [Fact]
    public void Between_layers_the_revs_crossfade_and_the_throttle_shares_out_on_and_off()
    {
        Span<float> v = stackalloc float[EngineSound.LayerCount], p = stackalloc float[EngineSound.LayerCount];
        float rpm = (ClipLibrary.LowRpm + ClipLibrary.MediumRpm) / 2;
        EngineSound.Blend(rpm, 0.25f, v, p);
        float power = 0;
        foreach (var x in v) power += x * x;
        Assert.Equal(1f, power, 4);
        Assert.Equal(v[(int)EngineLayer.LowOn] * v[(int)EngineLayer.LowOn] * 3, v[(int)EngineLayer.LowOff] * v[(int)EngineLayer.LowOff], 4);
        Assert.Equal(rpm / ClipLibrary.MediumRpm, p[(int)EngineLayer.MediumOn], 4);
        Assert.Equal(0f, v[(int)EngineLayer.HighOn]);
    }
}
