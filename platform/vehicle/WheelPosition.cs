namespace Zorvanta.Platform.Vehicle;

/// <summary>The four wheels, in the order <see cref="VehicleController.Wheels"/> lists them.</summary>
public enum WheelPosition
{
    FrontLeft = 0,
    FrontRight = 1,
    RearLeft = 2,
    RearRight = 3,
}
