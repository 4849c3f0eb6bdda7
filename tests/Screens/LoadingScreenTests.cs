using Zorvanta.Game.Ads;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Screens;

/// <summary>The loading panel, on the game's own template, in a scene of its own.</summary>
[Collection(GameCollection.Name)]
public class LoadingScreenTests
{
    private const float Frame = 1f / 60f;

    private static string GameFile(string path) => File.ReadAllText(Path.Combine(TestWorld.GameScenesFolder, path));

    // a hidden panel that goes to "Store", and an ad manager when asked
    private static TestWorld Panel(string target = "Store", float loadTime = 5, bool interstitial = false, bool ads = false)
    {
        // The fragment ends in a comma because it stands before the panel's entry in the object
        // list; without ads it is empty and the list stays valid JSON.
        var manager = ads ? """{"name": "AdsManager", "components": [{"type": "AdsManagerUpdated", "fields": {"nonVideoInterstitialAdID": "house-interstitial"}}]},""" : "";
        // The invariant culture keeps a decimal point in LoadTime on machines that write a comma.
        // A target of "null" arrives as that four-letter text, not as a JSON null.
        var fields = $$"""{"level_name": "{{target}}", "LoadTime": {{loadTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "showIntersititial": {{(interstitial ? "true" : "false")}}}""";
        var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Screen"] = $$"""{"objects": [{{manager}} {"template": "LoadingPanel", "name": "Loading", "active": false, "overrides": [{"path": "", "component": "Load_level", "fields": {{fields}}}]}]}""",
            ["Store"] = """{"objects": []}""",
        }, templates: new Dictionary<string, string> { ["LoadingPanel"] = GameFile("templates/LoadingPanel.json") });
        // Set before the scene loads, so that an ad manager in it starts under the stepped
        // settings.
        AdStandIn.Of(t.World).Settings = AdStandInSettings.Stepped;
        t.World.LoadSceneNow("Screen");
        t.RunFrame(Frame);
        AdStandIn.Of(t.World).Advance(Frame);
        return t;
    }

    private static Load_level Loader(TestWorld t) => t.World.Find("Loading")!.GetComponent<Load_level>()!;

    private static float Bar(TestWorld t) => t.World.Find("Loading")!.FindChild("Bar/Fill")!.GetComponent<Image>()!.fillAmount;

    [Fact]
    public void The_bar_grows_a_hundredth_a_step_and_holds_at_096()
    {
        using var t = Panel(target: "null");
        t.World.Find("Loading")!.SetActive(true);
        // Sampled before a frame has run, yet expected at 0.01: showing the panel takes the first
        // step itself. So seen[n] holds step n + 1, and step 96 is reached after 95 frames.
        var seen = new List<float> { Bar(t) };
        for (int i = 0; i < 150; i++)
        {
            t.RunFrame(Frame);
            seen.Add(Bar(t));
        }
        for (int step = 1; step <= 96; step++) Assert.Equal(step / 100f, seen[step - 1], 3);
        Assert.All(seen.Skip(95), v => Assert.Equal(0.96f, v, 4));
        Assert.Equal(0.96f, Loader(t).Fill, 4);
    }

    [Fact]
    public void A_step_lasts_a_hundredth_of_a_second_when_frames_are_shorter()
    {
        using var t = Panel(target: "null");
        t.World.Find("Loading")!.SetActive(true);
        // 33 steps of 0.012 s fit into 0.4 s, and the one taken on showing makes 0.34. A step a
        // frame would already stand at the 0.96 hold.
        t.RunFrames(100, 0.004f);
        // 0.4 s of 0.004 s frames: a step every third frame (0.012 s), not one a frame
        Assert.InRange(Bar(t), 0.33f, 0.35f);
    }

    /// <summary>
    /// Half speed doubles the wait, as 5 s of scaled time take 10 s of frames. A null in the last
    /// column means the scene must still be "Screen" when the 1200 frames (20 s) are used up.
    /// </summary>
    [Theory]
    [InlineData("Store", 1f, 5.0)]
    [InlineData("Store", 0.5f, 10.0)]
    [InlineData("Store", 0f, null)]
    [InlineData("null", 1f, null)]
    public void The_target_loads_after_LoadTime_of_scaled_time(string target, float timeScale, double? after)
    {
        using var t = Panel(target);
        t.World.Time.TimeScale = timeScale;
        t.World.Find("Loading")!.SetActive(true);
        int frames = 0;
        while (t.World.CurrentSceneName == "Screen" && frames < 20 * 60)
        {
            // The upper bound is checked only until the load is pending; past that point the test
            // claims nothing about the bar.
            if (!t.World.IsSceneLoadPending) Assert.InRange(Bar(t), 0f, 0.96f + 1e-4f);
            t.RunFrame(Frame);
            frames++;
        }
        if (after == null)
        {
            Assert.Equal("Screen", t.World.CurrentSceneName);
        }
        else
        {
            Assert.Equal(target, t.World.CurrentSceneName);
            // For 5 s this lets through 300 or 301 frames; 299 and 302 fail.
            Assert.InRange(frames * Frame, after.Value - Frame / 2, after.Value + 1.5 * Frame);
        }
    }

    [Fact]
    public void Hiding_the_panel_stops_it_for_good()
    {
        using var t = Panel();
        var panel = t.World.Find("Loading")!;
        panel.SetActive(true);
        t.RunSeconds(1, Frame);
        float held = Bar(t);
        panel.SetActive(false);
        t.RunSeconds(1, Frame);
        panel.SetActive(true);
        // 8 s is longer than the whole LoadTime of 5 s, so a timer that resumed or began again
        // would have loaded "Store" by now.
        t.RunSeconds(8, Frame);
        Assert.Equal("Screen", t.World.CurrentSceneName);
        Assert.Equal(held, Bar(t));
    }

    [Fact]
    public void The_interstitial_is_asked_for_once_when_the_panel_first_shows()
    {
        using var t = Panel(interstitial: true, ads: true);
        var stand = AdStandIn.Of(t.World);
        var interstitial = (InterstitialAd)stand.Ads[2];
        Assert.True(AdsManagerUpdated.Instance!.isNonVideo_InterstitialLoaded());
        var panel = t.World.Find("Loading")!;
        panel.SetActive(true);
        stand.Advance(Frame);
        panel.SetActive(false);
        panel.SetActive(true);
        stand.Advance(Frame);
        Assert.Equal(1, interstitial.ShowCount);
    }

    [Fact]
    public void Without_an_ad_manager_the_interstitial_is_skipped_and_the_load_still_comes()
    {
        using var t = Panel(interstitial: true);
        t.World.Find("Loading")!.SetActive(true);
        t.RunSeconds(5.1, Frame);
        Assert.Equal("Store", t.World.CurrentSceneName);
    }

    [Fact]
    public void Each_panel_shown_takes_the_next_tip()
    {
        using var t = Panel(target: "null");
        var tips = t.World.Find("Loading")!.GetComponent<LoadingTip>()!;
        var seen = new List<string>();
        // One copy more than there are tips, so the last must wrap round to the first. The
        // starting tip is left open, and no frame runs: the text is set while the copy is made.
        for (int i = 0; i < tips.tips.Length + 1; i++)
        {
            var copy = t.World.Instantiate(t.World.Template("LoadingPanel"));
            seen.Add(copy.FindChild("Tip")!.GetComponent<TextLabel>()!.text);
        }
        Assert.Equal(tips.tips.Length, seen.Distinct().Count());
        Assert.Equal(seen[0], seen[^1]);
        Assert.All(seen, s => Assert.False(string.IsNullOrEmpty(s)));
    }
}
