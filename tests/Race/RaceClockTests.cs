using Zorvanta.Game.Level;
using Zorvanta.Game.Race;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Race;

/// <summary>The race clock on Level1: what it counts, what stops it, and where the HUD shows it.</summary>
[Collection(GameCollection.Name)]
public class RaceClockTests
{
    private static RaceClock Clock => RaceClock.instance!;

    private static string Hud(LevelDriver d) => d.Ui("GamePlay/RaceClock").GetComponent<TimeReadout>()!.Text;

    [Fact]
    public void The_clock_waits_for_the_pedal_then_counts_game_time_that_a_pause_stops_and_slow_motion_slows()
    {
        using var d = new LevelDriver();
        d.Step(1);
        Assert.False(Clock.Started);
        Assert.Equal("0:00.00", Hud(d));

        // timeline: drive 2 s, pause 2 s, drive 1 s, the reposition dialogue's slow motion for 1 s
        d.Drive(60);
        d.Step(2);
        Assert.InRange(Clock.Steps, 99, 101);
        Assert.Equal(RaceTime.Format(Clock.Hundredths), Hud(d));

        d.Session.onPauseClick();
        int paused = Clock.Steps;
        d.Step(2);
        Assert.Equal(paused, Clock.Steps);

        d.Session.onResumeClick();
        d.Step(1);
        Assert.InRange(Clock.Steps - paused, 49, 51);

        for (int i = 0; i < 3; i++) d.Session.Reposition_Vehicle();
        Assert.True(d.Shown("Reposition"));
        Assert.Equal(0.2f, d.World.Time.TimeScale);
        int slow = Clock.Steps;
        d.Step(1);
        Assert.InRange(Clock.Steps - slow, 9, 11);
    }

    [Fact]
    public void A_fall_the_respawn_offer_and_repositions_cost_time_the_countdown_is_put_back_the_clock_is_not()
    {
        using var d = new LevelDriver();
        var physics = PhysicsSystem.Of(d.World);
        d.Drive(80);
        d.Step(0.1);
        long from = physics.StepCount - Clock.Steps;
        d.Step(3);
        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10));
        d.Step(1);  // a look at the offer
        d.Press("Respawn/Window/Free");
        d.Step(0.5);
        Assert.Equal("2:59", d.Text("GamePlay/timer_text"));
        d.Press("GamePlay/Reposition");
        d.Step(0.5);

        // every step since the pedal went down is on the clock, whatever happened in between
        Assert.Equal(physics.StepCount - from, Clock.Steps);
        Assert.True(Clock.Steps * 0.02 > 5.5);
    }

    [Theory]
    [InlineData("Level1", true)]
    [InlineData("Hazards", false)]
    public void The_clock_sits_beside_the_countdown_or_alone_at_the_top(string scene, bool countdown)
    {
        using var d = new LevelDriver(scene);
        d.Step(0.2);
        float clockX = d.Ui("GamePlay/RaceClock").GetComponent<RectLayout>()!.anchoredPosition.X;
        var timer = d.Ui("GamePlay/timer_text").GetComponent<RectLayout>()!;
        if (countdown)
        {
            Assert.True(timer.anchoredPosition.X < 0 && clockX > 0, $"countdown at {timer.anchoredPosition.X}, clock at {clockX}");
            Assert.Equal(timer.anchoredPosition.Y, d.Ui("GamePlay/RaceClock").GetComponent<RectLayout>()!.anchoredPosition.Y);
        }
        else
        {
            Assert.Equal(0f, clockX);
        }
    }
}
