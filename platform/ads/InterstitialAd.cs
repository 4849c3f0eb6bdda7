namespace Zorvanta.Platform.Ads;

/// <summary>A full-screen interstitial with a close button.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdStandIn standIn, string unitId)
        : base(standIn, AdFormat.Interstitial, unitId)
    {
    }
}
