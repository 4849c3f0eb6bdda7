using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;
using static Zorvanta.Tests.Level.LevelFixture;

namespace Zorvanta.Tests.Level;

[Collection(GameCollection.Name)]
public class LevelSessionTests
{
    private static bool Shown(World w, string path) => w.Objects.Roots.First(r => r.Name == "UI").FindChild(path)!.ActiveInHierarchy;

    [Fact]
    public void A_level_starts_in_play_with_the_play_panel_and_resets_the_shared_flags()
    {
        Game_Manager.next_level = "Level9";
        Game_Manager.isLoadingADShow = true;
        using var t = Start();
        Assert.Equal(GameStatus.Game_Play, Session.current_Status);
        Assert.True(Shown(t.World, "GamePlay"));
        Assert.False(Shown(t.World, "Pause"));
        Assert.True(Game_Manager.isLevelShow);
        Assert.False(Game_Manager.isLoadingADShow);
        Assert.Equal("", Game_Manager.next_level);
        Assert.True(t.World.App.KeepScreenAwake);
        // without a template for the chosen slot the scene's own "Player" object is the vehicle
        Assert.Equal("Player", Session.current_car!.Name);
        Session.current_car.SetActive(false);
        t.RunSeconds(0.15);
        Assert.True(Session.current_car.ActiveSelf);
    }

    [Fact]
    public void A_failure_runs_its_sequence_once_then_slow_motion_for_51_frames_then_freezes()
    {
        using var t = Start();
        Session.current_Status = GameStatus.Game_Failed;
        t.RunFrame();
        Assert.Equal(GameStatus.Halt, Session.current_Status);
        Assert.True(Session.isFail);
        Assert.Equal(0.2f, t.World.Time.TimeScale);
        Assert.True(Shown(t.World, "Failed"));
        Assert.False(Shown(t.World, "GamePlay"));
        Assert.Equal(1f, t.World.Preferences.GetFloat(Game_Manager.LevelFailCountKey));

        t.RunFrames(50);
        Assert.Equal(0.2f, t.World.Time.TimeScale);
        t.RunFrame();
        Assert.Equal(0f, t.World.Time.TimeScale);

        // a second failure in the same scene load changes nothing
        Session.current_Status = GameStatus.Game_Failed;
        t.RunFrame();
        Assert.Equal(GameStatus.Game_Failed, Session.current_Status);
        Assert.Equal(1f, t.World.Preferences.GetFloat(Game_Manager.LevelFailCountKey));
    }

    [Fact]
    public void Completion_pays_opens_the_next_level_records_it_and_shows_the_complete_panel()
    {
        using var t = Start("Level3");
        Session.current_Status = GameStatus.Game_Complete;
        t.RunFrame();
        var store = Zorvanta.Game.Progress.data_utility.instance!;
        Assert.Equal(GameStatus.Halt, Session.current_Status);
        Assert.Equal(20000, store.total_cash);
        Assert.Equal(1, store.level4);
        Assert.Equal("Level4", Game_Manager.next_level);
        Assert.True(Game_Manager.isLoadingADShow);
        Assert.Equal("Level3", t.World.Preferences.GetString(Game_Manager.LevelPlayedKey));
        Assert.Equal(1f, t.World.Preferences.GetFloat(Game_Manager.LevelCompleteCountKey));
        Assert.True(Shown(t.World, "Complete/Content"));
        Assert.False(Shown(t.World, "GamePlay"));
        Assert.Equal(20000, Zorvanta.Game.Progress.SaveFileFormat.ReadFile(Path.Combine(t.DataFolder, "DataFile.dat")).t_C);

        // a failed attempt whose car still reaches the finish completes afterwards, and not twice
        Session.current_Status = GameStatus.Game_Complete;
        t.RunFrame();
        Assert.Equal(20000, store.total_cash);
    }

    [Theory]
    [InlineData("Level10", 35000, "")]
    [InlineData("Level7", 23000, "Level8")]
    [InlineData("Bonus", 0, "")]
    public void Each_level_pays_its_own_reward(string level, int coins, string next)
    {
        using var t = Start(level);
        Session.current_Status = GameStatus.Game_Complete;
        t.RunFrame();
        Assert.Equal(coins, Zorvanta.Game.Progress.data_utility.instance!.total_cash);
        Assert.Equal(next, Game_Manager.next_level);
        Assert.Equal(level, t.World.Preferences.GetString(Game_Manager.LevelPlayedKey));
    }

    [Fact]
    public void Pausing_twice_clears_the_flag_but_leaves_the_panel_and_the_freeze_resume_undoes_it()
    {
        using var t = Start();
        Session.isCount_Down = true;
        Session.onPauseClick();
        Assert.Equal((GameStatus.Game_Pause, true, 0f, false), (Session.current_Status, Game_Manager.isPause, t.World.Time.TimeScale, Session.isCount_Down));
        Assert.True(Shown(t.World, "Pause"));
        Session.onPauseClick();
        Assert.False(Game_Manager.isPause);
        Assert.True(Shown(t.World, "Pause"));
        Assert.Equal(0f, t.World.Time.TimeScale);
        Session.onResumeClick();
        Assert.Equal((GameStatus.Game_Play, 1f, true), (Session.current_Status, t.World.Time.TimeScale, Session.isCount_Down));
        Assert.False(Shown(t.World, "Pause"));
        Assert.True(Shown(t.World, "GamePlay"));
    }

