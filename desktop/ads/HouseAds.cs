using Microsoft.Xna.Framework;

namespace Zorvanta.Desktop.Ads;

/// <summary>The house ads in rotation; each load of an ad unit brings the next one.</summary>
internal static class HouseAds
{
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Zorvanta — try Level 4: the Pendulum Run!", "Time your dash past the swinging wrecking balls.", HouseArt.Pendulum, new Color(236, 84, 52), new Color(98, 160, 222)),
        new("Zorvanta — the Golden Racer waits in your garage", "Win coins on any level and make it yours.", HouseArt.Car, new Color(232, 186, 48), new Color(40, 48, 82)),
        new("Zorvanta — try Level 7: the Falling Bridge!", "The planks drop behind you. Don't slow down.", HouseArt.Bridge, new Color(120, 200, 90), new Color(246, 162, 96)),
        new("Zorvanta — meet the Green Hammer", "A heavy truck for the roughest tracks in the garage.", HouseArt.Car, new Color(74, 176, 96), new Color(60, 92, 120)),
        new("Zorvanta — beat the clock on Level 10!", "Ten levels, one timer, no second chances.", HouseArt.Clock, new Color(92, 140, 250), new Color(28, 30, 44)),
    ];

    public static HouseAd For(int creative) => All[(int)((uint)creative % (uint)All.Count)];
}
