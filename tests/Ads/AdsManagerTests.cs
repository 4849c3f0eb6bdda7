using Zorvanta.Game.Ads;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Ads;

[Collection(GameCollection.Name)]
public class AdsManagerTests
{
    private const string Skipped = "Rewarded Video Skipped";
    private const string Coins = "Congratulation, You have got 2000 free coins";

    [Theory]
    [InlineData(false, "house-banner", "house-rect-banner", "house-interstitial", "house-video-interstitial", "house-rewarded")]
    [InlineData(true, "zorvanta-test-banner", "zorvanta-test-banner", "zorvanta-test-interstitial", "zorvanta-test-interstitial", "zorvanta-test-rewarded")]
    public void Start_up_creates_the_five_units_and_loads_only_the_non_video_interstitial(
        bool testAds, string banner, string rect, string nonVideo, string video, string rewarded)
    {
        using var w = AdsTestWorld.Start(beforeStart: m => m.isTestAds = testAds);

        Assert.Equal([banner, rect, nonVideo, video, rewarded], w.Ads.Ads.Select(a => a.UnitId));
        Assert.Equal((AdSize.Banner, AdPosition.Bottom, false), (w.Banner.Size, w.Banner.Position, w.Banner.HasCustomPosition));
        Assert.Equal((new AdSize(240, 200), true, 0, 50), (w.RectBanner.Size, w.RectBanner.HasCustomPosition, w.RectBanner.CustomX, w.RectBanner.CustomY));
        Assert.True(w.Ads.IsInitialized);
        // the first frame asks for the non-video interstitial; the rest wait for the main menu
        Assert.Equal([0, 0, 1, 0, 0], w.Ads.Ads.Select(a => a.LoadCount));
        w.Step(120);
        Assert.True(w.Manager.isNonVideo_InterstitialLoaded());
        Assert.False(w.Manager.isVideo_InterstitialLoaded() || w.Manager.IsRewardedVideoLoaded() || w.Manager.isBannerLoaded);
    }

    [Fact]
    public void A_watched_rewarded_video_pays_on_the_next_frame_once_and_is_reloaded()
    {
        using var w = AdsTestWorld.Start();
        w.Enter("Menu");
        w.LoadRewarded();
        int cash = w.Progress.total_cash;
        w.Progress.RewardType = "FreeCoins";

        w.Manager.ShowRewadedAd();
        w.Ads.Advance(4.9);
        Assert.Same(w.Rewarded, w.Ads.Showing);
        Assert.False(w.Manager.isRewardGranted);

        // the end of the video raises reward earned, then closed, on a worker thread: flags only
        w.Ads.Advance(0.1);
        Assert.Null(w.Ads.Showing);
        Assert.True(w.Manager.isRewardGranted);
        Assert.True(w.Manager.isRequestRewardedAd);
        Assert.False(w.Manager.isRewardedVideoCompleted);
        Assert.Equal(cash, w.Progress.total_cash);
        Assert.Equal(1, w.Rewarded.LoadCount);

        w.Step();
        Assert.Equal(cash + 2000, w.Progress.total_cash);
        Assert.Equal("", w.Progress.RewardType);
        Assert.Equal([Coins], w.Toasts);
        Assert.Equal(2, w.Rewarded.LoadCount);
        Assert.False(w.Manager.isRewardGranted || w.Manager.isRequestRewardedAd);

        w.Step(300);
        Assert.Equal(cash + 2000, w.Progress.total_cash);
        Assert.True(w.Manager.IsRewardedVideoLoaded());
    }

    [Fact]
    public void A_rewarded_video_closed_early_shows_the_skip_toast_pays_nothing_and_keeps_the_kind()
    {
        using var w = AdsTestWorld.Start();
        w.Enter("Level4");
        w.LoadRewarded();
        int cash = w.Progress.total_cash;
        w.Progress.RewardType = "FreeCoins";

        w.Manager.ShowRewadedAd();
        w.Ads.Advance(2);
        w.Ads.Close();
        Assert.True(w.Manager.isRewardedVideoSkipped);
        Assert.Empty(w.Toasts);

        w.Step();
        Assert.Equal([Skipped], w.Toasts);
        Assert.Equal(cash, w.Progress.total_cash);
        Assert.Equal("FreeCoins", w.Progress.RewardType);
        Assert.Equal(2, w.Rewarded.LoadCount);
        Assert.True(w.World.Find("FreeCoinsDialogue")!.ActiveSelf);
    }

