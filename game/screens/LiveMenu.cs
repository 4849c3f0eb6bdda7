using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Track;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The menu comes alive: behind its panels the autopilot drives one of the player's own cars
/// round a closed circuit, lap after lap. The car is the one last chosen in the garage on the
/// first visit of a run, then the next owned one at each visit. A car that leaves the road or
/// stops is put back on the line ahead of where it was; the player's keys never reach it.
/// </summary>
public sealed class LiveMenu : Component
{
    /// <summary>The circuit; its end must meet its start.</summary>
    public TrackBuilder track = null!;

    /// <summary>One template per store slot, as the levels have them.</summary>
    public Template?[] vehicles = [];

    /// <summary>The autopilot's pace, km/h.</summary>
    public float speed = 85f;

    /// <summary>Seconds a car may stand still before it is put back on the line.</summary>
    public float stuckSeconds = 2.5f;

    private static int _visits;

    private TrackLine? _line;
    private Autopilot? _pilot;
    private float _still;

    [ResetStatics]
    private static void ResetStatics() => _visits = 0;

    /// <summary>The car driving the circuit, once the menu has started.</summary>
    public VehicleController? Car { get; private set; }

    /// <summary>The store slot of that car.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>Times the car was put back on the line.</summary>
    public int Recoveries { get; private set; }

    public TrackLine? Line => _line;

    protected override void OnStarted()
    {
        _line = track.Line;
        if (_line == null || _line.Count < 3) throw new InvalidOperationException("the live menu's track has no line to drive");
        CloseTheLoop(_line);
        Slot = PickSlot(_visits++);
        var template = Slot < vehicles.Length ? vehicles[Slot] : null;
        if (template == null) return;
        var start = Pose(0f);
        var car = World.Instantiate(template, start.Position, start.Rotation, Object);
        car.Name = "Car";
        // the menu's keys work the menu, never the car
        if (car.GetComponent<VehicleInput>() is { } input) input.IsEnabled = false;
        Car = car.GetComponent<VehicleController>();
        _pilot = car.AddComponent<Autopilot>();
        _pilot.track = _line;
        _pilot.loop = true;
        _pilot.targetSpeed = speed;
    }

    // the builder lays the circuit as an open line whose last point lies on its first
    private static void CloseTheLoop(TrackLine line)
    {
        if (line.closed) return;
        var p = line.points;
        if (p.Length > 2 && Vector3.Distance(p[0], p[^1]) < 0.5f) line.points = p[..^1];
        line.closed = true;
        line.Rebuild();
    }

    // the last car chosen in the garage first, then round the owned ones
    private int PickSlot(int visit)
    {
        var store = data_utility.instance;
        int current = Math.Clamp(Store_Manager.current_vehicle_no, 0, 9);
        if (store == null) return current;
        var owned = new List<int>();
        for (int s = 0; s < 10; s++)
            if (Store_Manager.OwnedFlag(store, s) == 1 || s == 0) owned.Add(s);
        int first = Math.Max(0, owned.IndexOf(current));
        return owned[(first + visit) % owned.Count];
    }

    private (Vector3 Position, Quaternion Rotation) Pose(float distance)
    {
        var at = _line!.PointAt(distance);
        var ahead = _line.DirectionAt(distance);
        return (at + new Vector3(0f, 0.4f, 0f), TrackCamera.Facing(ahead));
    }

    protected override void OnFrame()
    {
        if (Car == null || Car.IsDestroyed || _pilot == null) return;
        var position = Car.Transform.Position;
        float along = _pilot.Distance >= 0f ? _pilot.Distance : _line!.Project(position);
        var onLine = _line!.PointAt(along);
        bool off = position.Y < onLine.Y - 4f || Vector3.Distance(position, onLine) > 14f;
        _still = MathF.Abs(Car.speed) < 3f ? _still + Time.DeltaTime : 0f;
        if (!off && _still < stuckSeconds) return;
        // a few metres on, facing the way, from rest
        var pose = Pose(along + 8f);
        Car.Teleport(pose.Position, pose.Rotation);
        if (Car.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Car.ResetDrivetrain();
        _still = 0f;
        Recoveries++;
    }
}
