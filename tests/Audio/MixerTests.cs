/*
 * Checks the mixer by its output: sources are placed in a test world, Mix renders a stretch of
 * stereo sound into a buffer, and peaks or zero crossings of that buffer are compared with worked
 * values. Rendering is also what moves the sources on, so Mix(0.5) both returns half a second of
 * sound and passes that much playback time. The test tone peaks at 0.5, the base of nearly every
 * expected level. Some tests throw away a short Mix after a change, so that the gain has settled
 * before they measure.
 */
using System.Numerics;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    private const int Rate = 44100;
    private readonly TestWorld _t = TestWorld.WithScenes(game: false);
    /// <summary>
    /// At 44100 samples a second, 441 Hz is exactly 100 samples a cycle; the tone lasts 2 s.
    /// </summary>
    private readonly AudioClip _tone = ClipSynth.Sine("tone", 441f, 2f);

    private AudioSystem Audio => AudioSystem.Of(_t.World);

    public void Dispose() => _t.Dispose();

    private AudioSource Source(AudioClip? clip, bool play = true, Vector3 position = default, float spatial = 0f)
    {
        var o = _t.World.CreateObject("Source");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        // Automatic starting is turned off so that only the play argument decides whether the
        // source sounds.
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = spatial;
        if (play) s.Play();
        return s;
    }

    private float[] Mix(double seconds)
    {
        // Two floats a frame, left then right: 0.1 s is 4410 frames and 8820 floats.
        var buffer = new float[(int)(seconds * Rate) * 2];
        Audio.Mix(buffer, Rate);
        return buffer;
    }

    /// <summary>
    /// Counts sign changes in the left channel only, stepping by 2 over the interleaved right
    /// samples. Twice the frequency gives twice the count.
    /// </summary>
    private static int ZeroCrossings(float[] stereo)
    {
        int n = 0;
        for (int i = 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] < 0 != stereo[i] < 0) n++;
        return n;
    }

    private static float Peak(float[] stereo, int channel)
    {
        float p = 0;
        for (int i = channel; i < stereo.Length; i += 2) p = Math.Max(p, Math.Abs(stereo[i]));
        return p;
    }

    [Fact]
    public void Pitch_one_and_a_half_raises_the_pitch_and_plays_half_as_fast_again()
    {
        var s = Source(_tone);
        int normal = ZeroCrossings(Mix(0.5));
        Assert.Equal(0.5f, s.PlaybackTime, 3);

        // Play goes back to the start: the 0.75 s expected below is 0.5 s at a pitch of 1.5, with
        // nothing left over from the first half second.
        s.Play();
        s.pitch = 1.5f;
        int raised = ZeroCrossings(Mix(0.5));

        Assert.InRange(normal, 435, 447);          // 441 Hz: two crossings a cycle for half a second
        Assert.InRange((double)raised / normal, 1.48, 1.52);
        Assert.Equal(0.75f, s.PlaybackTime, 3);
    }

    [Fact]
    public void A_clip_that_ends_stops_and_a_looping_one_wraps_round()
    {
        var once = Source(_tone);
        var looped = Source(_tone);
        looped.loop = true;

        // 2.5 s outlasts the 2 s tone by half a second, so the looping source ends up 0.5 s into
        // its second round.
        var tail = Mix(2.5);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.PlaybackTime, 2);
        // only the looping source sounds after the clip's end
        var last = tail.AsSpan(tail.Length - 2 * Rate / 4).ToArray();
        // One tone alone peaks at 0.5; if the finished source still sounded, the two in step would
        // go well above this range.
        Assert.InRange(Peak(last, 0), 0.4f, 0.55f);
    }

    [Fact]
    public void Disabled_or_paused_sources_are_silent_and_hold_their_place()
    {
        var s = Source(_tone);
        Mix(0.25);

        s.IsEnabled = false;
        Assert.Equal(0f, Peak(Mix(0.25), 0));
        // A disabled source reports that it is not playing, yet it remembers its place and goes on
        // from 0.25 s once enabled.
        Assert.False(s.IsPlaying);
        s.IsEnabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.PlaybackTime, 3);

        s.Pause();
        Assert.Equal(0f, Peak(Mix(0.25), 0));
        s.UnPause();
        Mix(0.25);
        // 0.25 s before the pause and 0.25 s after it; the paused stretch does not count.
        Assert.Equal(0.5f, s.PlaybackTime, 3);

        s.Object.SetActive(false);
        Assert.Equal(0f, Peak(Mix(0.1), 0));
        s.Object.SetActive(true);
        Assert.True(Peak(Mix(0.1), 0) > 0.4f);
    }

    /// <summary>
    /// The expected peak is 0.5 * volume * listener volume, or 0 when muted; for example 0.5 * 0.5
    /// * 1 is 0.25. A muted or zero-volume source goes on playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Volume_listener_volume_and_mute_scale_the_output(float volume, float listenerVolume, bool mute, float expectedPeak)
    {
        var s = Source(_tone);
        s.volume = volume;
        s.mute = mute;
        Audio.AudioListenerVolume = listenerVolume;
        Mix(0.05); // the first buffer of a voice starts at its gain; later changes ramp over one buffer
        Assert.Equal(expectedPeak, Peak(Mix(0.1), 0), 2);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Placed_sounds_lean_to_their_side_and_fade_with_distance()
    {
        var ears = _t.World.CreateObject("Camera");
        ears.AddComponent<AudioListener>();
        // the listener looks along +Z; its right is -X
        var right = Source(_tone, position: new Vector3(-2, 0, 0), spatial: 1f);
        // The source is 2 away, so it sits right at its minimum distance and only the panning
        // makes the channels differ.
        right.minDistance = 2f;
        var near = Mix(0.1);
        Assert.True(Peak(near, 1) > 2 * Peak(near, 0), "right channel louder");

        right.Transform.Position = new Vector3(0, 0, 20);
        // Discarded: the gain is still moving from the old position to the new one in this buffer.
        Mix(0.05);
        var far = Mix(0.1);
        Assert.Equal(0.5f * 2f / 20f, Peak(far, 0), 2);     // min distance / distance
        Assert.Equal(Peak(far, 0), Peak(far, 1), 3);        // straight ahead: centred

        right.spatialBlend = 0f;
        Mix(0.05);
        Assert.Equal(0.5f, Peak(Mix(0.1), 0), 2);           // not placed: full volume anywhere
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        var camera = _t.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 40, 0);
        var s = Source(_tone, position: new Vector3(0, 40, 1), spatial: 1f);
        Assert.Same(camera.Transform, Audio.Ears);
        // The source is 1 from the camera and still at full level, so distance has not begun to
        // reduce it.
        Assert.Equal(0.5f, Peak(Mix(0.1), 0), 2);

        _t.World.CreateObject("Ears").AddComponent<AudioListener>();   // at the origin: a listener comes first
        Mix(0.05);
        // From the origin the source is about 40.01 away, so the peak falls to about 0.0125, which
        // shows that the default minimum distance is 1.
        Assert.Equal(0.5f / new Vector3(0, 40, 1).Length(), Peak(Mix(0.1), 0), 3);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_with_it()
    {
        var s = Source(_tone);
        s.PlayOneShot(_tone, 0.5f);
        Assert.Equal(1, s.OneShotsPlaying);
        // Both voices start together and so peak together: 0.5 from the clip and 0.5 * 0.5 from
        // the one-shot.
        Assert.Equal(0.75f, Peak(Mix(0.1), 0), 2);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotsPlaying);
        Assert.Equal(0f, Peak(Mix(0.1), 0));
    }

    [Fact]
    public void A_clip_played_at_a_point_goes_away_when_it_has_played()
    {
        var short_ = ClipSynth.Sine("blip", 441f, 0.2f);
        var s = AudioSource.PlayClipAtPoint(_t.World, short_, new Vector3(1, 2, 3), 0.8f);
        Assert.Equal(new Vector3(1, 2, 3), s.Transform.Position);
        Assert.True(s.IsPlaying);

        Mix(0.1);
        // Half of the 0.2 s blip is left, so this frame must keep the object.
        _t.RunFrame();
        Assert.False(s.Object.IsDestroyed);

        // 0.1 s and 0.15 s together pass the clip's 0.2 s. The object is removed by the frame that
        // follows.
        Audio.Advance(0.15);   // an output without a device keeps time the same way
        _t.RunFrame();
        Assert.True(s.Object.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        // The object starts inactive so that the clip is in place before the source is first
        // enabled.
        var o = _t.World.CreateObject("Music", active: false);
        var s = o.AddComponent<AudioSource>();
        s.clip = _tone;
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, Audio.LiveSources);
    }

    [Fact]
    public void The_limiter_keeps_many_loud_sources_under_full_scale()
    {
        // Eight tones in step would add up to 4; the limiter has to bring that under 1 without
        // making the mix much quieter than full scale.
        for (int i = 0; i < 8; i++) Source(_tone);
        var mixed = Mix(0.1);
        Assert.InRange(Peak(mixed, 0), 0.95f, 1f);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var ears = _t.World.CreateObject("Camera");
        ears.AddComponent<AudioListener>();
        // Together the sources cover a placed voice, a one-shot and looping music; the loops keep
        // sounding however long the measurement takes.
        var placed = Source(_tone, position: new Vector3(3, 0, 4), spatial: 1f);
        placed.loop = true;
        placed.PlayOneShot(_tone);
        Source(ClipLibrary.Get("music_menu")).loop = true;
        var buffer = new float[2 * 512];
        // A first buffer outside the measurement takes the cost of setting up the voices.
        Audio.Mix(buffer, Rate);
        long allocated = Allocations.Steady(run =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The pitch differs on each pass, from 0.8 up to 1.0475 in run 0, so changing it
                // while playing must not allocate either.
                placed.pitch = 0.8f + (run * 100 + i) * 0.0025f;
                Audio.Mix(buffer, Rate);
                Audio.Advance(0.001);
            }
        });
        Assert.Equal(0, allocated);
    }
}
