using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Services;

namespace Zorvanta.Game.Ads;

/// <summary>
/// The one way into advertising: owns the five ad units, loads and reloads them, shows them for
/// the screens, and turns the ad SDK's events (which may come on any thread) into flags that the
/// per-frame step acts on. Also starts the remote parameters and sends analytics events.
/// The first one created is shared for the whole run and survives scene loads.
/// </summary>
public partial class AdsManagerUpdated : Component
{
    public static AdsManagerUpdated? Instance;

    public int _dependencyStatus = 7;
    public bool isTestAds;
    public string bannerAdID = "";
    public AdPosition adPosition = AdPosition.Bottom;
    private BannerView? _bannerView;
    public AdRequest? BannerAdRequest;
    // written by ad SDK events on worker threads, read by the per-frame step
    public volatile bool isBannerLoaded;
    public string rectBannerAdID = "";
    private BannerView? _rectBannerView;
    public string videoInterstitialAdID = "";
    private InterstitialAd? _videoInterstitial;
    public AdRequest? VideoInterstitialAdRequest;
    public volatile bool isRequestVideoInterstitialAd;
    public string nonVideoInterstitialAdID = "";
    private InterstitialAd? _nonVideoInterstitial;
    public AdRequest? NonVideoInterstitialAdRequest;
    public volatile bool isRequestNonVideoInterstitialAd;
    public string rewardedAdID = "";
    private RewardedAd? _rewardedAd;
    public AdRequest? RewardedAdRequest;
    public volatile bool isRequestRewardedAd;
    public volatile bool isRewardGranted;
    public volatile bool isRewardedVideoCompleted;
    public volatile bool isRewardedVideoSkipped;
    public FloatValues[]? _FloatValues;
    public StringValues[]? _StringValues;
    public BoleanValues[]? _BoleanValues;

    // the close of a non-video interstitial touches the menu's overlay: that waits for the main loop
    private volatile bool _isNonVideoInterstitialClosed;

    private AdStandIn? _ads;
    private ServiceClient? _services;
    private Task<DependencyStatus>? _dependencyCheck;
    private Task? _remoteServicesChain;

    private static readonly Action<AdInitializationStatus> IgnoreInitialization = static _ => { };

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>The readiness check of the remote services while it has not been acted on.</summary>
    public Task<DependencyStatus>? DependencyCheckTask => _dependencyCheck;

    /// <summary>The remote-parameter chain after the readiness check: defaults, fetch, reads.</summary>
    public Task? RemoteServicesTask => _remoteServicesChain;

    protected override void OnCreated()
    {
        if (Instance == null) Instance = this;
        else if (Instance != this) World.Destroy(Object);
        World.KeepAcrossLoads(Object);
    }

    protected override void OnStarted()
    {
        // a duplicate is on its way out: it must not create ad units or start the services again
        if (Instance != this) return;

        isBannerLoaded = false;
        isRequestNonVideoInterstitialAd = false;
        isRequestVideoInterstitialAd = false;
        isRequestRewardedAd = false;
        isRewardGranted = false;
        isRewardedVideoCompleted = false;
        isRewardedVideoSkipped = false;

        _ads = World.TryService<AdStandIn>();
        if (_ads == null) World.Log.Write("No ad SDK in this world: ads stay off");
        _ads?.Initialize(IgnoreInitialization);
        CreateAdRequests();
        isRequestNonVideoInterstitialAd = true;
        // the skip notice is a toast; scenes without a message service still get it
        UI.ShowToast.Bind(World);
        InitializeRemoteServices();
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
    }

