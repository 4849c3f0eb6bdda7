namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// A component on the vehicle that writes its driving inputs each physics step (the player's
/// controls, the autopilot). The live source with the highest priority wins; with none, the input
/// fields keep what code set.
/// </summary>
public interface IVehicleInputSource
{
    int InputPriority { get; }

    /// <summary>Writes the inputs; false to let a lower source drive this step.</summary>
    bool WriteInputs(VehicleController vehicle);
}
