using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// The autopilot at the wheel of the level's car, for demos, tests and benchmarks: it follows the
/// level's track line and, when asked, takes the free respawn after a fall as a player would. It
/// lives on an object of its own that survives scene loads, so it drives every new attempt too.
/// </summary>
public sealed class LevelAutopilot : Component
{
    /// <summary>Real seconds a player looks at the respawn offer before taking it.</summary>
    public const double RespawnPause = 1.5;

    /// <summary>Real seconds the end panel is shown before the level starts again, when it restarts.</summary>
    public const double RestartPause = 4;

    private Autopilot? _pilot;
    private double _offerSeenAt = -1;
    private double _endSeenAt = -1;
    private float _targetSpeed = 90f;

    /// <summary>km/h along the track line.</summary>
    public float TargetSpeed
    {
        get => _targetSpeed;
        set
        {
            _targetSpeed = value;
            if (Pilot is { } pilot) pilot.targetSpeed = value;
        }
    }

    /// <summary>Takes the free respawn offered after a fall; otherwise the offer waits for someone else.</summary>
    public bool TakesFreeRespawn { get; set; }

    /// <summary>Loads the level again a little after each end, for runs that go on for long (a soak).</summary>
    public bool RestartsAtEnd { get; set; }

    /// <summary>How often the level has been started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>The vehicle's autopilot now driving, if a car and a track line exist.</summary>
    public Autopilot? Pilot => _pilot is { IsDestroyed: false } ? _pilot : null;

    /// <summary>Puts the autopilot in a world: at the wheel at once when the level has a car, else as soon as it has one.</summary>
    public static LevelAutopilot Start(World world, float kmh, bool takeFreeRespawn)
    {
        var o = world.CreateObject("Level autopilot");
        world.KeepAcrossLoads(o);
        var driver = o.AddComponent<LevelAutopilot>();
        driver.TargetSpeed = kmh;
        driver.TakesFreeRespawn = takeFreeRespawn;
        driver.TakeTheWheel();
        return driver;
    }

    /// <summary>Attaches the vehicle's autopilot to the level's car (once per car); null while there is nothing to drive.</summary>
    public Autopilot? TakeTheWheel()
    {
        if (!IsActiveAndEnabled) return null;
        var car = Game_Manager.instance?.current_car;
        if (car == null || car.IsDestroyed) return null;
        if (Pilot is { } current && current.Object == car) return current;
        var pilot = car.GetComponent<Autopilot>();
        if (pilot == null)
        {
            var track = World.FindComponent<TrackLine>();
            if (track == null) return null;
            pilot = car.AddComponent<Autopilot>();
            pilot.track = track;
        }
        pilot.targetSpeed = _targetSpeed;
        pilot.IsEnabled = true;
        _pilot = pilot;
        return pilot;
    }

    protected override void OnFrame()
    {
        TakeTheWheel();
        var session = Game_Manager.instance;
        if (session == null) return;
        if (RestartsAtEnd) RestartAfterTheEnd(session);
        if (!TakesFreeRespawn) return;
        if (session.respawnDialogue.ActiveInHierarchy && session.respawn_Button.ActiveInHierarchy)
        {
            if (_offerSeenAt < 0)
            {
                _offerSeenAt = Time.RealTimeSinceStartup;
            }
            else if (Time.RealTimeSinceStartup - _offerSeenAt > RespawnPause)
            {
                _offerSeenAt = -1;
                session.Revive_chance();
            }
        }
        else
        {
            _offerSeenAt = -1;
        }
    }

    private void RestartAfterTheEnd(Game_Manager session)
    {
        if (!(session.isComplete || session.isFail) || session.loading_panel.ActiveInHierarchy)
        {
            _endSeenAt = -1;
            return;
        }
        if (_endSeenAt < 0)
        {
            _endSeenAt = Time.RealTimeSinceStartup;
        }
        else if (Time.RealTimeSinceStartup - _endSeenAt > RestartPause)
        {
            // the end panel's own restart, as a player presses it
            _endSeenAt = -1;
            Restarts++;
            // the memory figures are what a long run is watched for; what outlived the last full
            // collection is the live heap, without forcing one
            var full = LastFullCollection();
            World.Log.Write(FormattableString.Invariant(
                $"Autopilot: attempt {Restarts} {(session.isComplete ? "completed" : "failed")} after {Time.TimeSinceSceneLoad:0} s; restarting (managed heap {GC.GetTotalMemory(false) / 1e6:0.0} MB, live after full collection #{full.Index} {full.PromotedBytes / 1e6:0.0} MB, working set {Environment.WorkingSet / 1e6:0} MB)"));
            session.onRestartClick();
        }
    }

    private static GCMemoryInfo LastFullCollection()
    {
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return background.Index > blocking.Index ? background : blocking;
    }

    // the player's own controls come back
    protected override void OnDisabled()
    {
        if (Pilot is { } pilot) pilot.IsEnabled = false;
        _pilot = null;
    }
}
