using System.Collections;
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Game.Level;

// Putting the vehicle back after a fall or when it is stuck, the fall report and the finish.
public partial class CarController
{
    /// <summary>Back to the last checkpoint: re-arms the fall latch and holds the car still for 8 frames.</summary>
    public void resetCar_at_CheckPoint()
    {
        PlaceAt(spawn_point);
        RightingTimer = 0f;
        FinishReset();
    }

    /// <summary>To the reposition point; the righting timer is left as it is.</summary>
    public void resetCarPosition()
    {
        PlaceAt(reposition_point);
        FinishReset();
    }

    private void PlaceAt(Transform? point)
    {
        time_ = 0f;
        ResetDrivetrain();
        var body = Body;
        if (body != null)
        {
            body.isKinematic = true;
            // a reset car starts from rest, whatever it was doing when it fell
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (point != null) Teleport(point.Position, Euler.ToQuaternion(point.EulerAngles));
    }

    private void FinishReset()
    {
        StartRoutine(nameof(reset_kinematic));
        var session = Game_Manager.instance;
        if (session == null) return;
        session.CloseButton1.SetActive(false);
        session.CloseButton2.SetActive(false);
        session.current_Status = GameStatus.Game_Play;
    }

    private IEnumerator reset_kinematic()
    {
        float counter = 0f;
        while (counter < 8f)
        {
            counter += 1f;
            yield return null;
        }
        if (Body != null) Body.isKinematic = false;
    }

    partial void FallTrigger(Collider worldBounds)
    {
        var session = Game_Manager.instance;
        if (session == null) return;
        if (session.isReposition_dialogue())
        {
            if (session.current_Status == GameStatus.Game_Play) session.current_Status = GameStatus.Game_Failed;
            return;
        }
        if (session.current_Status == GameStatus.Game_Play && time_ == 0f)
        {
            time_ = 1f;
            session.respawn_vehicle();
        }
    }

    partial void FinishContact(Collision collision)
    {
        var session = Game_Manager.instance;
        if (session != null && collision.Collider.Object.CompareTag("LevelFinish"))
            session.current_Status = GameStatus.Game_Complete;
    }
}
