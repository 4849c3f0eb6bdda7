using Zorvanta.Game.Level;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>"Hazards" from the real scene files on a stepped clock, with the autopilot at the wheel when asked.</summary>
public sealed class HazardsDriver : IDisposable
{
    public const float Frame = 1f / 60f;

    public HazardsDriver()
    {
        T = TestWorld.WithGameScenes();
        Ads.Settings = AdStandInSettings.Stepped with { LoadDelaySeconds = 0.5 };
        T.World.LoadSceneNow("Hazards");
        Step(0.2);
    }

    public TestWorld T { get; }
    public World World => T.World;
    public AdStandIn Ads => AdStandIn.Of(T.World);
    public Game_Manager Session => Game_Manager.instance!;
    public CarController Car => Session.Car!;
    public TrackLine Track => World.FindComponent<TrackLine>()!;

    public SceneObject Find(string path) => World.Find(path.Split('/')[0])!.FindChild(string.Join('/', path.Split('/')[1..]))!;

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

    public Autopilot Drive(float targetSpeed)
    {
        var pilot = Car.Object.GetComponent<Autopilot>() ?? Car.Object.AddComponent<Autopilot>();
        pilot.track = Track;
        pilot.targetSpeed = targetSpeed;
        pilot.IsEnabled = true;
        return pilot;
    }

    public void Dispose() => T.Dispose();
}
