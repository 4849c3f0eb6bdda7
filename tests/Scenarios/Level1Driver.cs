using System.Numerics;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>
/// "Level1" from the real scene files on a stepped clock and a stepped ad SDK, with the autopilot
/// at the wheel when asked.
/// </summary>
public sealed class Level1Driver : IDisposable
{
    public const float Frame = 1f / 60f;

    public Level1Driver(bool rewardedLoaded = false, bool videoInterstitialLoaded = false, string? dataFrom = null)
    {
        T = TestWorld.WithGameScenes(dataFrom);
        Ads.Settings = AdStandInSettings.Stepped with { LoadDelaySeconds = 0.5 };
        T.World.LoadSceneNow("Level1");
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

    /// <summary>Frames of the game, the ad SDK's time moving with them.</summary>
    public void Step(double seconds = Frame)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) StepFrame();
    }

    void StepFrame()
    {
        T.RunFrame(Frame);
        Ads.Advance(Frame);
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    public Autopilot Drive(float targetSpeed = 90f)
    {
        var pilot = Car.Object.GetComponent<Autopilot>() ?? Car.Object.AddComponent<Autopilot>();
        pilot.track = Track;
        pilot.targetSpeed = targetSpeed;
        pilot.IsEnabled = true;
        return pilot;
    }

    public void StopDriving()
    {
        var pilot = Car.Object.GetComponent<Autopilot>();
        if (pilot != null) pilot.IsEnabled = false;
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
