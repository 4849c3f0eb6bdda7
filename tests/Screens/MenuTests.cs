/*
 * Plays the real menu scene through GameRun and checks its panels, back key, settings, ads and
 * rewards. Menu opens the scene directly, while MenuFromTheFirstScene walks there from the launch,
 * which the tests of first-visit behaviour need. A test then presses buttons by path or the back
 * key, runs frames with Step, and looks at which panels are shown, what has focus and what was
 * saved. Much of the state is static (Menu_Manager.firstOpen, Game_Manager.isLevelShow, the ad
 * manager and data_utility instances), so it outlives a scene load and some tests set it before
 * the menu's first frame. The waits matter: input is refused during a guard after the menu opens,
 * and panels change only when their clip has played.
 */
using Zorvanta.Game.Ads;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Screens;

/// <summary>The main menu on the real menu scene.</summary>
[Collection(GameCollection.Name)]
public class MenuTests
{
    private const float Frame = GameRun.Frame;

    // the menu straight away, as a later visit of the run sees it (its own ad manager, no start interstitial)
    private static GameRun Menu(Action<Preferences>? before = null)
    {
        var run = new GameRun(before: before, scene: "Menu");
        // Runs the menu's first frame. A test that must change something before that frame builds
        // its GameRun itself.
        run.Step();
        return run;
    }

    // the way a player gets there: an agreed launch, the title card skipped, the loading panel
    private static GameRun MenuFromTheFirstScene()
    {
        var run = new GameRun(before: p => p.SetInt(privacy_policy.ConsentKey, 1));
        run.Step();
        run.ReadyServices();
        // Escape is let go after a single frame, so that the key which skips the title card is not
        // still down when the menu arrives and takes it as "back".
        run.World.Input.SetKey(Key.Escape, true);
        run.Step();
        run.World.Input.SetKey(Key.Escape, false);
        // A null answer means that the menu was not reached within 10 s.
        Assert.NotNull(run.SecondsUntil(() => run.World.CurrentSceneName == "Menu", 10));
        run.Step();
        return run;
    }

    /// <summary>
    /// Holds the key for one frame and lets go without running another, so a caller sees the state
    /// right after the press. Run a frame between two calls, or no frame sees the key up.
    /// </summary>
    private static void Back(GameRun run)
    {
        run.World.Input.SetKey(Key.Escape, true);
        run.Step();
        run.World.Input.SetKey(Key.Escape, false);
    }

    /// <summary>
    /// These positions follow the ad manager's list: banner, rectangle, non-video interstitial, a
    /// second interstitial, rewarded ad. A change of that order breaks the casts or, between the
    /// two interstitials, quietly tests the wrong ad.
    /// </summary>
    private static BannerView UnitBanner(GameRun run) => (BannerView)run.Ads.Ads[0];
    private static BannerView UnitRect(GameRun run) => (BannerView)run.Ads.Ads[1];
    private static InterstitialAd UnitNonVideo(GameRun run) => (InterstitialAd)run.Ads.Ads[2];

    [Fact]
    public void Only_the_runs_first_menu_shows_the_start_interstitial_and_asks_for_the_ads()
    {
        using var run = MenuFromTheFirstScene();
        var ads = run.Ads;
        Assert.Same(UnitNonVideo(run), ads.Showing);
        Assert.True(run.Shown("UI/StartLoading"));
        // The start interstitial is already on screen, so it was loaded before this menu; the
        // other four are requested by the menu itself, once each.
        Assert.Equal(1, UnitBanner(run).LoadCount);
        Assert.Equal(1, UnitRect(run).LoadCount);
        Assert.Equal(1, ((InterstitialAd)ads.Ads[3]).LoadCount);
        Assert.Equal(1, ((RewardedAd)ads.Ads[4]).LoadCount);

        // the overlay stays until the interstitial is closed, then goes on the main loop
        run.Step(1);
        Assert.True(run.Shown("UI/StartLoading"));
        ads.Close();
        run.Step();
        Assert.False(run.Shown("UI/StartLoading"));

        // a later menu of the run: nothing shown, nothing asked for, the overlay gone at once
        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.Null(ads.Showing);
        Assert.False(run.Shown("UI/StartLoading"));
        // Unchanged counts show that the second menu neither showed the interstitial again nor
        // repeated the banner requests.
        Assert.Equal(1, UnitNonVideo(run).ShowCount);
        Assert.Equal(1, UnitBanner(run).LoadCount);
        Assert.Equal(1, UnitRect(run).LoadCount);
    }

