namespace Zorvanta.Platform.Ads;

/// <summary>
/// A rewarded video: watched to its end it raises the reward-earned event and then closed;
/// closed early it raises only closed.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdStandIn standIn, string unitId)
        : base(standIn, AdFormat.Rewarded, unitId)
    {
    }

    /// <summary>What the unit says a watched video is worth; the game decides what it really pays.</summary>
    public AdReward Reward { get; } = new("reward", 1);

    public event EventHandler<AdReward>? RewardEarned;

    internal void RaiseRewardEarned() => RewardEarned?.Invoke(this, Reward);
}
