using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Ads;

// First cut: the operations the level and progress code call. The ad developer replaces this
// file with the full manager (same names).
public class AdsManagerUpdated : Component
{
    public static AdsManagerUpdated? Instance;

    public bool isBannerLoaded;

    [ResetStatics]
    static void ResetStatics() => Instance = null;

    public void HideRectBanner() { }
    public void ShowRectBanner() { }
    public void ShowNonVideo_Interstitial() { }
    public void ShowVideo_Interstitial() { }
    public void ShowRewadedAd() { }
    public bool IsRewardedVideoLoaded() => false;
    public void LogEvent(string logevent) { }
}
