using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Race;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>Playing "Level1" on its real scene file: the whole track, falls, repositions, level ends.</summary>
[Collection(GameCollection.Name)]
public class Level1Tests
{
    [Fact]
    public void The_autopilot_drives_to_the_finish_which_pays_opens_Level2_and_shows_the_complete_panel()
    {
        using var d = new LevelDriver(videoInterstitialLoaded: true);
        double drove = d.World.Time.TimeSinceSceneLoad;
        d.Drive();
        bool finished = d.RunUntil(() => d.Session.isComplete || d.Session.isFail, 150);
        Assert.True(finished, $"stuck at {d.Car.Transform.Position}");
        Assert.True(d.Session.isComplete);
        Assert.False(d.Session.isFail);
        Assert.Equal(GameStatus.Halt, d.Session.current_Status);
        Assert.InRange(d.World.Time.TimeSinceSceneLoad, 40, 120);
        // the panel tells the race clock's time, from the first press of the pedal to the finish, and no stars
        var result = RaceClock.instance!.Result!;
        Assert.Equal(d.World.Time.TimeSinceSceneLoad - drove, result.Hundredths / 100.0, 0.05);
        Assert.Equal("Time " + RaceTime.Format(result.Hundredths), d.Text("Complete/Content/Time"));
        Assert.Null(d.Ui("Complete/Content").FindChild("Stars"));

        Assert.Equal(10000, d.Progress.total_cash);
        Assert.Equal(1, d.Progress.level2);
        var saved = SaveFileFormat.ReadFile(Path.Combine(d.T.DataFolder, data_utility.SaveFileName));
        Assert.Equal((10000, 1), (saved.t_C, saved.l2));
        Assert.Equal("Level2", Game_Manager.next_level);
        Assert.Equal("Level1", d.World.Preferences.GetString(Game_Manager.LevelPlayedKey));
        Assert.True(d.Shown("Complete/Content"));
        Assert.False(d.Shown("GamePlay"));
        Assert.Equal(1, d.VideoInterstitial.ShowCount);

        // slow motion, then frozen behind the panel
        d.Step(1);
        Assert.Equal(0f, d.World.Time.TimeScale);
        Assert.Equal("+10,000", d.Text("Complete/Content/Reward/Amount"));
    }

    [Fact]
    public void A_level_end_whose_save_fails_still_completes_says_so_and_the_next_save_that_works_keeps_the_reward()
    {
        using var d = new LevelDriver();
        using (new UnwritableFolder(d.T.DataFolder))
        {
            d.Session.current_Status = GameStatus.Game_Complete;
            d.Step(0.1);
            Assert.True(d.Shown("Complete/Content"));
            Assert.Equal((10000, 1), (d.Progress.total_cash, d.Progress.level2));
            Assert.True(d.Session.ProgressSaveFailed);
            Assert.Contains(d.World.FindComponents<TextLabel>(), l => l.text == Game_Manager.SaveFailedMessage);
            Assert.Contains(d.World.Log.Lines, l => l.StartsWith("Progress couldn't be saved at the end of the level", StringComparison.Ordinal));
            d.Step(1);
            Assert.Equal(0f, d.World.Time.TimeScale);
            Assert.Equal("+10,000", d.Text("Complete/Content/Reward/Amount"));
        }

        // the folder is back: whichever screen saves next writes what the level paid
        d.Progress.save_data();
        var saved = SaveFileFormat.ReadFile(Path.Combine(d.T.DataFolder, data_utility.SaveFileName));
        Assert.Equal((10000, 1), (saved.t_C, saved.l2));
    }

