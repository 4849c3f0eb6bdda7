namespace Zorvanta.Platform.Ads;

/// <summary>A banner's size in the ad SDK's density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}
