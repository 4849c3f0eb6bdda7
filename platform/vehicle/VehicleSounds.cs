namespace Zorvanta.Platform.Vehicle;

/// <summary>The names of a vehicle's sound slots, and the clips of the game's library they play.</summary>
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

    private static readonly Dictionary<string, string> LibraryClips = new(StringComparer.Ordinal)
    {
        [Brake] = "brake",
        [EngineHigh] = "engine_high_on",
        [EngineHighOff] = "engine_high_off",
        [EngineMedium] = "engine_med_on",
        [EngineMediumOff] = "engine_med_off",
        [EngineLow] = "engine_low_on",
        [EngineLowOff] = "engine_low_off",
        [Idle] = "engine_idle",
        [Reversing] = "reverse",
        [Wind] = "wind",
        [Boost] = "boost",
        [BlowOff] = "blowoff",
        [Turbo] = "turbo",
        [Crash] = "crash1",
        [GearShift] = "gear_shift",
        [EngineStart] = "engine_start",
        [Skid] = "skid",
    };

    /// <summary>The library's clip for a slot; null for a name that is not a slot.</summary>
    public static string? LibraryClip(string slot) => LibraryClips.GetValueOrDefault(slot);

    /// <summary>Slots that play once when asked, rather than loop.</summary>
    public static bool IsOneShot(string name) => name is Crash or GearShift or BlowOff or EngineStart;
}
