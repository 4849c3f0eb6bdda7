using Zorvanta.Platform.Ads;

namespace Zorvanta.Desktop.Demos;

/// <summary>
/// "--ads-demo banner|rect|interstitial|rewarded": puts one house ad on screen over whatever the
/// game shows, for screenshots of the overlays. Loads and shows again whenever it closes.
/// </summary>
internal sealed class AdsDemo(string mode)
{
    private AdObject? _unit;

    /// <summary>Once a frame, before the world's frame moves the stand-in's time on.</summary>
    public void Drive(AdStandIn ads)
    {
        // a demo shows its ad again at once: no frequency cap
        if (_unit == null) ads.Settings = ads.Settings with { LoadDelaySeconds = 0.5, FullScreenCapSeconds = 0 };
        _unit ??= mode switch
        {
            "banner" => ads.CreateBanner(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom),
            "rect" => ads.CreateBanner(TestAdUnits.Banner, new AdSize(240, 200), 0, 50),
            "interstitial" => ads.CreateInterstitial(TestAdUnits.Interstitial),
            _ => ads.CreateRewarded(TestAdUnits.Rewarded),
        };
        if (_unit is FullScreenAd full)
        {
            if (full.IsLoaded && ads.Showing == null) full.Show();
            else if (!full.IsLoaded && !full.IsLoading && ads.Showing == null) full.Load(new AdRequest());
        }
        else if (!_unit.IsLoaded && !_unit.IsLoading && _unit.LoadCount == 0)
        {
            _unit.Load(new AdRequest());
        }
    }
}
