using System.Numerics;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Support;

/// <summary>
/// A level from the real scene files ("Level1" unless told) on a stepped clock and a stepped ad
/// SDK, with the autopilot at the wheel when asked.
/// </summary>
public sealed class LevelDriver : IDisposable
{
    public const float Frame = 1f / 60f;
    private LevelAutopilot? _autopilot;

    public LevelDriver(string scene = "Level1", bool rewardedLoaded = false, bool videoInterstitialLoaded = false, string? dataFrom = null, int vehicle = 0)
    {
        T = TestWorld.WithGameScenes(dataFrom);
        Ads.Settings = AdStandInSettings.Stepped with { LoadDelaySeconds = 0.5 };
        Zorvanta.Game.Screens.Store_Manager.current_vehicle_no = vehicle;
        T.World.LoadSceneNow(scene);
        Step(0.2);
        if (rewardedLoaded) LoadRewarded();
        if (videoInterstitialLoaded)
        {
            Manager.RequestInterstitial_Video();
            Step(1);
            Assert.True(Manager.isVideo_InterstitialLoaded());
        }
    }

    public TestWorld T { get; }
    public World World => T.World;
    public AdStandIn Ads => AdStandIn.Of(T.World);
    public AdsManagerUpdated Manager => AdsManagerUpdated.Instance!;
    public Game_Manager Session => Game_Manager.instance!;
    public CarController Car => Session.Car!;
    public data_utility Progress => data_utility.instance!;
    public TrackLine Track => T.World.FindComponent<TrackLine>()!;
    public InterstitialAd VideoInterstitial => (InterstitialAd)Ads.Ads[3];

    public void LoadRewarded()
    {
        Manager.RequestRewardedAd();
        Step(1);
        Assert.True(Manager.IsRewardedVideoLoaded());
    }

    /// <summary>Frames of the game (the ad SDK's time moves with them).</summary>
    public void Step(double seconds = Frame)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) StepFrame();
    }

    private void StepFrame() => T.RunFrame(Frame);

    /// <summary>Frames until the condition holds, calling the watcher after each; false at the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, Action? watch = null)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrame();
            watch?.Invoke();
        }
        return condition();
    }

    /// <summary>An object by its path from a root object, "Root/Child/...".</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        return World.Find(parts[0])!.FindChild(string.Join('/', parts[1..]))!;
    }

    /// <summary>The autopilot takes the wheel (the free respawn is left to the test).</summary>
    public Autopilot Drive(float targetSpeed = 90f)
    {
        _autopilot ??= LevelAutopilot.Start(World, targetSpeed, takeFreeRespawn: false);
        _autopilot.IsEnabled = true;
        _autopilot.TargetSpeed = targetSpeed;
        return _autopilot.TakeTheWheel() ?? throw new InvalidOperationException("no car or no track line to drive");
    }

    public void StopDriving()
    {
        if (_autopilot != null) _autopilot.IsEnabled = false;
    }

    /// <summary>Drops the car beside the track, well away from everything, so it falls into the kill zone below.</summary>
    public void PushOffTheTrack()
    {
        var t = Car.Transform;
        Car.Teleport(t.Position + t.Right * 25f, t.Rotation);
    }

    public SceneObject Ui(string path) => World.Find("Level")!.FindChild("UI/" + path)!;

    public bool Shown(string path) => Ui(path).ActiveInHierarchy;

    public string Text(string path) => Ui(path).GetComponent<TextLabel>()!.text;

    /// <summary>Presses an interface button the way a click does: its bound operation.</summary>
    public void Press(string path)
    {
        var b = Ui(path).GetComponent<Button>()!;
        Assert.True(b.Object.ActiveInHierarchy, path + " is not on screen");
        b.onClick!.Invoke();
    }

    public void Dispose() => T.Dispose();
}