    [Fact]
    public void A_fall_after_the_second_checkpoint_offers_the_free_respawn_there_and_holds_the_car_still()
    {
        using var d = new LevelDriver();
        d.Drive();
        var second = d.World.Find("Checkpoint2")!.FindChild("Respawn")!.Transform;
        Assert.True(d.RunUntil(() => d.Car.spawn_point == second, 60), "never reached the second checkpoint");
        d.Step(1);
        d.StopDriving();
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        Assert.Equal(GameStatus.Game_Revive, d.Session.current_Status);
        Assert.Equal("Respawn", d.Text("Respawn/Window/Caption"));
        Assert.True(d.Shown("Respawn/Window/Free"));
        Assert.False(d.Shown("Respawn/Window/Video"));
        AssertCaptionOnceOnTheButton(d, "Respawn/Window/Free");
        Assert.False(d.Session.isCount_Down);

        d.Press("Respawn/Window/Free");
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
        Assert.False(d.Shown("Respawn"));
        Assert.True(Vector3.Distance(second.Position, d.Car.Transform.Position) < 0.01f);
        Assert.True(d.Session.isCount_Down);
        for (int frame = 1; frame < 8; frame++)
        {
            d.Step();
            Assert.True(d.Car.Body!.isKinematic, $"moving again after {frame} frames");
            Assert.True(Vector3.Distance(second.Position, d.Car.Transform.Position) < 0.01f);
        }
        d.Step();
        Assert.False(d.Car.Body!.isKinematic);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_fall_needs_a_video_and_without_one_the_level_fails(bool videoLoaded)
    {
        using var d = new LevelDriver(rewardedLoaded: videoLoaded);
        d.Step(0.5);
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10));
        d.Press("Respawn/Window/Free");
        d.Step(1);  // past the 30-frame respawn delay
        d.PushOffTheTrack();
        d.Step(4);
        if (videoLoaded)
        {
            Assert.True(d.Shown("Respawn"));
            Assert.Equal("Watch Video To Revive", d.Text("Respawn/Window/Caption"));
            Assert.False(d.Shown("Respawn/Window/Free"));
            Assert.True(d.Shown("Respawn/Window/Video"));
            AssertCaptionOnceOnTheButton(d, "Respawn/Window/Video");

            // the video is watched to the end: the car is back at its checkpoint
            d.Press("Respawn/Window/Video");
            Assert.NotNull(d.Ads.Showing);
            d.Ads.WatchToEnd();
            d.Step(2);
            Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
            Assert.False(d.Shown("Respawn"));
            Assert.True(Vector3.Distance(d.Car.spawn_point!.Position, d.Car.Transform.Position) < 1f);
            Assert.Equal("", d.Progress.RewardType);
        }
        else
        {
            Assert.False(d.Shown("Respawn"));
            Assert.True(d.Session.isFail);
            Assert.True(d.Shown("Failed"));
        }
    }

    [Fact]
    public void The_level_autopilot_takes_the_free_respawn_after_a_players_pause_and_drives_on()
    {
        using var d = new LevelDriver();
        var driver = LevelAutopilot.Start(d.World, 80f, takeFreeRespawn: true);
        Assert.NotNull(driver.Pilot);
        d.Step(1);
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");

        // still offered a moment later; taken once the pause is over
        d.Step(LevelAutopilot.RespawnPause - 0.2);
        Assert.True(d.Shown("Respawn"));
        Assert.True(d.RunUntil(() => !d.Shown("Respawn"), 0.5), "the free respawn was not taken");
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);

        // back on the road with the autopilot driving again
        var back = d.Car.Transform.Position;
        d.Step(3);
        Assert.True(Vector3.Distance(back, d.Car.Transform.Position) > 10f, "not driving after the respawn");
        Assert.True(driver.Pilot!.IsActiveAndEnabled);
    }

    [Fact]
    public void The_level_autopilot_for_long_runs_presses_restart_after_each_end_and_drives_the_new_attempt()
    {
        using var d = new LevelDriver();
        var driver = LevelAutopilot.Start(d.World, 80f, takeFreeRespawn: true);
        driver.RestartsAtEnd = true;
        foreach (var end in new[] { GameStatus.Game_Complete, GameStatus.Game_Failed })
        {
            var attempt = d.Session;
            attempt.current_Status = end;
            d.Step(LevelAutopilot.RestartPause - 0.5);
            Assert.Same(attempt, d.Session); // the end panel is seen first
            Assert.True(d.RunUntil(() => Game_Manager.instance is { } s && s != attempt && s.current_Status == GameStatus.Game_Play, 10), $"no new attempt after {end}");
            d.Step(0.5);
            Assert.True(driver.Pilot is { IsActiveAndEnabled: true } pilot && pilot.Object == d.Session.current_car);
        }
        Assert.Equal(2, driver.Restarts);
    }

    [Fact]
    public void Two_repositions_are_free_the_third_asks_in_slow_motion_and_a_watched_video_repositions()
    {
        using var d = new LevelDriver(rewardedLoaded: true);
        d.Step(1);
        for (int press = 1; press <= 2; press++)
        {
            // the button says how many free ones are left
            Assert.Equal((3 - press).ToString(), d.Text("GamePlay/Reposition/Badge/Count"));
            Assert.False(d.Shown("GamePlay/Reposition/Badge/Video"));
            var target = d.Car.reposition_point!.Position;
            d.Press("GamePlay/Reposition");
            Assert.True(Vector3.Distance(target, d.Car.Transform.Position) < 0.01f, $"press {press}");
            Assert.Equal(1f, d.World.Time.TimeScale);
            d.Step(1);
        }
        Assert.False(d.Shown("GamePlay/Reposition/Badge/Count"));
        Assert.True(d.Shown("GamePlay/Reposition/Badge/Video"));
        d.Press("GamePlay/Reposition");
        Assert.True(d.Shown("Reposition"));
        Assert.Equal(0.2f, d.World.Time.TimeScale);
        Assert.Equal(GameStatus.Halt, d.Session.current_Status);

        var point = d.Car.reposition_point!.Position;
        d.Press("Reposition/Window/Video");
        d.Ads.WatchToEnd();
        d.Step(2 * 0.2);
        Assert.False(d.Shown("Reposition"));
        Assert.Equal(1f, d.World.Time.TimeScale);
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
        Assert.Equal(1, d.Session.RepositionChance);
        Assert.True(Vector3.Distance(point, d.Car.Transform.Position) < 3f);
    }

    [Fact]
    public void Odd_failures_offer_free_coins_and_even_ones_show_the_plain_panel_with_an_interstitial()
    {
        using var data = new Support.TempFolder();
        var offers = new List<bool>();
        for (int failure = 1; failure <= 3; failure++)
        {
            using var d = new LevelDriver(rewardedLoaded: true, videoInterstitialLoaded: true, dataFrom: data.Path);
            d.Session.current_Status = GameStatus.Game_Failed;
            d.Step();
            offers.Add(d.Shown("Failed/FreeCoins"));
            Assert.Equal(!offers[^1], d.Shown("Failed/Content"));
            Assert.Equal(offers[^1] ? 0 : 1, d.VideoInterstitial.ShowCount);
            Assert.Equal((float)failure, d.World.Preferences.GetFloat(Game_Manager.LevelFailCountKey));
            d.World.Preferences.Save();
            foreach (var f in Directory.GetFiles(d.T.DataFolder)) File.Copy(f, Path.Combine(data.Path, Path.GetFileName(f)), true);
        }
        Assert.Equal([true, false, true], offers);
    }

    [Fact]
    public void The_back_key_on_the_respawn_offer_refuses_it_and_fails_the_level()
    {
        using var d = new LevelDriver();
        d.Step(0.5);
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10));
        d.World.Input.SetKey(Key.Escape, true);
        d.Step();
        Assert.False(d.Shown("Respawn"));
        Assert.True(d.Session.isFail);
        Assert.True(d.Shown("Failed"));
    }

    [Fact]
    public void A_reposition_puts_a_car_on_its_roof_back_on_its_wheels()
    {
        using var d = new LevelDriver();
        d.Step(1);
        Assert.True(d.Session.Car != null, string.Join("\n", d.World.Log.Lines));
        var t = d.Car.Transform;
        d.Car.Teleport(t.Position + new Vector3(0, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * t.Rotation);
        d.Step(3);
        Assert.True(Vector3.Dot(d.Car.Transform.Up, Vector3.UnitY) < -0.5f, "the car should be on its roof");
        d.Press("GamePlay/Reposition");
        d.Step(2);
        Assert.True(Vector3.Dot(d.Car.Transform.Up, Vector3.UnitY) > 0.95f);
        Assert.True(d.Car.IsGrounded);
    }

    // the old corners were square boxes whose blunt rail ends caught a car turning a little early
    [Theory]
    [InlineData(4.2f)]
    [InlineData(-4.2f)]
    public void A_car_hugging_either_rail_gets_round_every_bend_and_over_every_jump_to_the_finish(float toTheLeft)
    {
        using var d = new LevelDriver();
        var builder = d.World.Find("Track")!.GetComponent<Zorvanta.Platform.Track.TrackBuilder>()!;
        var track = builder.Transform;
        var line = d.World.CreateObject("Hugging").AddComponent<Zorvanta.Platform.Vehicle.TrackLine>();
        var (points, limits) = builder.Layout!.Line();
        var layout = builder.Layout!;
        for (int i = 0; i < points.Length; i++)
        {
            var local = Vector3.Transform(points[i] - track.Position, Quaternion.Inverse(track.Rotation));
            var s = layout.StationAt(Nearest(layout, local));
            points[i] = track.TransformPoint(s.Across(toTheLeft, 0.5f));
        }
        line.points = points;
        line.speedLimits = limits;
        var pilot = d.Drive(90);
        pilot.track = line;
        bool finished = d.RunUntil(() => d.Session.isComplete || d.Session.isFail, 150);
        Assert.True(finished, $"stuck at {d.Car.Transform.Position}");
        Assert.True(d.Session.isComplete, $"failed at {d.Car.Transform.Position}");
        Assert.Equal(0f, d.Car.time_);
    }

    private static double Nearest(Zorvanta.Platform.Track.TrackLayout layout, Vector3 local)
    {
        double best = double.MaxValue, at = 0;
        for (double x = 0; x <= layout.Length; x += 0.25)
        {
            var p = layout.StationAt(x).Position;
            double dd = Vector2.DistanceSquared(new(p.X, p.Z), new(local.X, local.Z)) + (p.Y - local.Y + 0.5) * (p.Y - local.Y + 0.5);
            if (dd < best) { best = dd; at = x; }
        }
        return at;
    }

    [Fact]
    public void A_reposition_faces_the_car_along_the_road_not_into_the_wall_it_is_stuck_on()
    {
        using var d = new LevelDriver();
        d.Drive();
        // timeline: round the first corners, then nosed into the rail at an angle and stopped
        d.Step(20);
        d.StopDriving();
        var t = d.Car.Transform;
        d.Car.Teleport(t.Position + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f) * t.Rotation);
        d.Car.Body!.Velocity = Vector3.Zero;
        d.Step(1);
        float along = d.Track.Project(d.Car.Transform.Position);
        var road = d.Track.DirectionAt(along);
        Assert.True(Vector3.Dot(Flat(d.Car.Transform.Forward), Flat(road)) < 0.5f, "the car should face off the road");

        d.Press("GamePlay/Reposition");
        d.Step(1.5);
        road = d.Track.DirectionAt(d.Track.Project(d.Car.Transform.Position));
        Assert.True(Vector3.Dot(Flat(d.Car.Transform.Forward), Flat(road)) > 0.97f, $"faces {d.Car.Transform.Forward}, the road runs {road}");
        Assert.True(d.Car.AllWheelsGrounded);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void Pausing_twice_in_a_minute_shows_one_interstitial()
    {
        using var d = new LevelDriver();
        // the game's own setting of the stand-in, which the stepped tests leave off
        d.Ads.Settings = d.Ads.Settings with { FullScreenCapSeconds = Zorvanta.Platform.Ads.AdStandInSettings.Default.FullScreenCapSeconds };
        var interstitial = (Zorvanta.Platform.Ads.InterstitialAd)d.Ads.Ads[2];
        d.Step(1);
        Assert.True(interstitial.IsLoaded);
        void PauseAndResume()
        {
            d.Session.onPauseClick();
            d.Ads.Close();
            d.Step(1);
            d.Session.onResumeClick();
        }

        PauseAndResume();
        Assert.Equal(1, interstitial.ShowCount);
        d.Step(20);
        PauseAndResume();
        Assert.Equal(1, interstitial.ShowCount);
        // a minute after the first, the next pause shows one again
        d.Step(40);
        PauseAndResume();
        Assert.Equal(2, interstitial.ShowCount);
    }

    [Theory]
    [InlineData("free respawn")]
    [InlineData("video revive")]
    [InlineData("video reposition")]
    public void A_recovery_before_the_countdown_starts_puts_back_the_scenes_time_not_zero(string recovery)
    {
        // Level1 counts down from 3:00, from 2.5 s in; this recovery comes at 1 s
        using var d = new LevelDriver();
        d.Step(0.8);
        switch (recovery)
        {
            case "free respawn":
                d.Session.respawn_vehicle();
                d.Press("Respawn/Window/Free");
                break;
            case "video revive": d.Session.grant_revive_reward(); break;
            default: d.Session.granted_reposition(); break;
        }
        var timer = Zorvanta.Game.Level.Timer.timer_instance!;
        Assert.Equal((3f, 0f), (timer.minutes, timer.seconds));
        d.Step(3);
        Assert.False(d.Session.isFail, "the level failed at once");
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
        Assert.StartsWith("2:5", d.Text("GamePlay/timer_text"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_car_of_the_garage_drives_the_level_to_the_finish(int slot)
    {
        using var d = new LevelDriver(vehicle: slot);
        Assert.StartsWith("Vehicle" + slot, d.Car.Object.Name);
        d.Drive();
        Assert.True(d.RunUntil(() => d.Session.isComplete || d.Session.isFail || d.Shown("Respawn"), 150), $"stuck at {d.Car.Transform.Position}");
        Assert.True(d.Session.isComplete, $"fell or failed at {d.Car.Transform.Position}");
    }

    /// <summary>The caption is the offer's one label on its button: written once, sitting on the button shown.</summary>
    private static void AssertCaptionOnceOnTheButton(LevelDriver d, string button)
    {
        string caption = d.Text("Respawn/Window/Caption");
        var labels = d.Ui("Respawn").GetComponentsInChildren<Zorvanta.Platform.UI.TextLabel>()
            .Where(l => l.Object.ActiveInHierarchy && l.text.Length > 0).Select(l => l.text).ToList();
        Assert.Single(labels, caption);
        var on = d.Ui(button).GetComponent<Zorvanta.Platform.UI.RectLayout>()!.ScreenRect;
        var c = d.Ui("Respawn/Window/Caption").GetComponent<Zorvanta.Platform.UI.RectLayout>()!.ScreenRect;
        float x = c.X + c.Width / 2f, y = c.Y + c.Height / 2f;
        Assert.True(x > on.X && x < on.X + on.Width && y > on.Y && y < on.Y + on.Height, $"the caption at {c} is not on the button at {on}");
    }
}
