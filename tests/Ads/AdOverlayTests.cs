using Microsoft.Xna.Framework;
using Zorvanta.Desktop.Ads;
using Zorvanta.Platform.Ads;

namespace Zorvanta.Tests.Ads;

public class AdOverlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void The_banner_strip_is_the_bottom_fourteen_percent_and_the_rectangle_banner_scales_with_the_windows_16_by_9_box(int w, int h)
    {
        var window = new Point(w, h);
        var strip = AdLayout.BannerStrip(window, AdPosition.Bottom);
        Assert.Equal((0, h, w), (strip.X, strip.Bottom, strip.Width));
        Assert.Equal(h * 0.14, strip.Height, 0.5);
        Assert.Equal(0, AdLayout.BannerStrip(window, AdPosition.Top).Y);

        using var sdk = new AdStandIn();
        var rect = AdLayout.CustomBanner(window, sdk.CreateBanner(TestAdUnits.Banner, new AdSize(240, 200), 0, 50));
        float unit = MathF.Min(w / 640f, h / 360f);
        Assert.Equal((0, (int)MathF.Round(50 * unit), (int)MathF.Round(240 * unit), (int)MathF.Round(200 * unit)), (rect.X, rect.Y, rect.Width, rect.Height));

        var close = AdLayout.CloseButton(window);
        Assert.True(close.Right <= w && close.Y >= 0 && close.Width >= 36);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void The_rectangle_banner_never_covers_a_button_of_the_panels_it_is_shown_with(int w, int h)
    {
        using var d = new Zorvanta.Tests.Support.LevelDriver();
        d.World.Screen.Resize(w, h);
        // the panels the level shows the rectangle banner with: pause, level complete, level failed, free coins
        foreach (var panel in new[] { "Pause", "Complete", "Complete/Content", "Failed", "Failed/Content", "Failed/FreeCoins", "Failed/FreeCoins/Cross" })
            d.Ui(panel).SetActive(true);
        d.Step();
        var banner = AdLayout.CustomBanner(new Point(w, h), (BannerView)d.Ads.Ads[1]);
        int buttons = 0;
        foreach (var button in d.World.Find("Level")!.FindChild("UI")!.GetComponentsInChildren<Zorvanta.Platform.UI.Button>())
        {
            if (!button.Object.ActiveInHierarchy || button.Object.Path.Contains("/GamePlay/", StringComparison.Ordinal)) continue;
            buttons++;
            var r = button.GetComponent<Zorvanta.Platform.UI.RectLayout>()!.ScreenRect;
            bool overlaps = r.X < banner.Right && r.X + r.Width > banner.X && r.Y < banner.Bottom && r.Y + r.Height > banner.Y;
            Assert.False(overlaps, $"{button.Object.Path} at {r} lies under the rectangle banner at {banner}");
        }
        Assert.True(buttons >= 9, $"only {buttons} buttons were looked at");
    }

    [Fact]
    public void House_ads_name_no_level_the_game_does_not_have()
    {
        var scenes = File.ReadAllText(Path.Combine(Zorvanta.Tests.Support.TestWorld.GameScenesFolder, "build.json"));
        foreach (var ad in HouseAds.All)
        {
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(ad.Title + " " + ad.Line, @"Level (\d+)"))
                Assert.Contains("\"Level" + m.Groups[1].Value + "\"", scenes);
        }
    }

    [Fact]
    public void The_texts_made_ready_ahead_are_every_house_ads_at_this_size_each_once_banners_first()
    {
        using var sdk = new AdStandIn();
        sdk.CreateBanner(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
        var rect = sdk.CreateBanner(TestAdUnits.Banner, new AdSize(240, 200), 0, 50);
        sdk.CreateInterstitial(TestAdUnits.Interstitial);
        var window = new Point(1280, 720);

        using var overlay = new AdOverlay();
        var plan = overlay.PlanTexts(sdk, window);

        Assert.Equal(plan.Length, plan.Distinct().Count());
        // each title in the strip, the rectangle banner, the interstitial card and the video
        foreach (var ad in HouseAds.All)
            Assert.Equal(4, plan.Count(t => t.Text == ad.Title));
        int rectWidth = AdLayout.CustomBanner(window, rect).Width;
        Assert.Contains(plan, t => t.Text == HouseAds.All[4].Line && t.MaxWidth < rectWidth);
        // the video's countdown from its full length down to the end
        int seconds = (int)sdk.Settings.RewardedVideoSeconds;
        for (int i = 1; i <= seconds; i++) Assert.Contains(plan, t => t.Text == $"Reward in {i} s");
        Assert.Contains(plan, t => t.Text == "Reward earned!");
        // a banner shows as soon as it loads: its texts come before any full-screen ad's
        int lastBanner = Array.FindLastIndex(plan, t => t.Text == "Play free");
        Assert.True(lastBanner < Array.FindIndex(plan, t => t.Text == "Play now"));
    }
}
