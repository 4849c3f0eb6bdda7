using Zorvanta.Game.Ads;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Services;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.Support;

/// <summary>
/// A run of the game on its real scenes (the first scene unless told), a stepped clock and a
/// stepped ad SDK, in a data folder of its own: empty, or copied from an earlier run (the next
/// launch). Extra scenes (name to JSON) stand in for scenes the game doesn't have yet.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string FirstScene = "Start";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public GameRun(string? dataFrom = null, Action<Preferences>? before = null, string scene = FirstScene, IDictionary<string, string>? extraScenes = null)
    {
        T = TestWorld.WithGameScenes(dataFrom, extraScenes);
        Ads.Settings = AdStandInSettings.Stepped;
        before?.Invoke(World.Preferences);
        World.LoadSceneNow(scene);
    }

    public TestWorld T { get; }
    public World World => T.World;
    public Preferences Prefs => World.Preferences;
    public AdStandIn Ads => AdStandIn.Of(World);
    public string AnalyticsFile => Path.Combine(T.DataFolder, AnalyticsClient.FileName);
    public LoggingShell Shell => T.Shell!;

    /// <summary>Frames of the game, the ad SDK's time moving with them.</summary>
    public void Step(double seconds = Frame)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (int i = 0; i < frames; i++)
        {
            T.RunFrame(Frame);
            Ads.Advance(Frame);
        }
    }

    /// <summary>Frames until the condition holds; the seconds it took, or null at the limit.</summary>
    public double? SecondsUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return i * Frame;
            Step();
        }
        return null;
    }

    /// <summary>Waits for the services' readiness answer (a worker's), then runs the frame that takes it: events are sent from then on.</summary>
    public void ReadyServices()
    {
        var check = Manager?.DependencyCheckTask;
        if (check != null) Assert.True(((IAsyncResult)check).AsyncWaitHandle.WaitOne(Patience), "the readiness check never answered");
        Step();
    }

    /// <summary>The analytics events written so far, by name.</summary>
    public List<string> Events() =>
        File.Exists(AnalyticsFile) ? AnalyticsClient.ReadFile(AnalyticsFile, out _).Select(e => e.Name).ToList() : [];

    /// <summary>Button clicks played so far: each is a one-shot of the click clip, which stays until a mixer plays it out (none here).</summary>
    public int Clicks => World.FindComponents<Platform.Audio.AudioSource>().Count(s => s.Object.Name == "One shot audio" && s.clip?.Name == "click");

    /// <summary>A key pressed for one frame, then let go for one.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        var root = World.Objects.Roots.First(r => r.Name == parts[0] && !r.IsDestroyed);
        return root.FindChild(string.Join('/', parts[1..])) ?? throw new InvalidOperationException("no " + path);
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Presses a button the way a click does: its bound operation.</summary>
    public void Press(string path)
    {
        var b = Find(path).GetComponent<Button>()!;
        Assert.True(b.Object.ActiveInHierarchy, path + " is not on screen");
        b.onClick!.Invoke();
    }

    public bool Splashing => Shown("StartGame/Splash");
    public Menu_Manager MenuScreen => Menu_Manager.instance ?? throw new InvalidOperationException("no menu");
    public Level_Screen Levels => Level_Screen.instance ?? throw new InvalidOperationException("no level selection");
    public Selectable? Focused => World.Service<UiSystem>().Focused;
    public bool Loading => Shown("StartGame/Loading");
    public Load_level LoadingPanel => Find("StartGame/Loading").GetComponent<Load_level>()!;
    public AdsManagerUpdated? Manager => AdsManagerUpdated.Instance;

    public void Dispose() => T.Dispose();
}