    [Fact]
    public void The_menu_reports_itself_and_opens_on_the_level_selection_when_coming_back_from_a_level()
    {
        using var run = MenuFromTheFirstScene();
        Assert.Equal(["scene_1_mainmenu"], run.Events());
        // The static flag survives the scene load and tells the next menu to open on the levels.
        // The event list is compared whole, so a second main menu event would fail the test.
        Game_Manager.isLevelShow = true;
        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.True(run.Shown("UI/LevelSelect"));
        Assert.False(run.Shown("UI/MainMenu"));
        Assert.Equal(["scene_1_mainmenu", "scene_2_level"], run.Events());
    }

    [Fact]
    public void Coming_back_from_a_level_plays_the_click()
    {
        // Menu() would be too late here: it runs the first frame, and the flag has to be set
        // before that.
        using var run = new GameRun(scene: "Menu");
        Game_Manager.isLevelShow = true;
        run.Step();
        Assert.Equal(1, run.Clicks);
        Assert.True(run.Shown("UI/LevelSelect"));
    }

    [Fact]
    public void The_free_coins_are_offered_once_in_the_first_run_when_a_video_is_ready()
    {
        using var run = MenuFromTheFirstScene();
        // the first launch's first menu asked for the video only now: its cached answer is still no
        Assert.True(GameOpen.FirstTime);
        // The offer depends on this stored answer, not on asking the ad layer, so the first menu
        // passes it by and leaves FirstTime true for a later one.
        Assert.False(data_utility.instance!.RewardedVideoLoaded);
        Assert.True(run.Shown("UI/MainMenu"));
        Assert.False(run.Shown("UI/FreeCoins"));

        // a later menu once the store has seen the video loaded
        run.Step(8);
        Assert.True(data_utility.instance.RewardedVideoLoaded);
        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.True(run.Shown("UI/FreeCoins"));
        Assert.False(run.Shown("UI/MainMenu"));
        // Making the offer uses up FirstTime, which is why the third menu below goes straight to
        // the main panel although a video has been seen as loaded.
        Assert.False(GameOpen.FirstTime);
        Assert.Same(run.Find("UI/FreeCoins/Window/Watch").GetComponent<Button>(), run.Focused);

        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.False(run.Shown("UI/FreeCoins"));
        Assert.True(run.Shown("UI/MainMenu"));
    }

    [Fact]
    public void Watching_for_free_coins_pays_2000_and_returns_to_the_main_menu()
    {
        using var run = Menu();
        run.Step(1);
        run.MenuScreen.show_FreeCoins_Panel();
        run.Step();
        run.Press("UI/FreeCoins/Window/Watch");
        // The reward type is noted at the press, before the video ends, so that the payment knows
        // what was watched for.
        Assert.Equal("FreeCoins", data_utility.instance!.RewardType);
        run.Ads.WatchToEnd();
        run.Step();
        run.Step();
        // The total equals the reward only because this run starts with no coins.
        Assert.Equal(data_utility.RewardCoins, data_utility.instance.total_cash);
        Assert.False(run.Shown("UI/FreeCoins"));
        Assert.True(run.Shown("UI/MainMenu"));
        // the coin display shows it on the next frame
        run.Step();
        Assert.Equal("2,000", run.Find("UI/Coins/Amount").GetComponent<TextLabel>()!.text);
    }

