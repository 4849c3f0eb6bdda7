namespace Zorvanta.Platform.Ads;

/// <summary>Our published test unit identifiers, one per format; safe to use in any build.</summary>
public static class TestAdUnits
{
    public const string Banner = "zorvanta-test-banner";
    public const string Interstitial = "zorvanta-test-interstitial";
    public const string Rewarded = "zorvanta-test-rewarded";
}