    /// <summary>Creates the five ad units and their requests; nothing is loaded here.</summary>
    public void CreateAdRequests()
    {
        if (_ads == null) return;

        _bannerView = _ads.CreateBanner(isTestAds ? TestAdUnits.Banner : bannerAdID, AdSize.Banner, adPosition);
        _bannerView.Loaded += HandleOnAdLoaded;
        _bannerView.FailedToLoad += HandleOnAdFailedToLoaded;
        BannerAdRequest = new AdRequest();

        _rectBannerView = _ads.CreateBanner(isTestAds ? TestAdUnits.Banner : rectBannerAdID, new AdSize(240, 200), 0, 50);
        // both banners load with this one request
        BannerAdRequest = new AdRequest();

        _nonVideoInterstitial = _ads.CreateInterstitial(isTestAds ? TestAdUnits.Interstitial : nonVideoInterstitialAdID);
        _nonVideoInterstitial.Closed += AdClosedNonVideo_Interstitial;
        NonVideoInterstitialAdRequest = new AdRequest();

        _videoInterstitial = _ads.CreateInterstitial(isTestAds ? TestAdUnits.Interstitial : videoInterstitialAdID);
        _videoInterstitial.Closed += AdClosedVideo_Interstitial;
        VideoInterstitialAdRequest = new AdRequest();

        _rewardedAd = _ads.CreateRewarded(isTestAds ? TestAdUnits.Rewarded : rewardedAdID);
        _rewardedAd.RewardEarned += HandleUserEarnedReward;
        _rewardedAd.Closed += HandleRewardedAdClosed;
        RewardedAdRequest = new AdRequest();
    }

    // Ad SDK events: any thread. They set flags and nothing else.

    public void HandleOnAdLoaded(object? sender, EventArgs args) => isBannerLoaded = true;

    public void HandleOnAdFailedToLoaded(object? sender, AdLoadFailedEventArgs args)
    {
        isBannerLoaded = false;
        _bannerView?.Hide();
    }

    public void AdClosedNonVideo_Interstitial(object? sender, EventArgs args)
    {
        _isNonVideoInterstitialClosed = true;
        isRequestNonVideoInterstitialAd = true;
    }

    public void AdClosedVideo_Interstitial(object? sender, EventArgs args) => isRequestVideoInterstitialAd = true;

    public void HandleUserEarnedReward(object? sender, AdReward args) => isRewardedVideoCompleted = true;

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        isRequestRewardedAd = true;
        if (isRewardedVideoCompleted) isRewardGranted = true;
        else isRewardedVideoSkipped = true;
        isRewardedVideoCompleted = false;
    }

    // the per-frame step, on the main loop

    protected override void OnFrame()
    {
        if (Instance != this) return;

        if (_dependencyCheck is { IsCompleted: true } check)
        {
            _dependencyCheck = null;
            OnDependenciesChecked(check);
        }

        if (_isNonVideoInterstitialClosed)
        {
            _isNonVideoInterstitialClosed = false;
            if (string.Equals(World.CurrentSceneName, "Menu", StringComparison.Ordinal))
                Menu_Manager.instance?.StrtLoading?.SetActive(false);
        }
        if (isRequestVideoInterstitialAd)
        {
            isRequestVideoInterstitialAd = false;
            if (_videoInterstitial != null && VideoInterstitialAdRequest != null) _videoInterstitial.Load(VideoInterstitialAdRequest);
        }
        if (isRequestNonVideoInterstitialAd)
        {
            isRequestNonVideoInterstitialAd = false;
            if (_nonVideoInterstitial != null && NonVideoInterstitialAdRequest != null) _nonVideoInterstitial.Load(NonVideoInterstitialAdRequest);
        }
        if (isRequestRewardedAd)
        {
            isRequestRewardedAd = false;
            if (_rewardedAd != null && RewardedAdRequest != null) _rewardedAd.Load(RewardedAdRequest);
        }
        if (isRewardGranted)
        {
            isRewardGranted = false;
            onRewardedVideoCompleted();
        }
        if (isRewardedVideoSkipped)
        {
            isRewardedVideoSkipped = false;
            onRewardedVideoSkipped();
        }
    }

    private void onRewardedVideoCompleted() => data_utility.instance?.Reward_videoAd();

    private void onRewardedVideoSkipped() => UI.ShowToast.showToastMessage("Rewarded Video Skipped");
}