    [Fact]
    public void Of_two_showings_in_a_row_only_the_watched_one_pays()
    {
        using var w = AdsTestWorld.Start();
        w.Enter("Menu");
        w.LoadRewarded();
        int cash = w.Progress.total_cash;

        w.Manager.ShowRewadedAd();
        w.Ads.WatchToEnd();
        w.Step(); // paid, and the reload asked for
        w.Ads.Advance(1);
        Assert.True(w.Manager.IsRewardedVideoLoaded());

        w.Manager.ShowRewadedAd();
        w.Ads.Skip();
        w.Step();

        Assert.Equal(cash + 2000, w.Progress.total_cash);
        Assert.Equal([Coins, Skipped], w.Toasts);
        Assert.Equal(2, w.Rewarded.ShowCount);
        Assert.Equal(3, w.Rewarded.LoadCount);
    }

    [Fact]
    public void Events_from_the_thread_pool_are_acted_on_only_in_the_per_frame_step()
    {
        using var w = AdsTestWorld.Start(ads: AdStandInSettings.Default with { LoadDelaySeconds = 1 });
        w.Enter("Menu");
        var closedOn = new List<bool>();
        w.Rewarded.Closed += (_, _) => { lock (closedOn) closedOn.Add(Thread.CurrentThread.IsThreadPoolThread); };
        w.Manager.RequestRewardedAd();
        w.Ads.Advance(1);
        Assert.True(w.Ads.WaitForDeliveries(TimeSpan.FromSeconds(10)));
        int cash = w.Progress.total_cash;

        w.Manager.ShowRewadedAd();
        w.Ads.WatchToEnd();
        Assert.True(w.Ads.WaitForDeliveries(TimeSpan.FromSeconds(10)));
        lock (closedOn) Assert.Equal([true], closedOn);
        Assert.True(w.Manager.isRewardGranted);
        Assert.Equal(cash, w.Progress.total_cash);
        Assert.Empty(w.Toasts);

        w.T.RunFrame();
        Assert.Equal(cash + 2000, w.Progress.total_cash);
    }

    [Theory]
    [InlineData("Menu", false)]
    [InlineData("Other", true)]
    [InlineData("Level4", true)]
    public void A_closed_non_video_interstitial_is_reloaded_and_in_the_menu_also_hides_the_start_loading_overlay(string scene, bool overlayStays)
    {
        using var w = AdsTestWorld.Start();
        w.Enter(scene);
        // an overlay of that name in any scene: only the menu's own is hidden
        var overlay = w.World.Find("StartLoading") ?? w.World.CreateObject("StartLoading");
        overlay.SetActive(true);
        w.Ads.Advance(1);
        Assert.True(w.Manager.isNonVideo_InterstitialLoaded());

        w.Manager.ShowNonVideo_Interstitial();
        Assert.Same(w.NonVideoInterstitial, w.Ads.Showing);
        w.Ads.Close();
        Assert.True(overlay.ActiveSelf); // the handler left the scene alone
        Assert.True(w.Manager.isRequestNonVideoInterstitialAd);

        w.Step();
        Assert.Equal(overlayStays, overlay.ActiveSelf);
        Assert.Equal(2, w.NonVideoInterstitial.LoadCount);
        Assert.Equal(0, w.VideoInterstitial.LoadCount);
    }

    [Fact]
    public void A_closed_video_interstitial_is_reloaded_on_the_next_frame()
    {
        using var w = AdsTestWorld.Start();
        w.Manager.RequestInterstitial_Video();
        w.Ads.Advance(1);
        w.Manager.ShowVideo_Interstitial();
        w.Ads.Close();
        Assert.Equal(1, w.VideoInterstitial.LoadCount);
        w.Step();
        Assert.Equal(2, w.VideoInterstitial.LoadCount);
    }

