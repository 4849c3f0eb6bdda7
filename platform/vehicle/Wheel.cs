using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Platform.Vehicle;

/// <summary>One ray-cast wheel: where it is mounted and what it felt in the last physics step.</summary>
public sealed class Wheel
{
    internal Wheel(WheelPosition position) => Position = position;

    public WheelPosition Position { get; }
    public bool IsFront => Position is WheelPosition.FrontLeft or WheelPosition.FrontRight;
    public bool IsLeft => Position is WheelPosition.FrontLeft or WheelPosition.RearLeft;

    /// <summary>The wheel object the controller turns, spins and moves with the suspension; may be null.</summary>
    public Transform? Visual { get; internal set; }

    /// <summary>Wheel centre at full droop, in the vehicle object's local space.</summary>
    public Vector3 Mount { get; internal set; }

    public bool IsDriven { get; internal set; }
    public bool IsGrounded { get; internal set; }

    /// <summary>0 with the spring fully out, 1 on the bump stop.</summary>
    public float Compression { get; internal set; }

    /// <summary>Upward travel from full droop, in metres.</summary>
    public float Travel { get; internal set; }

    /// <summary>Newtons the spring, damper and anti-roll bar push with.</summary>
    public float SuspensionForce { get; internal set; }

    public float Rpm { get; internal set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Wheel spin minus road speed over road speed (positive when spinning, negative when locking).</summary>
    public float LongitudinalSlip { get; internal set; }

    /// <summary>Slip angle in degrees.</summary>
    public float LateralSlip { get; internal set; }

    /// <summary>0 while the tyre grips, up to 1 while it slides hard: what the skid sound and marks follow.</summary>
    public float SkidAmount { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? Ground { get; internal set; }

    /// <summary>Roll angle of the wheel, degrees, for drawing.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>This wheel's skid sound; null when the vehicle has no sound.</summary>
    public VehicleSoundSlot? SkidSound { get; internal set; }

    // sub-step scratch
    internal float SpinSpeed;      // rad/s
    internal float DriveForce;     // N, from the engine, this step
    internal float BrakeForce;     // N, the brake pedal, this step
    internal float HandbrakeForce; // N
    internal float LastTravel;
}
