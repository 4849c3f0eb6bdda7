namespace Zorvanta.Platform.Ads;

/// <summary>What fills, how long loads take and how events are delivered.</summary>
public sealed record AdStandInSettings
{
    public static AdStandInSettings Default { get; } = new();

    public bool FillBanner { get; init; } = true;
    public bool FillInterstitial { get; init; } = true;
    public bool FillRewarded { get; init; } = true;

    /// <summary>Seconds of stand-in time from a load request to its loaded or failed event.</summary>
    public double LoadDelaySeconds { get; init; } = 1.5;

    /// <summary>Length of a rewarded video; watching it to the end earns the reward.</summary>
    public double RewardedVideoSeconds { get; init; } = 5;

    public AdEventDelivery Delivery { get; init; } = AdEventDelivery.ThreadPool;

    /// <summary>Loads that complete at the next <see cref="AdStandIn.Advance"/> and events joined before it returns.</summary>
    public static AdStandInSettings Stepped { get; } = new() { LoadDelaySeconds = 0, Delivery = AdEventDelivery.JoinedWorker };

    public bool Fills(AdFormat format) => format switch
    {
        AdFormat.Banner => FillBanner,
        AdFormat.Interstitial => FillInterstitial,
        _ => FillRewarded,
    };

    internal void Validate()
    {
        if (!double.IsFinite(LoadDelaySeconds) || LoadDelaySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(LoadDelaySeconds), LoadDelaySeconds, "a load delay is zero or more seconds");
        if (!double.IsFinite(RewardedVideoSeconds) || RewardedVideoSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(RewardedVideoSeconds), RewardedVideoSeconds, "a rewarded video lasts more than zero seconds");
    }
}