    [Fact]
    public void Showing_the_banner_before_it_has_loaded_does_nothing_and_hiding_clears_the_loaded_flag()
    {
        using var w = AdsTestWorld.Start();
        w.Manager.HideBanner(); // never loaded: still clears the flag and hides
        Assert.False(w.Manager.isBannerLoaded);

        w.Manager.RequestBanner();
        w.Manager.ShowBanner(); // before the load: nothing
        w.Ads.Advance(1);
        Assert.True(w.Manager.isBannerLoaded);
        Assert.False(w.Banner.IsVisible);

        w.Manager.ShowBanner();
        Assert.True(w.Banner.IsVisible);
        w.Manager.HideBanner();
        Assert.False(w.Manager.isBannerLoaded || w.Banner.IsVisible);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_hidden_and_stays_unshown()
    {
        using var w = AdsTestWorld.Start(ads: AdStandInSettings.Stepped with { FillBanner = false });
        w.Manager.RequestBanner();
        w.Manager.RequestRectBanner();
        w.Ads.Advance(0);
        w.Manager.ShowBanner();
        w.Manager.ShowRectBanner();
        Assert.False(w.Manager.isBannerLoaded);
        Assert.True(w.Banner.IsHidden);
        Assert.False(w.Banner.IsVisible || w.RectBanner.IsVisible);
    }

    [Fact]
    public void The_rectangle_banner_loads_with_the_banner_request_and_is_shown_and_hidden_on_request()
    {
        using var w = AdsTestWorld.Start();
        w.Manager.RequestRectBanner();
        w.Ads.Advance(1);
        Assert.True(w.RectBanner.IsVisible);
        Assert.False(w.Manager.isBannerLoaded); // its load is not the banner's
        w.Manager.HideRectBanner();
        Assert.False(w.RectBanner.IsVisible);
        w.Manager.ShowRectBanner();
        Assert.True(w.RectBanner.IsVisible);
    }

    [Fact]
    public void A_second_ad_manager_destroys_its_own_object_and_changes_nothing()
    {
        using var w = AdsTestWorld.Start();
        var first = w.Manager;
        var units = w.Ads.Ads;

        // the first scene again, with its own ad manager object (and progress store)
        w.World.LoadSceneNow("Boot");
        w.Step(3);

        Assert.Same(first, AdsManagerUpdated.Instance);
        Assert.Equal(units, w.Ads.Ads);
        var managers = w.World.FindComponents<AdsManagerUpdated>(includeInactive: true);
        Assert.Equal([first], managers);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, w.NonVideoInterstitial.LoadCount);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_keeps_acting_on_events()
    {
        using var w = AdsTestWorld.Start();
        var first = w.Manager;
        w.Enter("Store");
        w.Enter("Level4");
        w.Step();
        Assert.Same(first, AdsManagerUpdated.Instance);
        Assert.False(first.IsDestroyed);

        w.LoadRewarded();
        w.Progress.RewardType = "Respawn";
        w.Manager.ShowRewadedAd();
        w.Ads.WatchToEnd();
        w.Step();
        Assert.Equal("", w.Progress.RewardType);
    }

    [Fact]
    public void Every_operation_is_safe_before_start_up()
    {
        using var w = AdsTestWorld.Start(runFirstFrame: false);
        var m = w.Manager;
        m.RequestBanner();
        m.ShowBanner();
        m.HideBanner();
        m.RequestRectBanner();
        m.ShowRectBanner();
        m.HideRectBanner();
        m.RequestInterstitial_NonVideo();
        m.ShowNonVideo_Interstitial();
        m.RequestInterstitial_Video();
        m.ShowVideo_Interstitial();
        m.RequestRewardedAd();
        m.ShowRewadedAd();
        m.LogEvent("scene_1_mainmenu");
        m.getData();
        Assert.False(m.isNonVideo_InterstitialLoaded() || m.isVideo_InterstitialLoaded() || m.IsRewardedVideoLoaded());
        Assert.Empty(w.Ads.Ads);
    }

    [Fact]
    public void Showing_an_ad_that_did_not_load_brings_no_close_no_reload_and_no_dispatch()
    {
        using var w = AdsTestWorld.Start(ads: AdStandInSettings.Stepped with { FillRewarded = false, FillInterstitial = false });
        w.Enter("Menu");
        w.Manager.RequestRewardedAd();
        w.Manager.RequestInterstitial_Video();
        w.Step(120);
        w.Progress.RewardType = "FreeCoins";

        w.Manager.ShowRewadedAd();
        w.Manager.ShowVideo_Interstitial();
        w.Manager.ShowNonVideo_Interstitial();
        w.Ads.Close();
        w.Step(120);

        Assert.Null(w.Ads.Showing);
        Assert.Empty(w.Toasts);
        Assert.Equal("FreeCoins", w.Progress.RewardType);
        Assert.Equal([1, 1, 1], new[] { w.NonVideoInterstitial, w.VideoInterstitial, (AdObject)w.Rewarded }.Select(a => a.LoadCount));
    }
}
