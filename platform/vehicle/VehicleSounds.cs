namespace Zorvanta.Platform.Vehicle;

/// <summary>The names of a vehicle's sound slots; the audio layer maps them to clips.</summary>
public static class VehicleSounds
{
    public const string Brake = "brake";
    public const string EngineHigh = "engineHigh";
    public const string EngineHighOff = "engineHighOff";
    public const string EngineMedium = "engineMedium";
    public const string EngineMediumOff = "engineMediumOff";
    public const string EngineLow = "engineLow";
    public const string EngineLowOff = "engineLowOff";
    public const string Idle = "idle";
    public const string Reversing = "reversing";
    public const string Wind = "wind";
    public const string Boost = "boost";
    public const string BlowOff = "blowOff";
    public const string Turbo = "turbo";
    public const string Crash = "crash";
    public const string GearShift = "gearShift";
    public const string EngineStart = "engineStart";
    public const string Skid = "skid";

    /// <summary>The slots every vehicle with sound has, in this order.</summary>
    public static readonly string[] Sources =
    [
        Brake, EngineHigh, EngineHighOff, EngineMedium, EngineMediumOff, EngineLow, EngineLowOff,
        Idle, Reversing, Wind, Boost, BlowOff, Turbo, Crash, GearShift,
    ];

    /// <summary>Slots that play once when asked, rather than loop.</summary>
    public static bool IsOneShot(string name) => name is Crash or GearShift or BlowOff or EngineStart;
}
