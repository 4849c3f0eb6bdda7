namespace Zorvanta.Platform.Vehicle;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveType
{
    RearWheels = 0,
    FrontWheels = 1,
    AllWheels = 2,
}
