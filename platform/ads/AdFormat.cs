namespace Zorvanta.Platform.Ads;

/// <summary>The kinds of ad the stand-in serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
