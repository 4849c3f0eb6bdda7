using Zorvanta.Game.Level;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Scenarios;
using Zorvanta.Tests.Support;
using Timer = Zorvanta.Game.Level.Timer;

namespace Zorvanta.Tests.Level;

/// <summary>
/// A timed level in miniature: the level session, the music on the camera, the label and the
/// timer. The session's part is played by the test: 2.5 s after the start it switches the
/// countdown on, as the session does when it removes the vehicle's start animation.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TimerTests : IDisposable
{
    private const float Frame = 0.05f;
    private TestWorld _t = null!;

    public void Dispose() => _t?.Dispose();

    private void Load(string timerFields = "{}", bool withLabel = true)
    {
        var label = withLabel ? """, "children": [{"name": "timer_text", "components": [{"type": "TextLabel"}]}]""" : "";
        _t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Level1"] = $$$"""
                {"objects": [
                  {"name": "Session", "components": [{"type": "Game_Manager"}]},
                  {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "AudioSource", "fields": {"clip": "music_level", "loop": true}}]},
                  {"name": "Canvas", "components": [{"type": "Canvas"}]{{{label}}}},
                  {"name": "Countdown", "components": [{"type": "Timer", "fields": {{{timerFields}}}}]}
                ]}
                """,
        }, game: true);
        _t.World.LoadSceneNow("Level1");
    }

    private Game_Manager Session => Game_Manager.instance!;
    private Timer Timer => Timer.timer_instance!;
    private string Label => _t.World.Find("timer_text")!.GetComponent<TextLabel>()!.text;
    private float Pitch => _t.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!.pitch;
    private double Now => _t.World.Time.TimeSinceSceneLoad;

    private void Run(double seconds) => _t.RunFrames((int)Math.Round(seconds / Frame), Frame);

    /// <summary>The first 2.5 s of the level, then the countdown switched on.</summary>
    private double StartCountdown()
    {
        Run(2.5);
        Assert.True(Session.isTimeBased);
        Assert.False(Session.isCount_Down);
        Session.isCount_Down = true;
        return Now;
    }

    private bool RunUntilLabel(string text, int maxFrames = 8000) => _t.RunUntil(() => Label == text, maxFrames, Frame);

    [Fact]
    public void The_default_five_minutes_show_4_59_at_once_and_fail_300_seconds_later_at_0_0()
    {
        Load();
        double started = StartCountdown();
        Assert.Same(Timer, _t.World.Find("Countdown")!.GetComponent<Timer>());
        Assert.Equal("", Label);

        _t.RunFrame(Frame);
        Assert.Equal("4:59", Label);
        Run(1.0);
        Assert.Equal("4:58", Label);

        // frames that don't divide a second: the part of a frame past each second counts towards the next
        const float odd = 0.03f;
        Assert.True(_t.RunUntil(() => Session.current_Status == GameStatus.Game_Failed, 11000, odd));
        Assert.InRange(Now - started, 300.0 - odd, 300.0 + 1.5 * odd);
        Assert.Equal("0:0", Label);
        Assert.False(Session.isCount_Down);
        Assert.Equal(1f, Pitch);
    }

    [Fact]
    public void The_label_has_no_leading_zeros()
    {
        Load("""{"minutes": 3, "seconds": 8}""");
        StartCountdown();
        _t.RunFrame(Frame);
        Assert.Equal("3:7", Label);
        Assert.True(RunUntilLabel("2:59"));
        Assert.True(RunUntilLabel("2:5"));
    }

    [Fact]
    public void The_music_rises_at_0_40_and_a_reset_brings_back_the_time_but_not_the_pitch()
    {
        Load("""{"minutes": 0, "seconds": 45}""");
        StartCountdown();
        Assert.True(RunUntilLabel("0:41"));
        Assert.Equal(1f, Pitch);
        _t.RunUntil(() => Label != "0:41", 40, Frame);
        Assert.Equal("0:40", Label);
        Assert.Equal(1.5f, Pitch);

        Assert.True(RunUntilLabel("0:20"));
        // what the session's reset does: the start values back, the countdown on
        Timer.minutes = 0;
        Timer.seconds = 45;
        Session.isCount_Down = true;
        _t.RunFrame(Frame);
        Assert.Equal("0:45", Label);
        Assert.Equal(1.5f, Pitch);
    }

    [Fact]
    public void The_countdown_runs_on_scaled_time_and_only_while_switched_on()
    {
        Load();
        StartCountdown();
        _t.RunFrame(Frame);
        _t.World.Time.TimeScale = 0.2f;
        Run(4.0);                      // 0.8 s of game time
        Assert.Equal("4:59", Label);
        Run(1.0);
        Assert.Equal("4:58", Label);

        _t.World.Time.TimeScale = 0f;
        Run(5.0);
        Assert.Equal("4:58", Label);
        _t.World.Time.TimeScale = 1f;
        Session.isCount_Down = false;  // paused, or the respawn offer is up
        Run(5.0);
        Assert.Equal("4:58", Label);
    }

    [Fact]
    public void A_timer_set_to_0_00_fails_at_the_first_counting_frame()
    {
        Load("""{"minutes": 0, "seconds": 0}""");
        StartCountdown();
        _t.RunFrame(Frame);
        Assert.Equal(GameStatus.Game_Failed, Session.current_Status);
        Assert.False(Session.isCount_Down);
        Assert.Equal("", Label);
    }

    [Fact]
    public void Without_its_label_the_timer_says_so_once_and_stops_counting()
    {
        Load(withLabel: false);
        StartCountdown();
        Run(3.0);
        Assert.Equal(1, _t.World.Log.Count(Timer.MissingLabel));
        Assert.False(Session.isCount_Down);
        Assert.Equal(GameStatus.Game_Play, Session.current_Status);
        Assert.Null(Timer.timer_text);
    }

    [Fact]
    public void On_the_real_level_the_session_starts_the_countdown_at_2_5_s_and_pause_holds_it()
    {
        using var d = new LevelDriver();    // its timer starts at 3:00
        var label = d.World.Find("timer_text")!.GetComponent<TextLabel>()!;
        Assert.True(d.Session.isTimeBased);
        d.RunUntil(() => d.Session.isCount_Down, 3);
        Assert.InRange(d.World.Time.TimeSinceSceneLoad, 2.45, 2.55);
        d.Step();
        Assert.Equal("2:59", label.text);

        d.Step(1.1);
        Assert.Equal("2:58", label.text);
        d.Session.onPauseClick();
        d.Step(3.0);
        Assert.Equal("2:58", label.text);
        d.Session.onResumeClick();
        d.Step(1.0);
        Assert.Equal("2:57", label.text);
    }

    [Fact]
    public void Counting_down_allocates_nothing_once_the_level_has_started()
    {
        using var d = new LevelDriver();
        var label = d.World.Find("timer_text")!.GetComponent<TextLabel>()!;
        d.RunUntil(() => d.Session.isCount_Down, 3);
        d.Step();
        Assert.Equal("2:59", label.text);
        // new values every second, and a new minute
        Assert.True(d.RunUntil(() => label.text == "2:2", 60));
        Assert.Equal(0, Allocations.Steady(_ => d.Step(3.5)));
        Assert.Equal("1:59", label.text);
    }
}