    // back key on the main menu -> quit confirmation (+ interstitial) -> a quick second press does
    // nothing -> after the guard, the quit panel closes and the menu comes back
    [Fact]
    public void The_back_key_leads_to_the_quit_confirmation_and_back_with_its_guard()
    {
        using var run = MenuFromTheFirstScene();
        run.Ads.Close();
        // Outlasts the guard at the start; before that the back key would be ignored.
        run.Step(1.2);
        Assert.True(run.MenuScreen.IsClickable);
        // Taken from the scene's own clip, so the waits below follow a change to the animation.
        // The two frames added to them absorb rounding and the frame in which the panels change.
        float menuClip = ClipLength(run, "UI/MainMenu", Menu_Manager.MenuClip);

        int clicks = run.Clicks;
        Back(run);
        Assert.Equal(clicks + 1, run.Clicks);
        Assert.False(run.MenuScreen.IsClickable);
        // The press is accepted at once, but the menu stays up while its clip plays; only after
        // that does the quit panel replace it.
        Assert.True(run.Shown("UI/MainMenu"));
        run.Step(menuClip + 2 * Frame);
        Assert.False(run.Shown("UI/MainMenu"));
        Assert.True(run.Shown("UI/Quit"));
        Assert.Same(UnitNonVideo(run), run.Ads.Showing);
        run.Ads.Close();
        // Focus rests on "No", so a confirm press straight after the panel opens does not quit.
        Assert.Same(run.Find("UI/Quit/Window/No").GetComponent<Button>(), run.Focused);

        // The baseline is read anew, since the first press has already raised the count.
        clicks = run.Clicks;
        Back(run);
        Assert.Equal(clicks, run.Clicks);
        Assert.True(run.MenuScreen.IsEscape);
        // Long enough for the guard to run out. The panel still being there shows that the early
        // press was dropped, not kept for later.
        run.Step(1.4);
        Assert.True(run.Shown("UI/Quit"));

        Back(run);
        Assert.False(run.MenuScreen.IsEscape);
        run.Step(ClipLength(run, "UI/Quit", Menu_Manager.QuitClip) + 2 * Frame);
        Assert.False(run.Shown("UI/Quit"));
        Assert.True(run.Shown("UI/MainMenu"));
        // The menu is visible as soon as the quit panel goes, but "Play" gets the focus only once
        // the entry clip has played.
        run.Step(menuClip);
        Assert.Same(run.Find("UI/MainMenu/Play").GetComponent<Button>(), run.Focused);
    }

    [Fact]
    public void Yes_on_the_quit_confirmation_quits_the_program()
    {
        using var run = Menu();
        run.Step(1.2);
        run.Press("UI/MainMenu/Quit");
        run.Step(1);
        // The interstitial that comes with the quit panel is closed before the answer is pressed.
        run.Ads.Close();
        run.Step(1);
        run.Press("UI/Quit/Window/Yes");
        // Only the request to quit is read, so the test process runs on.
        Assert.True(run.World.App.QuitRequested);
    }

    /// <summary>
    /// Unlike the quit panel, this one closes with no clip to wait for, and IsClickable stays true,
    /// so the menu takes input straight away.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_free_coins_panel_at_once_and_keeps_the_guard_as_it_is()
    {
        using var run = Menu();
        run.Step(1.2);
        run.MenuScreen.show_FreeCoins_Panel();
        run.Step();
        Back(run);
        Assert.False(run.Shown("UI/FreeCoins"));
        Assert.True(run.Shown("UI/MainMenu"));
        Assert.True(run.MenuScreen.IsClickable);
        Assert.False(run.MenuScreen.IsEscape);
    }

    /// <summary>
    /// Each case leaves one reason to refuse the key. "guard at start" presses right after the
    /// first frame; "loading panel" first waits out the guard, so only the shown panel can be the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("loading panel")]
    [InlineData("guard at start")]
    public void The_back_key_is_ignored_while_loading_or_during_the_guard(string when)
    {
        using var run = Menu();
        if (when == "loading panel")
        {
            run.Step(1.2);
            run.Find("UI/Loading").SetActive(true);
        }
        int clicks = run.Clicks;
        Back(run);
        Assert.Equal(clicks, run.Clicks);
        Assert.False(run.MenuScreen.IsEscape);
        // Two seconds would be enough for a press that was merely delayed to bring up the quit
        // panel.
        run.Step(2);
        Assert.False(run.Shown("UI/Quit"));
    }

