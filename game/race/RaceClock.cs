using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Screens;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Race;

/// <summary>
/// The race against the clock in one attempt at a level. It counts physics steps of game time
/// from the step the driver first asks the car to move until the finish: it stops with the game
/// when paused, slows with it in slow motion, and runs on through respawns and repositions. It
/// records the car's pose at every counted step (the run that may become the ghost), the first
/// pass of each checkpoint (the splits), and at the finish keeps the best time and medal and
/// writes the ghost when the run beat it.
/// </summary>
public sealed class RaceClock : Component
{
    public static RaceClock? instance;

    private Game_Manager? _session;
    private LevelMedals? _medals;
    private checkpoint[] _checkpoints = [];
    private int _teleports;
    private int _afterFinish;
    private RaceResult? _result;
    private bool _keepPending;
    private GhostCar? _ghostCar;
    private PlayerSettings? _settings;

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    /// <summary>Steps counted so far.</summary>
    public int Steps { get; private set; }

    public int Hundredths => RaceTime.StepsToHundredths(Steps);

    public bool Started { get; private set; }

    /// <summary>The car reached the finish: the clock stands still.</summary>
    public bool Finished { get; private set; }

    /// <summary>The level failed before the finish: such a run keeps no time.</summary>
    public bool Counts { get; private set; } = true;

    /// <summary>This attempt, pose by pose.</summary>
    public GhostRun Recording { get; private set; } = null!;

    /// <summary>The level's ghost as it was when the attempt started: the run to beat, with its splits.</summary>
    public GhostRun? Best { get; private set; }

    /// <summary>The translucent car of <see cref="Best"/>, while the ghost is switched on.</summary>
    public GhostCar? GhostCar => _ghostCar is { IsDestroyed: false } g && g.Object.ActiveSelf ? g : null;

    /// <summary>Goes up with every new split, so the interface can look cheaply once a frame.</summary>
    public int SplitVersion { get; private set; }

    /// <summary>The latest split: its checkpoint's number (from 1), its time, and the gap to the best run there if it has one.</summary>
    public (int Number, int Hundredths, int? Delta) LastSplit { get; private set; }

    /// <summary>The level's checkpoints in scene order; a split names its checkpoint by index here.</summary>
    public IReadOnlyList<checkpoint> Checkpoints => _checkpoints;

    /// <summary>How the finished run went; null until the finish.</summary>
    public RaceResult? Result
    {
        get
        {
            CheckFinish();
            return _result;
        }
    }

    protected override void OnEnabled() => instance = this;

    protected override void OnDisabled()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStarted()
    {
        _session = GetComponent<Game_Manager>() ?? Game_Manager.instance;
        _medals = World.FindComponent<LevelMedals>();
        _checkpoints = World.FindComponents<checkpoint>().ToArray();
        var level = World.CurrentSceneName;
        int vehicle = Store_Manager.current_vehicle_no;
        Best = GhostStore.Load(World, level);
        // room for the whole run up front, so recording never allocates while driving
        int capacity = Math.Max(3 * 60 * 50, Best is { } best ? best.Count + best.Count / 2 : 0);
        Recording = new GhostRun(level, vehicle, capacity);
        _settings = PlayerSettings.Of(World);
        _settings.Changed += SettingChanged;
        ShowGhost(_settings.Get(GameSettings.Ghost));
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= SettingChanged;
    }

    // the switch can be thrown from the pause panel's settings in the middle of a run
    private void SettingChanged(Setting? s)
    {
        if (s == null || s == GameSettings.Ghost) ShowGhost(_settings!.Get(GameSettings.Ghost));
    }

    private void ShowGhost(bool on)
    {
        if (_ghostCar is { IsDestroyed: false })
        {
            _ghostCar.Object.SetActive(on);
            return;
        }
        if (!on || Best == null) return;
        var templates = _session?.all_vehicles ?? [];
        var template = Best.Vehicle >= 0 && Best.Vehicle < templates.Length ? templates[Best.Vehicle] : null;
        template ??= templates.Length > 0 ? templates[0] : null;
        if (template == null) return;
        _ghostCar = Race.GhostCar.Create(World, template, Best, this);
    }

    protected override void OnPhysicsStep()
    {
        if (_session == null) return;
        if (CheckFinish())
        {
            // the ghost drives on past the player's finish, slowing and stopping with the scene
            _afterFinish++;
            return;
        }
        if (_session.isFail) Counts = false;
        var car = _session.Car;
        if (car == null) return;
        if (!Started)
        {
            if (car.throttleInput <= 0f && car.brakeInput <= 0f) return;
            Started = true;
            _teleports = car.TeleportCount;
        }
        Record(car);
        Steps++;
    }

    private void Record(CarController car)
    {
        byte flags = 0;
        if (car.TeleportCount != _teleports)
        {
            _teleports = car.TeleportCount;
            flags = GhostRun.Cut;
        }
        var t = car.Transform;
        var w = car.Wheels;
        Recording.Add(t.Position, t.Rotation, car.SteerAngle, w[0].Travel, w[1].Travel, w[2].Travel, w[3].Travel, flags);
    }

    // the finish is seen at the next step or when the complete panel asks, whichever comes first
    private bool CheckFinish()
    {
        if (Finished) return true;
        if (_session == null || !Started) return false;
        if (_session.current_Status != GameStatus.Game_Complete && !_session.isComplete) return false;
        Finished = true;
        if (_session.Car is { } car) Record(car);
        int time = Hundredths;
        var level = World.CurrentSceneName;
        int? previous = RaceRecords.BestTime(World.Preferences, level);
        var medal = Counts && _medals != null ? _medals.For(time) : Medal.None;
        bool record = Counts && (previous is not { } p || time < p);
        _result = new RaceResult(time, medal, previous, record, Counts, _medals != null);
        _keepPending = Counts;
        return true;
    }

    protected override void OnFrame()
    {
        CheckFinish();
        if (!_keepPending) return;
        _keepPending = false;
        var r = _result!;
        RaceRecords.Submit(World.Preferences, Recording.Level, r.Hundredths, r.Medal);
        // the ghost is the best run on file; a missing or unusable one is replaced by this run
        if (!Recording.Overflowed && (Best == null || r.Hundredths < Best.Hundredths)) GhostStore.Save(World, Recording);
    }

    /// <summary>The car went through a checkpoint: its first pass is a split.</summary>
    public void CheckpointPassed(checkpoint cp)
    {
        if (!Started || Finished) return;
        int index = Array.IndexOf(_checkpoints, cp);
        if (index < 0 || !Recording.AddSplit(index, Steps)) return;
        int time = Hundredths;
        int? delta = Best?.SplitAt(index) is { } best ? time - RaceTime.StepsToHundredths(best) : null;
        LastSplit = (index + 1, time, delta);
        SplitVersion++;
    }

    /// <summary>Where the ghost is, in steps into its run, for a frame drawn now: one step behind the clock, blended like the car.</summary>
    public double GhostPlayhead => Started ? Math.Max(0, Steps + _afterFinish - 1 + Time.StepInterpolation) : 0;
}
