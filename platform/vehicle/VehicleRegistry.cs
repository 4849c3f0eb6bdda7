using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>The live vehicles of a world, so that cameras and inputs find theirs without searching the scene.</summary>
public sealed class VehicleRegistry
{
    internal readonly List<VehicleController> Vehicles = new();

    /// <summary>The vehicles now enabled, in the order they came.</summary>
    public IReadOnlyList<VehicleController> All => Vehicles;

    public static VehicleRegistry Of(World world)
    {
        var r = world.TryService<VehicleRegistry>();
        if (r == null)
        {
            r = new VehicleRegistry();
            world.SetService(r);
        }
        return r;
    }

    /// <summary>The player's vehicle: tagged "Player" if any is, else the first one.</summary>
    public VehicleController? Player()
    {
        VehicleController? first = null;
        foreach (var v in Vehicles)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (v.Object.CompareTag("Player")) return v;
            first ??= v;
        }
        return first;
    }
}