    [Fact]
    public void Play_animates_to_the_level_selection_and_reports_it()
    {
        using var run = Menu();
        // Needed because this test reads the analytics events; MenuFromTheFirstScene does the same
        // for the other tests that read them.
        run.ReadyServices();
        run.Step(1.2);
        run.Press("UI/MainMenu/Play");
        Assert.False(run.MenuScreen.IsClickable);
        run.Step(ClipLength(run, "UI/MainMenu", Menu_Manager.MenuClip) + 2 * Frame);
        Assert.False(run.Shown("UI/MainMenu"));
        Assert.True(run.Shown("UI/LevelSelect"));
        Assert.Contains("scene_2_level", run.Events());
        // The panels have changed already, but input comes back only after a further wait.
        run.Step(1.9);
        Assert.True(run.MenuScreen.IsClickable);

        // and back: the levels play backwards, then the menu comes in
        run.Press("UI/LevelSelect/Back");
        run.Step(ClipLength(run, "UI/LevelSelect", Menu_Manager.LevelsClip) + 2 * Frame);
        Assert.False(run.Shown("UI/LevelSelect"));
        Assert.True(run.Shown("UI/MainMenu"));
    }

    [Fact]
    public void Settings_open_from_the_main_menu_and_the_back_key_closes_them_at_once()
    {
        using var run = Menu();
        run.Step(1.2);
        run.Press("UI/MainMenu/Settings");
        Assert.True(run.Shown("UI/Settings"));
        Assert.False(run.Shown("UI/MainMenu"));
        run.Step();
        Assert.Same(run.Find("UI/Settings/Window/SoundOn").GetComponent<Button>(), run.Focused);
        Back(run);
        Assert.False(run.Shown("UI/Settings"));
        Assert.True(run.Shown("UI/MainMenu"));

        // the close button goes back at once too (no level selection to play backwards)
        run.Press("UI/MainMenu/Settings");
        // Pressed with no frame since the panel opened, so closing must not depend on an opening
        // step having finished.
        run.Press("UI/Settings/Window/Close");
        run.Step();
        Assert.False(run.Shown("UI/Settings"));
        Assert.True(run.Shown("UI/MainMenu"));
        // An error in a handler may leave the panels looking right, so the log is searched as
        // well.
        Assert.DoesNotContain(run.World.Log.Lines, l => l.StartsWith("Error in", StringComparison.Ordinal));
    }

    /// <summary>
    /// The dropdown's choices are not engine levels: 0 gives level 0, 1 gives 3 and 2 gives 5. The
    /// choice is what gets saved, so the level has to be worked out again from it.
    /// </summary>
    [Fact]
    public void Quality_choice_1_is_level_3_and_is_applied_again_at_every_later_menu()
    {
        using var run = Menu();
        var app = run.World.App;
        var dropdown = run.Find("UI/Settings/Window/Quality").GetComponent<Dropdown>()!;
        // Starting from choice 2 makes the following choice 1 a real change, from level 5 to 3.
        dropdown.SetValue(2);
        Assert.Equal(5, app.QualityLevel);
        dropdown.SetValue(1);
        Assert.Equal(3, app.QualityLevel);
        Assert.Equal(1, data_utility.instance!.quality_value);
        // Read back from disk with no save called by the test, so the choice itself must have
        // written the file.
        Assert.Equal(1, SaveFileFormat.ReadFile(Path.Combine(run.T.DataFolder, data_utility.SaveFileName)).qs);

        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.Equal(3, app.QualityLevel);
        Assert.Equal(1, run.Find("UI/Settings/Window/Quality").GetComponent<Dropdown>()!.value);

        // stored choice 0 with the engine at level 0: nothing to apply
        dropdown = run.Find("UI/Settings/Window/Quality").GetComponent<Dropdown>()!;
        dropdown.SetValue(0);
        Assert.Equal(0, app.QualityLevel);
        int changes = 0;
        // Attached after the choice is set, so it counts only what the menu load below changes.
        app.QualityChanged += _ => changes++;
        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.Equal(0, changes);
        Assert.Equal(0, run.Find("UI/Settings/Window/Quality").GetComponent<Dropdown>()!.value);
    }

