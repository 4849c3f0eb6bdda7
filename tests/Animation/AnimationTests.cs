/*
 * Plays animation clips built in code and checks the pose, the playing flag and the clip time
 * after a known number of frames. Most tests build a panel with Animated, start it with Play, move
 * time on with Run and read the result through X, the panel's local x position. The Slide clip
 * covers 100 units in 0.5 seconds, so x is 200 times the clip time and the expected values follow
 * from that. The frames belong to one test world, whose time scale also drives the clips.
 */
using System.Numerics;
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Ten of these frames make up the half-second slide, so x moves by 10 a frame at normal speed.
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a changed time scale or a
    /// leftover object does not reach the next one.
    /// </summary>
    private readonly TestWorld _t = TestWorld.WithScenes(game: false);

    public void Dispose() => _t.Dispose();

    // position.x runs 0 -> 100 over half a second
    private static AnimationClip Slide(WrapMode wrap = WrapMode.Default) =>
        new("slide", 0.5f, wrap, [new ClipCurve("", "position.x", new AnimationCurve([new(0, 0), new(0.5f, 100)]))]);

    /// <summary>
    /// The clip is assigned after the component is added, so a test of automatic playing creates
    /// the object inactive and switches it on once the fields are set.
    /// </summary>
    private Anim Animated(AnimationClip clip, bool playAutomatically = false, bool active = true)
    {
        var o = _t.World.CreateObject("Panel", active: active);
        var a = o.AddComponent<Anim>();
        a.playAutomatically = playAutomatically;
        a.clips = [clip];
        a.clip = clip;
        return a;
    }

    /// <summary>
    /// Rounds instead of truncating, because a float division such as 0.35 / 0.05 can land just
    /// below 7 and would lose a frame.
    /// </summary>
    private void Run(float seconds) => _t.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    private static float X(Anim a) => a.Object.Transform.LocalPosition.X;

    /// <summary>
    /// At 0.6 s the clip is 0.1 s past its end. Loop has wrapped to 0.1 s, giving 20; PingPong is
    /// 0.1 s back from the end, at 0.4 s, giving 80; Once has stopped on 100. A PingPong cycle
    /// there and back takes 1 s, so 1.1 s is 0.1 s into the next and gives 20. ClampForever holds
    /// 100 and still counts as playing.
    /// </summary>
    [Theory]
    //                         after   x     playing
    [InlineData(WrapMode.Once, 0.25f, 50f, true)]
    [InlineData(WrapMode.Once, 0.6f, 100f, false)]
    [InlineData(WrapMode.Loop, 0.6f, 20f, true)]
    [InlineData(WrapMode.Loop, 1.25f, 50f, true)]
    [InlineData(WrapMode.PingPong, 0.6f, 80f, true)]
    [InlineData(WrapMode.PingPong, 1.1f, 20f, true)]
    [InlineData(WrapMode.ClampForever, 0.75f, 100f, true)]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode wrap, float after, float x, bool playing)
    {
        // The clip's own mode is left at Default so that the component's mode decides.
        var a = Animated(Slide());
        a.wrapMode = wrap;
        a.Play("slide");
        Run(after);
        Assert.Equal(x, X(a), 2);
        Assert.Equal(playing, a.IsPlaying("slide"));
    }

    [Fact]
    public void A_clip_played_once_stops_rewound_with_its_end_pose_kept()
    {
        var a = Animated(Slide(WrapMode.Once));
        a.Play("slide");
        Run(0.6f);
        Assert.False(a.AnyPlaying);
        // The state's time goes back to 0 but the object is not moved, so time and pose disagree
        // until the next Play.
        Assert.Equal(0f, a["slide"].Time);
        Assert.Equal(100f, X(a), 3);

        a.Play("slide");    // plays again from the start
        Run(0.25f);
        Assert.Equal(50f, X(a), 2);
    }

    [Fact]
    public void Speed_minus_one_from_the_end_plays_backwards_to_the_start_and_stops()
    {
        var a = Animated(Slide(WrapMode.Once));
        var s = a["slide"];
        s.Speed = -1;
        // With a negative speed the time has to be put at the end first; from 0 there would be
        // nothing left to play backwards.
        s.Time = s.Length;
        a.Play("slide");
        Assert.Equal(100f, X(a), 3);          // the pose at the state's time, at once

        Run(0.2f);
        // 0.5 s less 0.2 s leaves 0.3 s on the clip, which is x = 60. The next 0.35 s runs past 0,
        // so the clip ends on its first pose.
        Assert.Equal(60f, X(a), 2);
        Assert.True(a.IsPlaying("slide"));
        Run(0.35f);
        Assert.Equal(0f, X(a), 3);
        Assert.False(a.IsPlaying("slide"));
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Clips_run_on_scaled_time_and_a_disabled_component_holds_still()
    {
        var a = Animated(Slide(WrapMode.ClampForever));
        a.Play("slide");
        // Half a second at a scale of 0.2 moves the clip by 0.1 s, hence 20; a scale of 0 then
        // holds it there.
        _t.World.Time.TimeScale = 0.2f;
        Run(0.5f);
        Assert.Equal(20f, X(a), 2);
        _t.World.Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(20f, X(a), 2);
        _t.World.Time.TimeScale = 1f;

        a.IsEnabled = false;
        Run(0.1f);
        Assert.Equal(20f, X(a), 2);
        a.IsEnabled = true;
        Run(0.1f);
        // The time spent disabled is not caught up: the clip goes from 0.1 s to 0.2 s, so x is 40
        // and not 60.
        Assert.Equal(40f, X(a), 2);
    }

    [Fact]
    public void A_component_enabled_later_plays_its_default_clip_then()
    {
        var a = Animated(Slide(WrapMode.Once), playAutomatically: true, active: false);
        Assert.False(a.AnyPlaying);
        a.Object.SetActive(true);
        Assert.True(a.AnyPlaying);
        a.Stop();

        var barrier = _t.World.CreateObject("Barrier");
        // This object is active but its component is switched off, the other way to be enabled
        // late. Neither playAutomatically nor the clips list is set, so the test also relies on
        // automatic playing being on by default and on the default clip being playable by name.
        var b = barrier.AddComponent<Anim>();
        b.IsEnabled = false;
        b.clip = Slide(WrapMode.Once);
        Run(0.2f);
        Assert.False(b.AnyPlaying);
        Assert.Equal(0f, barrier.Transform.LocalPosition.X);

        b.IsEnabled = true;
        Assert.True(b.IsPlaying("slide"));
        Run(0.6f);
        Assert.Equal(100f, barrier.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_stops_the_other_clip_and_rewinds_it()
    {
        // The property "alpha", with no component named, drives the UiAlpha on the same object.
        var fade = new AnimationClip("fade", 1f, WrapMode.Once, [new ClipCurve("", "alpha", new AnimationCurve([new(0, 1), new(1, 0)]))]);
        var a = Animated(Slide(WrapMode.Loop));
        a.AddClip(fade);
        var alpha = a.Object.AddComponent<UiAlpha>();
        a.Play("slide");
        Run(0.2f);
        a.Play("fade");
        Assert.False(a.IsPlaying("slide"));
        Assert.Equal(0f, a["slide"].Time);
        Run(0.5f);
        Assert.Equal(0.5f, alpha.alpha, 2);
        // The panel has no parent to dim it further, so its effective alpha equals its own.
        Assert.Equal(0.5f, UiAlpha.Effective(a.Object), 2);
    }

    [Fact]
    public void Rotation_scale_children_and_component_fields_are_animated()
    {
        var clip = new AnimationClip("swing", 1f, WrapMode.ClampForever,
        [
            new ClipCurve("Arm", "rotation.z", new AnimationCurve([new(0, 0), new(1, 90)])),
            new ClipCurve("Arm", "scale.y", new AnimationCurve([new(0, 1), new(1, 3)])),
            new ClipCurve("", "AudioSource.volume", new AnimationCurve([new(0, 0), new(1, 1)])),
            new ClipCurve("", "AudioSource.loop", new AnimationCurve([new(0, 0), new(0.5f, 1)], CurveInterpolation.Constant)),
        ]);
        var a = Animated(clip);
        // The curves find their target by path below the animated object, so the child must be
        // called "Arm" and be in place before the clip plays.
        var arm = _t.World.CreateObject("Arm", a.Object);
        arm.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var source = a.Object.AddComponent<AudioSource>();
        a.Play("swing");
        Run(0.5f);
        // Only z is animated; the y angle of 30 set above must survive. The vector is rounded
        // because Vector3 compares exactly.
        Assert.Equal(new Vector3(0, 30, 45), Round(arm.Transform.LocalEulerAngles));
        Assert.Equal(2f, arm.Transform.LocalScale.Y, 3);
        Assert.Equal(0.5f, source.volume, 3);
        // A constant curve holds 0 up to its key at 0.5 s and then steps to 1, which a bool field
        // takes as true.
        Assert.True(source.loop);
    }

    /// <summary>
    /// A straight line would give exactly 1 at 0.1, so a smaller value shows the slow start. Past
    /// the last key the curve keeps its last value, and two keys at one time are refused when the
    /// curve is made.
    /// </summary>
    [Fact]
    public void Smooth_curves_ease_in_and_out()
    {
        var c = new AnimationCurve([new(0, 0), new(1, 10)], CurveInterpolation.Smooth);
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.1f) < 1f);
        Assert.Equal(10f, c.Evaluate(2f));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new(0, 0), new(0, 1)]));
    }

    [Fact]
    public void Playing_clips_allocates_nothing_per_frame()
    {
        var clip = new AnimationClip("busy", 1f, WrapMode.PingPong,
        [
            new ClipCurve("", "position.y", new AnimationCurve([new(0, 0), new(0.5f, 2), new(1, 0)], CurveInterpolation.Smooth)),
            new ClipCurve("", "rotation.y", new AnimationCurve([new(0, 0), new(1, 180)])),
            new ClipCurve("", "UiAlpha.alpha", new AnimationCurve([new(0, 0), new(1, 1)])),
        ]);
        var a = Animated(clip);
        a.Object.AddComponent<UiAlpha>();
        a.Play("busy");
        // Lets one-time work happen before the measurement. The clip is PingPong so that it never
        // ends and the measured frames really do animate.
        Run(0.2f);
        Assert.Equal(0, Allocations.Steady(_ => Run(2f)));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
