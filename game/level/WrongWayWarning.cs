using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// Shows <see cref="warning"/> once the player's vehicle has been heading back along the level's
/// track line for <see cref="delay"/> seconds of play, and hides it as soon as it faces the right
/// way again. A level without a track line never warns.
/// </summary>
public class WrongWayWarning : Component
{
    public SceneObject? warning;

    /// <summary>The level's line; the scene's first one when not set.</summary>
    public TrackLine? track;

    public float delay = 2f;

    // more than about 115 degrees off the line is the wrong way; back within 90 clears it
    private const float WrongWay = -0.42f;
    private const float RightWay = 0f;

    private float _wrongFor;
    private float _along = -1f;
    private int _teleports = -1;
    private CarController? _car;

    /// <summary>The warning is up.</summary>
    public bool Showing => warning != null && warning.ActiveSelf;

    protected override void OnStarted()
    {
        track ??= World.FindComponent<TrackLine>();
        warning?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        _wrongFor = 0f;
        warning?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var session = Game_Manager.instance;
        var car = session?.Car;
        if (warning == null || track == null || track.Count < 2 || car == null || session!.current_Status != GameStatus.Game_Play)
        {
            _wrongFor = 0f;
            warning?.SetActive(false);
            return;
        }
        // a car put somewhere else is looked for along the whole line again
        if (car != _car || car.TeleportCount != _teleports) _along = -1f;
        _car = car;
        _teleports = car.TeleportCount;

        var t = car.Transform;
        _along = track.Project(t.Position, _along);
        var line = track.DirectionAt(_along);
        float facing = Facing(t.Forward, line);
        if (facing < WrongWay) _wrongFor += Time.DeltaTime;
        else if (facing > RightWay) _wrongFor = 0f;
        bool show = _wrongFor >= delay;
        if (warning.ActiveSelf != show) warning.SetActive(show);
    }

    /// <summary>Cosine of the angle between the car's heading and the line's, both flattened.</summary>
    private static float Facing(Vector3 forward, Vector3 line)
    {
        var a = new Vector2(forward.X, forward.Z);
        var b = new Vector2(line.X, line.Z);
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) return 1f;
        return Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
    }
}
