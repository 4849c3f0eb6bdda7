/*
 * Checks the synthesized sounds that scenes refer to by name: their level, their loop points, that
 * they come out the same each time, and how a scene file picks one. The sample checks read
 * ClipLibrary directly; only the scene test needs a world.
 */
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Audio;

public sealed class ClipTests
{
    /// <summary>
    /// This list is kept by hand: a looping clip that is not named here gets the level checks but
    /// no seam check.
    /// </summary>
    private static readonly string[] Loops =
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
            // The lower bound catches a clip that came out silent or nearly so, the upper one a
            // clip that would exceed full scale.
            Assert.InRange(peak, 0.3f, 1f);
        }
        foreach (var name in Loops)
        {
            var c = ClipLibrary.Get(name);
            var d = c.Samples;
            int ch = c.Channels;
            // Samples are interleaved, so frame i of channel k is at i * ch + k, and each channel
            // is checked by itself.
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
        // Two separate syntheses must match sample for sample, so any noise in them has to be
        // repeatable. The library, in contrast, hands out one shared instance.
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
        }, game: false);
        t.World.LoadSceneNow("Good");
        var s = t.World.Find("Camera")!.GetComponent<AudioSource>()!;
        Assert.Same(ClipLibrary.Get("music_menu"), s.clip);
        // Nothing calls Play: a source with a clip starts by itself when the scene loads.
        Assert.True(s.IsPlaying);
        Assert.NotNull(AudioSystem.Of(t.World).Listener);

        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("Bad"));
        Assert.Contains("AudioSource.clip", e.Message);
        Assert.Contains("clik", e.Message);
    }
}
