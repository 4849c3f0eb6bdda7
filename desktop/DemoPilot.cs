using Zorvanta.Game.Level;
using Zorvanta.Platform.Vehicle;
using World = Zorvanta.Platform.Engine.World;

namespace Zorvanta.Desktop;

/// <summary>
/// The autopilot at the wheel of the player's car, for demos and screenshots: it follows the
/// level's track line and takes the free respawn after a fall, as a player would.
/// </summary>
internal sealed class DemoPilot(float speed)
{
    double _respawnShownAt = -1;

    public void Update(World world, double realSeconds)
    {
        var session = Game_Manager.instance;
        var car = session?.current_car;
        if (session == null || car == null || !car.ActiveInHierarchy) return;
        if (car.GetComponent<Autopilot>() == null)
        {
            var track = world.FindComponent<TrackLine>();
            if (track == null) return;
            var pilot = car.AddComponent<Autopilot>();
            pilot.track = track;
            pilot.targetSpeed = speed;
        }
        if (session.respawnDialogue.ActiveInHierarchy && session.respawn_Button.ActiveInHierarchy)
        {
            if (_respawnShownAt < 0) _respawnShownAt = realSeconds;
            else if (realSeconds - _respawnShownAt > 1.5) session.Revive_chance();
        }
        else _respawnShownAt = -1;
    }
}
