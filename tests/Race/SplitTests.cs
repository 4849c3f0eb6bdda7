using Zorvanta.Game.Race;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Race;

/// <summary>Checkpoint splits on Level1 against a best run whose splits the test sets.</summary>
[Collection(GameCollection.Name)]
public class SplitTests
{
    private static RaceClock Clock => RaceClock.instance!;

    // a best run standing on the start, passing the first checkpoint after the given seconds
    private static byte[] BestPassingFirstAt(double seconds, LevelDriver d)
    {
        int steps = (int)Math.Round(seconds / RaceRuns.StepFrame);
        var run = new GhostRun("Level1", 0, steps + 1);
        var start = d.Car.Transform;
        for (int i = 0; i <= steps; i++) run.Add(start.Position, start.Rotation, 0, 0, 0, 0, 0, 0);
        run.AddSplit(0, steps);
        return GhostFile.Encode(run);
    }

    private static TimeReadout Readout(LevelDriver d, string path) => d.Ui("GamePlay/Split/Content/" + path).GetComponent<TimeReadout>()!;

    [Theory]
    [InlineData(100.0, "-", false)]
    [InlineData(1.0, "+", false)]
    [InlineData(100.0, "-", true)]
    [InlineData(1.0, "+", true)]
    public void At_a_checkpoint_the_split_shows_the_time_and_the_gap_to_the_best_run_green_ahead_red_behind(double bestSplit, string sign, bool colourBlind)
    {
        using var d = new LevelDriver();
        PlayerSettings.Of(d.World).Set(GameSettings.ColourBlindPalette, colourBlind);
        RaceRuns.NewAttemptWith(d, BestPassingFirstAt(bestSplit, d));
        d.Drive(90);
        Assert.True(d.RunUntil(() => Clock.SplitVersion > 0, 30), "never reached the first checkpoint");
        d.Step();

        var split = Clock.LastSplit;
        Assert.Equal(1, split.Number);
        Assert.Equal(split.Hundredths - (int)Math.Round(bestSplit * 100), split.Delta);
        Assert.True(d.Shown("GamePlay/Split/Content"));
        Assert.Equal("Checkpoint 1", d.Text("GamePlay/Split/Content/Caption"));
        Assert.Equal(RaceTime.Format(split.Hundredths), Readout(d, "Time").Text);
        Assert.Equal(RaceTime.FormatDelta(split.Delta!.Value), Readout(d, "Gap").Text);
        Assert.StartsWith(sign, Readout(d, "Gap").Text);
        var colour = (sign, colourBlind) switch
        {
            ("-", false) => SplitBanner.AheadColour,
            ("+", false) => SplitBanner.BehindColour,
            ("-", true) => SplitBanner.AheadColourBlind,
            _ => SplitBanner.BehindColourBlind,
        };
        Assert.Equal(colour, d.Ui("GamePlay/Split/Content/Gap/Whole").GetComponent<TextLabel>()!.color);

        // it goes after a few seconds, and the next checkpoint has no best to race: time alone
        d.Step(3.2);
        Assert.False(d.Shown("GamePlay/Split/Content"));
        Assert.True(d.RunUntil(() => Clock.SplitVersion > 1, 30), "never reached the second checkpoint");
        d.Step();
        Assert.Equal(2, Clock.LastSplit.Number);
        Assert.Null(Clock.LastSplit.Delta);
        Assert.True(d.Shown("GamePlay/Split/Content"));
        Assert.False(d.Shown("GamePlay/Split/Content/Gap"));
    }

    [Fact]
    public void A_checkpoint_passed_again_after_a_respawn_there_keeps_its_first_split()
    {
        using var d = new LevelDriver();
        d.Drive(90);
        Assert.True(d.RunUntil(() => Clock.SplitVersion > 0, 30));
        int first = Clock.LastSplit.Hundredths;
        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10));
        d.Press("Respawn/Window/Free");
        d.Step(1);
        Assert.Equal(1, Clock.SplitVersion);
        Assert.Equal(1, Clock.Recording.SplitCount);
        Assert.Equal(first, RaceTime.StepsToHundredths(Clock.Recording.SplitAt(0)!.Value));
    }
}
