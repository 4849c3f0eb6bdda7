using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Ads;

public class AdStandInTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static AdStandIn Stepped(AdStandInSettings? settings = null, DebugLog? log = null) =>
        new(log) { Settings = settings ?? AdStandInSettings.Stepped };

    /// <summary>What the handlers saw, in order, with the thread each ran on.</summary>
    private sealed class Recorder
    {
        private readonly object _gate = new();
        public List<string> Events { get; } = new();
        public List<int> Threads { get; } = new();

        public void Note(string what)
        {
            lock (_gate)
            {
                Events.Add(what);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        public void Watch(AdObject ad)
        {
            ad.Loaded += (_, _) => Note("loaded");
            ad.FailedToLoad += (_, e) => Note("failed " + e.Code);
            if (ad is FullScreenAd f) f.Closed += (_, _) => Note("closed");
            if (ad is RewardedAd r) r.RewardEarned += (_, _) => Note("reward");
        }
    }

    [Theory]
    [InlineData(AdFormat.Banner, true, "zorvanta-test-banner", "loaded")]
    [InlineData(AdFormat.Interstitial, true, "zorvanta-test-interstitial", "loaded")]
    [InlineData(AdFormat.Rewarded, true, "zorvanta-test-rewarded", "loaded")]
    [InlineData(AdFormat.Banner, false, "zorvanta-test-banner", "failed 3")]
    [InlineData(AdFormat.Interstitial, false, "zorvanta-test-interstitial", "failed 3")]
    [InlineData(AdFormat.Rewarded, false, "zorvanta-test-rewarded", "failed 3")]
    [InlineData(AdFormat.Interstitial, true, "", "failed 1")]
    public void A_load_completes_after_its_delay_on_a_worker_thread(AdFormat format, bool fills, string unit, string expected)
    {
        var settings = AdStandInSettings.Stepped with
        {
            LoadDelaySeconds = 1.5,
            FillBanner = fills,
            FillInterstitial = fills,
            FillRewarded = fills,
        };
        using var sdk = Stepped(settings);
        AdObject ad = format switch
        {
            AdFormat.Banner => sdk.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom),
            AdFormat.Interstitial => sdk.CreateInterstitial(unit),
            _ => sdk.CreateRewarded(unit),
        };
        var seen = new Recorder();
        seen.Watch(ad);

        ad.Load(new AdRequest());
        ad.Load(new AdRequest()); // a load on its way is not started twice
        sdk.Advance(1.4);
        Assert.Empty(seen.Events);
        Assert.True(ad.IsLoading);

        sdk.Advance(0.1);
        Assert.Equal([expected], seen.Events);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, seen.Threads);
        Assert.Equal(expected == "loaded", ad.IsLoaded);
        Assert.False(ad.IsLoading);
        Assert.Equal(1, ad.LoadCount);
    }

    [Fact]
    public void Interstitials_show_at_most_once_a_minute_and_a_held_back_one_stays_loaded()
    {
        using var sdk = Stepped(AdStandInSettings.Stepped with { FullScreenCapSeconds = AdStandInSettings.Default.FullScreenCapSeconds });
        Assert.Equal(60, sdk.Settings.FullScreenCapSeconds);
        var video = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var plain = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var rewarded = sdk.CreateRewarded(TestAdUnits.Rewarded);
        foreach (var ad in new AdObject[] { video, plain, rewarded }) ad.Load(new AdRequest());
        sdk.Advance(0);

        plain.Show();
        Assert.Same(plain, sdk.Showing);
        sdk.Close();
        // 30 s on, another interstitial, even of another unit, is held back
        sdk.Advance(30);
        video.Show();
        Assert.Null(sdk.Showing);
        Assert.Equal(0, video.ShowCount);
        Assert.True(video.IsLoaded);
        // a rewarded video is the player's choice: never capped, and the wait starts again from it
        rewarded.Show();
        Assert.Same(rewarded, sdk.Showing);
        sdk.WatchToEnd();
        sdk.Advance(59);
        video.Show();
        Assert.Null(sdk.Showing);
        sdk.Advance(1.5);
        video.Show();
        Assert.Same(video, sdk.Showing);
    }

    [Fact]
    public void A_cap_of_zero_lets_every_interstitial_show()
    {
        using var sdk = Stepped(AdStandInSettings.Stepped with { FullScreenCapSeconds = 0 });
        var ad = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        for (int i = 0; i < 3; i++)
        {
            ad.Load(new AdRequest());
            sdk.Advance(0);
            ad.Show();
            sdk.Close();
        }
        Assert.Equal(3, ad.ShowCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.Settings = AdStandInSettings.Stepped with { FullScreenCapSeconds = -1 });
    }

    [Fact]
    public void Showing_what_is_not_loaded_shows_nothing_and_raises_nothing()
    {
        using var sdk = Stepped(AdStandInSettings.Stepped with { FillInterstitial = false });
        var interstitial = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var rewarded = sdk.CreateRewarded(TestAdUnits.Rewarded);
        var seen = new Recorder();
        seen.Watch(interstitial);
        seen.Watch(rewarded);

        interstitial.Show();
        rewarded.Show();
        interstitial.Load(new AdRequest());
        sdk.Advance(0);
        interstitial.Show(); // its load failed
        sdk.Close();
        sdk.Skip();
        sdk.WatchToEnd();
        sdk.Advance(10);

        Assert.Null(sdk.Showing);
        Assert.Equal(["failed 3"], seen.Events);
        Assert.Equal((0, 0), (interstitial.ShowCount, rewarded.ShowCount));
    }

    [Fact]
    public void A_rewarded_video_counts_down_then_earns_its_reward_before_it_closes()
    {
        using var sdk = Stepped(AdStandInSettings.Stepped with { RewardedVideoSeconds = 5 });
        var rewarded = sdk.CreateRewarded(TestAdUnits.Rewarded);
        var seen = new Recorder();
        seen.Watch(rewarded);
        rewarded.Load(new AdRequest());
        sdk.Advance(0);

        rewarded.Show();
        Assert.Same(rewarded, sdk.Showing);
        Assert.False(rewarded.IsLoaded); // one load serves one showing
        Assert.Equal(5, sdk.RewardedSecondsLeft, 6);
        sdk.Advance(3.25);
        Assert.Equal(1.75, sdk.RewardedSecondsLeft, 6);
        Assert.Equal(["loaded"], seen.Events);

        sdk.Advance(1.75);
        Assert.Null(sdk.Showing);
        Assert.Equal(["loaded", "reward", "closed"], seen.Events);
        Assert.Equal(seen.Threads[1], seen.Threads[2]);
        Assert.NotEqual(Environment.CurrentManagedThreadId, seen.Threads[1]);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("skip")]
    [InlineData("watch")]
    public void The_overlay_closes_skips_or_finishes_a_rewarded_video(string answer)
    {
        using var sdk = Stepped();
        var rewarded = sdk.CreateRewarded(TestAdUnits.Rewarded);
        var seen = new Recorder();
        seen.Watch(rewarded);
        rewarded.Load(new AdRequest());
        sdk.Advance(0);
        rewarded.Show();
        sdk.Advance(2);

        switch (answer)
        {
            case "close": sdk.Close(); break;
            case "skip": sdk.Skip(); break;
            default: sdk.WatchToEnd(); break;
        }
        sdk.Advance(10);

        Assert.Null(sdk.Showing);
        Assert.Equal(answer == "watch" ? ["loaded", "reward", "closed"] : new[] { "loaded", "closed" }, seen.Events);
    }

    [Fact]
    public void An_interstitial_shows_until_closed_and_only_one_full_screen_ad_shows_at_a_time()
    {
        using var sdk = Stepped();
        var first = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var second = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var seen = new Recorder();
        seen.Watch(first);
        seen.Watch(second);
        first.Load(new AdRequest());
        second.Load(new AdRequest());
        sdk.Advance(0);

        first.Show();
        second.Show();
        sdk.Skip(); // skipping is for rewarded videos
        sdk.Advance(60);
        Assert.Same(first, sdk.Showing);
        Assert.True(second.IsLoaded);

        sdk.Close();
        Assert.Null(sdk.Showing);
        Assert.Equal(["loaded", "loaded", "closed"], seen.Events);
        Assert.NotEqual(first.Creative, second.Creative);
    }

    [Fact]
    public void A_banner_shows_once_loaded_unless_hidden_and_a_failed_load_empties_it()
    {
        using var sdk = Stepped();
        var bottom = sdk.CreateBanner(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
        var rect = sdk.CreateBanner(TestAdUnits.Banner, new AdSize(240, 200), 0, 50);
        var visible = new List<BannerView>();
        Assert.Equal((true, 0, 50, 240, 200), (rect.HasCustomPosition, rect.CustomX, rect.CustomY, rect.Size.Width, rect.Size.Height));

        rect.Hide();
        bottom.Load(new AdRequest());
        rect.Load(new AdRequest());
        sdk.Advance(0);
        sdk.GetVisibleBanners(visible);
        Assert.Equal([bottom], visible);

        // the ad manager hides a banner from its event handler, on a worker thread
        var hider = new Thread(bottom.Hide);
        hider.Start();
        hider.Join();
        rect.Show();
        sdk.GetVisibleBanners(visible);
        Assert.Equal([rect], visible);

        sdk.Settings = sdk.Settings with { FillBanner = false };
        rect.Load(new AdRequest());
        sdk.Advance(0);
        sdk.GetVisibleBanners(visible);
        Assert.Empty(visible);
        Assert.False(rect.IsLoaded);
    }

    [Fact]
    public void Thread_pool_delivery_returns_at_once_and_can_be_waited_for()
    {
        using var sdk = new AdStandIn { Settings = AdStandInSettings.Default with { LoadDelaySeconds = 0 } };
        var interstitial = sdk.CreateInterstitial(TestAdUnits.Interstitial);
        using var release = new ManualResetEventSlim();
        var handlerThread = -1;
        interstitial.Loaded += (_, _) =>
        {
            release.Wait(Patience);
            handlerThread = Environment.CurrentManagedThreadId;
        };

        interstitial.Load(new AdRequest());
        sdk.Advance(0); // returns while the handler is still blocked
        Assert.False(sdk.WaitForDeliveries(TimeSpan.Zero));
        release.Set();
        Assert.True(sdk.WaitForDeliveries(Patience));
        Assert.NotEqual(-1, handlerThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, handlerThread);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_handlers_still_run()
    {
        var log = new DebugLog(null, false);
        using var sdk = Stepped(log: log);
        var rewarded = sdk.CreateRewarded(TestAdUnits.Rewarded);
        var closed = false;
        rewarded.RewardEarned += (_, _) => throw new InvalidOperationException("boom");
        rewarded.Closed += (_, _) => closed = true;
        rewarded.Load(new AdRequest());
        sdk.Advance(0);
        rewarded.Show();

        sdk.WatchToEnd();

        Assert.True(closed);
        Assert.Contains("Error in an ad event handler: InvalidOperationException: boom", log.Lines);
    }

    [Fact]
    public void Bad_settings_and_backwards_time_are_refused()
    {
        using var sdk = new AdStandIn();
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.Settings = AdStandInSettings.Default with { LoadDelaySeconds = -1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.Settings = AdStandInSettings.Default with { RewardedVideoSeconds = 0 });
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.Advance(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.Advance(double.NaN));
        Assert.Equal(AdStandInSettings.Default, sdk.Settings);
    }
}
