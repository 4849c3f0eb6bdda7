namespace Zorvanta.Desktop.Ads;

/// <summary>The little scenes the house ads draw.</summary>
internal enum HouseArt
{
    Pendulum,
    Bridge,
    Car,
    Clock,
}