    [Fact]
    public void Menu_waits_three_real_seconds_even_in_a_frozen_scene()
    {
        using var t = Start();
        Session.current_Status = GameStatus.Game_Failed;
        t.RunFrames(60);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Session.onMenuClick();
        Assert.True(Shown(t.World, "Loading"));
        Assert.Equal(1f, t.World.Time.TimeScale);
        t.RunSeconds(2.9);
        Assert.Equal("Level3", t.World.CurrentSceneName);
        t.RunSeconds(0.2);
        Assert.Equal("Menu", t.World.CurrentSceneName);
        Assert.True(Game_Manager.isLevelShow);
    }

    [Fact]
    public void Restart_puts_back_the_start_at_once_and_reloads_three_seconds_later_reload_at_once()
    {
        using var t = Start();
        Session.onPauseClick();
        Session.onRestartClick();
        Assert.Equal((GameStatus.Game_Play, 1f), (Session.current_Status, t.World.Time.TimeScale));
        Assert.True(Shown(t.World, "Loading"));
        Assert.False(Shown(t.World, "Pause"));
        var before = Session;
        t.RunSeconds(2.9);
        Assert.Same(before, Game_Manager.instance);
        t.RunSeconds(0.2);
        Assert.NotSame(before, Game_Manager.instance);
        Assert.Equal("Level3", t.World.CurrentSceneName);

        var second = Session;
        Game_Manager.next_level = "X";
        second.onReloadLevel();
        t.RunFrame();
        Assert.NotSame(second, Game_Manager.instance);
        Assert.Equal("", Game_Manager.next_level);
    }

    [Fact]
    public void The_back_key_fails_the_level_only_while_the_respawn_offer_shows()
    {
        using var t = Start();
        t.World.Input.SetKey(Key.Escape, true);
        t.RunFrame();
        t.World.Input.SetKey(Key.Escape, false);
        t.RunFrame();
        // over the driving view it pauses instead (see below)
        Assert.False(Session.isFail);
        Session.onResumeClick();
        t.RunFrame();
        Assert.Equal(GameStatus.Game_Play, Session.current_Status);

        t.World.Objects.Roots.First(r => r.Name == "UI").FindChild("Respawn")!.SetActive(true);
        t.World.Input.SetKey(Key.Escape, true);
        t.RunFrame();
        // refused and the failure sequence ran in the same frame
        Assert.Equal(GameStatus.Halt, Session.current_Status);
        Assert.True(Session.isFail);
        Assert.False(Shown(t.World, "Respawn"));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("Start")]
    public void Escape_P_or_the_gamepads_Start_pauses_the_level_and_resumes_it(string key)
    {
        using var t = Start();
        void Hold(bool down)
        {
            if (key == "Start") t.World.Input.SetButton(GamepadButton.Start, down);
            else t.World.Input.SetKey(Enum.Parse<Key>(key), down);
        }
        void Tap()
        {
            Hold(true);
            t.RunFrame();
            Hold(false);
            t.RunFrame();
        }

        Tap();
        Assert.Equal(GameStatus.Game_Pause, Session.current_Status);
        Assert.True(Game_Manager.isPause);
        Assert.True(Shown(t.World, "Pause"));
        Assert.False(Shown(t.World, "GamePlay"));
        Assert.Equal(0f, t.World.Time.TimeScale);

        Tap();
        Assert.Equal(GameStatus.Game_Play, Session.current_Status);
        Assert.False(Game_Manager.isPause);
        Assert.False(Shown(t.World, "Pause"));
        Assert.True(Shown(t.World, "GamePlay"));
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void The_pause_keys_do_nothing_over_the_reposition_offer_or_a_level_end()
    {
        using var t = Start();
        Session.Reposition_Vehicle();
        Session.Reposition_Vehicle();
        Session.Reposition_Vehicle();
        Assert.True(Shown(t.World, "Reposition"));
        t.World.Input.SetKey(Key.P, true);
        t.RunFrame();
        Assert.Equal(GameStatus.Halt, Session.current_Status);
        Assert.False(Shown(t.World, "Pause"));
        t.World.Input.SetKey(Key.P, false);

        Session.hide_RepositionDialogue();
        t.RunFrame();
        Assert.True(Session.isFail);
        t.World.Input.SetKey(Key.Escape, true);
        t.RunFrame();
        Assert.False(Shown(t.World, "Pause"));
        Assert.True(Shown(t.World, "Failed"));
    }

    [Fact]
    public void The_banner_lifts_the_interface_only_while_driving()
    {
        using var t = Start();
        var cam = t.World.Find("UICamera")!.GetComponent<Camera>()!;
        var ads = t.World.CreateObject("Ads").AddComponent<Zorvanta.Game.Ads.AdsManagerUpdated>();
        t.RunFrame();
        Zorvanta.Game.Ads.AdsManagerUpdated.Instance!.isBannerLoaded = true;
        t.RunFrame();
        Assert.Equal(new ViewportRect(0, 0.14f, 1, 1), cam.rect);
        Assert.True(Shown(t.World, "AdStrip"));
        Session.onPauseClick();
        t.RunFrame();
        Assert.Equal(ViewportRect.Full, cam.rect);
        Assert.False(Shown(t.World, "AdStrip"));
    }

    [Fact]
    public void The_control_button_gives_tilt_touch_tilt()
    {
        using var t = Start();
        var modes = new List<Zorvanta.Platform.Vehicle.MobileControlMode>();
        for (int i = 0; i < 3; i++)
        {
            Session.switch_control();
            modes.Add(Zorvanta.Platform.Vehicle.VehicleSettings.Of(t.World).mobileController);
        }
        Assert.Equal([Zorvanta.Platform.Vehicle.MobileControlMode.Tilt, Zorvanta.Platform.Vehicle.MobileControlMode.TouchButtons, Zorvanta.Platform.Vehicle.MobileControlMode.Tilt], modes);
        Assert.False(Shown(t.World, "ControlBg"));
    }
}