    [Fact]
    public void The_music_toggle_saves_pauses_the_music_and_shows_its_look()
    {
        using var run = Menu();
        var music = run.Find("CameraRig/Main Camera").GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        run.Step(1.2);
        run.Press("UI/MainMenu/Settings");
        // The toggle is two buttons in one place: pressing "MusicOn" turns the music off, hides
        // that button and shows "MusicOff".
        run.Press("UI/Settings/Window/MusicOn");
        Assert.Equal(0, data_utility.instance!.music);
        Assert.Equal(0, SaveFileFormat.ReadFile(Path.Combine(run.T.DataFolder, data_utility.SaveFileName)).mus);
        Assert.False(music.IsPlaying);
        Assert.True(run.Find("UI/Settings/Window/MusicOff").ActiveSelf);
        Assert.False(run.Find("UI/Settings/Window/MusicOn").ActiveSelf);

        // the next menu shows the stored look
        run.World.LoadScene("Menu");
        run.Step();
        run.Step();
        Assert.True(run.Find("UI/Settings/Window/MusicOff").ActiveSelf);
        Assert.False(run.Find("UI/Settings/Window/MusicOn").ActiveSelf);
        // The sound button keeps its "on" look, so the two settings are stored apart.
        Assert.True(run.Find("UI/Settings/Window/SoundOn").ActiveSelf);
    }

    [Fact]
    public void A_loaded_banner_lifts_both_cameras_and_its_loss_gives_the_screen_back()
    {
        using var run = Menu();
        var ui = run.Find("UICamera").GetComponent<Camera>()!;
        var main = run.Find("CameraRig/Main Camera").GetComponent<Camera>()!;
        // The flag is set by hand, so no banner has to load. The cameras pick it up within a few
        // frames, in both directions.
        AdsManagerUpdated.Instance!.isBannerLoaded = true;
        run.Step(0.05);
        Assert.Equal(new ViewportRect(0, 0.14f, 1, 1), ui.rect);
        Assert.Equal(new ViewportRect(0, 0.14f, 1, 1), main.rect);
        AdsManagerUpdated.Instance.isBannerLoaded = false;
        run.Step(0.05);
        Assert.Equal(ViewportRect.Full, ui.rect);
        Assert.Equal(ViewportRect.Full, main.rect);
    }

    [Fact]
    public void The_store_links_have_no_store_here_and_share_copies_the_text()
    {
        using var run = Menu();
        var menu = run.MenuScreen;
        Assert.Equal("market://details?id=com.zorvanta.game", menu.StorePageLink);
        Assert.Equal("market://search?q=pub:Zorvanta+Games", menu.PublisherSearchLink);
        run.Press("UI/MainMenu/Rate");
        run.Press("UI/MainMenu/More");
        Assert.Empty(run.Shell.OpenedLinks);
        Assert.Equal([AppServices.NoStorePage, AppServices.NoStorePage], run.Shell.Toasts);
        run.Press("UI/MainMenu/Share");
        Assert.Equal(["Zorvanta\nmarket://details?id=com.zorvanta.game"], run.Shell.Shared);
        menu.fbShare();
        Assert.Empty(run.Shell.OpenedLinks);
        // Still the two toasts from "Rate" and "More": neither the share button nor fbShare adds
        // one.
        Assert.Equal(2, run.Shell.Toasts.Count);
    }

    [Fact]
    public void A_failing_ad_layer_costs_the_ads_not_the_menu()
    {
        // Sends the menu down its first-visit path, where the overlay waits for the start
        // interstitial. On a later visit the overlay goes at once, and the test would prove
        // nothing.
        Menu_Manager.firstOpen = true;
        using var run = new GameRun(scene: "Menu");
        // the ad manager goes away before the menu's first frame: every ad call fails
        var manager = AdsManagerUpdated.Instance!;
        run.World.Destroy(manager.Object);
        // Destroying the object leaves the static reference in place, so it is cleared too.
        AdsManagerUpdated.Instance = null;
        run.Step();
        // With no interstitial there is no close to wait for, so the menu has to take the overlay
        // down itself.
        Assert.False(run.Shown("UI/StartLoading"));
        Assert.True(run.Shown("UI/MainMenu"));
        run.Step(1.2);
        Assert.True(run.MenuScreen.IsClickable);
    }

    /// <summary>
    /// The type is written out in full because its name is also the last part of its namespace.
    /// </summary>
    private static float ClipLength(GameRun run, string panel, string clip) =>
        run.Find(panel).GetComponent<Zorvanta.Platform.Animation.Animation>()![clip].Length;
}
