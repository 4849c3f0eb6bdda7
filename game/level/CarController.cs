using System.Numerics;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// The game's vehicle: the platform's controller plus the handling step, the sound gate, the
/// righting gate, the floor-button pair and the boost flame. The fall trigger and the finish
/// contact are partial methods that the recovery and level-end code fill in; the resets build on
/// <see cref="VehicleController.ResetDrivetrain"/>, the body's kinematic flag and the righting timer.
/// </summary>
public partial class CarController : VehicleController
{
    /// <summary>Where a respawn puts the vehicle; set at level start and by checkpoints.</summary>
    public Transform? spawn_point;

    /// <summary>Where a reposition puts the vehicle.</summary>
    public Transform? reposition_point;

    /// <summary>Fall latch: 0 armed, 1 a fall was reported and not yet reset.</summary>
    public float time_;

    public bool isTrigButton1;
    public bool isTrigButton2;

    protected override void OnHandlingStep() => MineControlFtn();

    /// <summary>The handling step: drag by the inputs, and levelling in the air.</summary>
    public void MineControlFtn()
    {
        var body = Body;
        if (body == null) return;
        float g = throttleInput, b = brakeInput, s = steerInput, h = handbrakeInput;
        float vz = Transform.InverseTransformDirection(body.Velocity).Z;
        bool grounded = IsGrounded;

        if (b != 0f && vz < 0f)
        {
            body.drag = 0.05f;
        }
        else if (g != 0f && vz > 0f)
        {
            body.drag = 0.05f;
        }
        else if ((s < -0.7f || s > 0.7f) && h != 0f)
        {
            body.drag = 0.05f;
        }
        else if (h != 0f && ((s > -0.7f && s < 0.7f) || CurrentGear == 0))
        {
            if (grounded) body.drag = 3f;
        }
        else
        {
            body.drag = grounded ? 0.1f : 0.05f;
        }

        if (grounded)
        {
            body.angularDrag = 0.01f;
        }
        else if (string.Equals(World.CurrentSceneName, "Level2", StringComparison.Ordinal))
        {
            body.angularDrag = 0.1f;
        }
        else
        {
            ZeroAngleX();
            body.angularDrag = 0.5f;
        }
    }

    /// <summary>Brings the pitch towards level at 15 degrees per second of game time.</summary>
    public void ZeroAngleX()
    {
        var e = Transform.EulerAngles;
        e.X = Euler.Wrap(Euler.MoveTowardsAngle(e.X, 0f, 15f * Time.DeltaTime));
        Transform.EulerAngles = e;
    }

    /// <summary>Switches every sound of the vehicle that exists.</summary>
    public void soundOnOff(bool on) => SetSoundsEnabled(on);

    protected override bool ShouldCreateSounds() => data_utility.instance is not { sound: 0 };

    protected override bool IsSoundAllowed() =>
        data_utility.instance is { sound: 1 } && Game_Manager.instance is { current_Status: GameStatus.Game_Play };

    protected override void OnSoundSwitch(bool on) => soundOnOff(on);

    // the level puts a stuck vehicle back itself once it has a spawn point
    protected override bool CanRightAutomatically() => spawn_point == null;

    protected override void RightVehicle() => resetCar_transform();

    /// <summary>Automatic righting: upright with all angles 0, three units up.</summary>
    public void resetCar_transform()
    {
        Teleport(Transform.Position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        RightingTimer = 0f;
    }

    protected override void OnVehicleTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("WorldBounds")) FallTrigger(other);
        else if (string.Equals(o.Name, "button1", StringComparison.Ordinal)) isTrigButton1 = true;
        else if (string.Equals(o.Name, "button2", StringComparison.Ordinal)) isTrigButton2 = true;

        if (isTrigButton1 && isTrigButton2) o.GetComponent<IBarrierAnimator>()?.Enable_Anim();
    }

    protected override void OnVehicleTriggerExit(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("WorldBounds")) return;
        if (string.Equals(o.Name, "button1", StringComparison.Ordinal)) isTrigButton1 = false;
        else if (string.Equals(o.Name, "button2", StringComparison.Ordinal)) isTrigButton2 = false;
    }

    protected override void OnVehicleCollisionEnter(Collision collision) => FinishContact(collision);

    protected override void OnBoostEffect(bool on) => GetComponent<IBoostEffect>()?.boost_enable(on);

    /// <summary>The vehicle entered a trigger tagged "WorldBounds" (the recovery's fall report).</summary>
    partial void FallTrigger(Collider worldBounds);

    /// <summary>The vehicle's body touched something solid (the level end looks for "LevelFinish").</summary>
    partial void FinishContact(Collision collision);
}
