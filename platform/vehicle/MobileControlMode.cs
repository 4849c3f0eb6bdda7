namespace Zorvanta.Platform.Vehicle;

/// <summary>The on-screen driving controls.</summary>
public enum MobileControlMode
{
    TouchButtons = 0,
    Tilt = 1,
    SteeringWheel = 2,
}
