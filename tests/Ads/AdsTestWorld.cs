using Zorvanta.Game.Ads;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Services;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Ads;

/// <summary>
/// A run with the ad manager started from the first scene ("Boot"), on a stepped ad SDK whose
/// events are raised on worker threads that are joined, and stand-ins for the menu ("Menu"),
/// the store ("Store") and a level ("Level4"). Scenes come from scenes/TestAds*.json.
/// </summary>
public sealed class AdsTestWorld : IDisposable
{
    public const double Frame = 1.0 / 60;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private AdsTestWorld(TestWorld t)
    {
        T = t;
    }

    public TestWorld T { get; }
    public World World => T.World;
    public AdStandIn Ads => AdStandIn.Of(World);
    public ServiceClient Services => ServiceClient.Of(World);
    public AdsManagerUpdated Manager => AdsManagerUpdated.Instance ?? throw new InvalidOperationException("no ad manager");
    public data_utility Progress => data_utility.instance ?? throw new InvalidOperationException("no progress store");
    public IReadOnlyList<string> Toasts => ((LoggingShell)World.App.Shell).Toasts;

    public T Unit<T>(int index) where T : AdObject => (T)Ads.Ads[index];

    // the order CreateAdRequests makes them in
    public BannerView Banner => Unit<BannerView>(0);
    public BannerView RectBanner => Unit<BannerView>(1);
    public InterstitialAd NonVideoInterstitial => Unit<InterstitialAd>(2);
    public InterstitialAd VideoInterstitial => Unit<InterstitialAd>(3);
    public RewardedAd Rewarded => Unit<RewardedAd>(4);

    private static string Scene(string file) => File.ReadAllText(Path.Combine(TestWorld.GameScenesFolder, file));

    /// <summary>
    /// Loads the first scene; <paramref name="beforeStart"/> sees the manager before it starts.
    /// The manager's first frame runs unless <paramref name="runFirstFrame"/> is false.
    /// </summary>
    public static AdsTestWorld Start(
        AdStandInSettings? ads = null,
        ServiceStandInSettings? services = null,
        Action<string>? prepareData = null,
        Action<AdsManagerUpdated>? beforeStart = null,
        bool runFirstFrame = true)
    {
        var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Boot"] = Scene("TestAdsBoot.json"),
            ["Menu"] = Scene("TestAdsMenu.json"),
            ["Store"] = Scene("TestAdsStore.json"),
            ["Level4"] = Scene("TestAdsLevel.json"),
            ["Other"] = """{"objects": []}""",
        }, templates: new Dictionary<string, string> { ["Message"] = Scene(Path.Combine("templates", "Message.json")) }, game: true);
        var w = new AdsTestWorld(t);
        w.Ads.Settings = ads ?? AdStandInSettings.Stepped with { LoadDelaySeconds = 1, RewardedVideoSeconds = 5 };
        if (services != null) w.Services.Settings = services;
        prepareData?.Invoke(t.DataFolder);
        t.World.LoadSceneNow("Boot");
        beforeStart?.Invoke(w.Manager);
        if (runFirstFrame) w.Step();
        return w;
    }

    /// <summary>Frames of the game; the ad SDK's time moves on with each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) T.RunFrame((float)Frame);
    }

    /// <summary>
    /// Loads a stand-in scene, makes its (switched off) screen controller the shared one and runs
    /// the scene's first frame, in which its message service starts.
    /// </summary>
    public void Enter(string scene)
    {
        World.LoadSceneNow(scene);
        switch (scene)
        {
            case "Menu": Menu_Manager.instance = World.FindComponent<Menu_Manager>(); break;
            case "Store": Store_Manager.st_manager = World.FindComponent<Store_Manager>(); break;
            case "Level4": Game_Manager.instance = World.FindComponent<Game_Manager>(); break;
        }
        Step();
    }

    /// <summary>The texts of the in-game messages on screen.</summary>
    public IReadOnlyList<string> Messages() =>
        World.Objects.Roots.Where(o => o.Name == "Message" && !o.IsDestroyed && !o.IsDestroyRequested)
            .Select(o => o.GetComponentInChildren<TextLabel>()!.text).ToList();

    /// <summary>Waits for the readiness answer, then runs the frame that takes it.</summary>
    public void AnswerReadiness()
    {
        var check = Manager.DependencyCheckTask;
        if (check != null) Assert.True(((IAsyncResult)check).AsyncWaitHandle.WaitOne(Patience), "the readiness check never answered");
        Step();
    }

    /// <summary>Readiness answered, then the whole parameter chain ended (when it started).</summary>
    public void FinishRemoteServices()
    {
        AnswerReadiness();
        var chain = Manager.RemoteServicesTask;
        if (chain != null) Assert.True(((IAsyncResult)chain).AsyncWaitHandle.WaitOne(Patience), "the parameter chain never ended");
    }

    /// <summary>Loads the rewarded video, as the main menu's first start does.</summary>
    public void LoadRewarded()
    {
        Manager.RequestRewardedAd();
        Ads.Advance(Ads.Settings.LoadDelaySeconds);
        Assert.True(Manager.IsRewardedVideoLoaded());
    }

    public void Dispose() => T.Dispose();
}
