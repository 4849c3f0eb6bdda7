using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// Keeps a vehicle's reposition point upright above it, so that a reposition puts a car stuck
/// on its side or roof back on its wheels, and facing along the road: the level's track line at
/// its nearest point (the vehicle's own heading where the level has none), not into the wall
/// it got stuck on.
/// </summary>
public class RepositionMarker : Component
{
    public float height = 2f;

    /// <summary>The road's line; the scene's first one when not set.</summary>
    public TrackLine? track;

    private float _along = -1f;
    private int _teleports = -1;

    protected override void OnLateFrame() => Follow();

    protected override void OnStarted()
    {
        track ??= World.FindComponent<TrackLine>();
        Follow();
    }

    private void Follow()
    {
        var car = Object.Parent?.Transform;
        if (car == null) return;
        var forward = car.Forward;
        if (track != null && track.Count >= 2)
        {
            var controller = Object.Parent!.GetComponent<VehicleController>();
            // after a jump across the level the nearest point is looked for along the whole line
            if (controller != null && controller.TeleportCount != _teleports)
            {
                _teleports = controller.TeleportCount;
                _along = -1f;
            }
            _along = track.Project(car.Position, _along);
            forward = track.DirectionAt(_along);
        }
        float yaw = MathF.Atan2(forward.X, forward.Z);
        // straight up or down the heading is undefined; keep the last one
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-4f) yaw = Transform.EulerAngles.Y * MathF.PI / 180f;
        Transform.Position = car.Position + new Vector3(0f, height, 0f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
