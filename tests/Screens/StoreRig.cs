using Zorvanta.Game.Ads;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Services;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Screens;

/// <summary>
/// The real "Store" on a stepped clock and a stepped ad SDK, entered as a player comes in: the
/// services already up from an earlier scene, and the progress a test gives it.
/// </summary>
public sealed class StoreRig : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public StoreRig(Action<data_utility>? progress = null, string? dataFrom = null)
    {
        T = TestWorld.WithGameScenes(dataFrom);
        Ads.Settings = AdStandInSettings.Stepped with { LoadDelaySeconds = 0.5, RewardedVideoSeconds = 5 };
        // the services come up once and survive into the store proper, as after the menu
        World.LoadSceneNow("Store");
        var check = AdsManagerUpdated.Instance!.DependencyCheckTask;
        if (check != null) Assert.True(((IAsyncResult)check).AsyncWaitHandle.WaitOne(Patience), "the readiness check never answered");
        Step();
        if (progress != null)
        {
            progress(Progress);
            Progress.save_data();
        }
        Enter();
    }

    public TestWorld T { get; }
    public World World => T.World;
    public AdStandIn Ads => AdStandIn.Of(World);
    public AdsManagerUpdated Manager => AdsManagerUpdated.Instance!;
    public data_utility Progress => data_utility.instance!;
    public Store_Manager Store => Store_Manager.st_manager!;
    public string SavePath => Path.Combine(T.DataFolder, data_utility.SaveFileName);
    public playerData Saved => SaveFileFormat.ReadFile(SavePath);

    /// <summary>Loads the store afresh and runs its first frame.</summary>
    public void Enter()
    {
        World.LoadSceneNow("Store");
        Step();
    }

    /// <summary>Frames of the game; the ad SDK's time moves with them.</summary>
    public void Step(double seconds = Frame)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) T.RunFrame(Frame);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) T.RunFrame(Frame);
    }

    /// <summary>Frames until the condition holds; false at the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            if (condition()) return true;
            T.RunFrame(Frame);
        }
        return condition();
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        var root = World.Find(parts[0]) ?? throw new InvalidOperationException("no " + parts[0]);
        return parts.Length == 1 ? root : root.FindChild(string.Join('/', parts[1..])) ?? throw new InvalidOperationException("no " + path);
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public string Text(string path) => Find(path).GetComponent<TextLabel>()!.text;

    /// <summary>Presses a button of the interface the way a click does.</summary>
    public void Press(string path)
    {
        var b = Find(path).GetComponent<Button>()!;
        Assert.True(b.Object.ActiveInHierarchy, path + " is not on screen");
        b.onClick!.Invoke();
    }

    /// <summary>A key held for one frame, then let go on the next.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    public void Tap(GamepadButton button)
    {
        World.Input.SetButton(button, true);
        Step();
        World.Input.SetButton(button, false);
        Step();
    }

    /// <summary>Waits for the measured figures (a worker's), then runs the frame that shows them.</summary>
    public IReadOnlyList<VehicleFigure> WaitForFigures()
    {
        var panel = Find("Store").GetComponent<StorePanel>()!;
        Assert.True(((IAsyncResult)panel.Measurement!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "the figures were never measured");
        Step();
        return panel.Figures!;
    }

    public void LoadRewarded()
    {
        Manager.RequestRewardedAd();
        Step(1);
        Assert.True(Manager.IsRewardedVideoLoaded());
    }

    /// <summary>The analytics events written so far, by name.</summary>
    public IReadOnlyList<string> Events() => ServiceClient.Of(World).Analytics.ReadEvents().Select(e => e.Name).ToList();

    /// <summary>The texts of the in-game messages on screen.</summary>
    public IReadOnlyList<string> Messages() =>
        World.Objects.Roots.Where(o => o.Name == "Message" && !o.IsDestroyed && !o.IsDestroyRequested)
            .Select(o => o.GetComponentInChildren<TextLabel>()!.text).ToList();

    /// <summary>Click sounds playing now.</summary>
    public int Clicks => World.FindComponents<Zorvanta.Platform.Audio.AudioSource>().Count(s => s.Object.Name == "One shot audio");

    public IReadOnlyList<string> Toasts => T.Shell!.Toasts;

    public void Dispose() => T.Dispose();
}
