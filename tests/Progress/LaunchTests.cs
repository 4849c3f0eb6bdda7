using Zorvanta.Game.Ads;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;
using ClipPlayer = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Progress;

/// <summary>The first scene: consent, the launch count, the title card and the way on to the menu.</summary>
[Collection(GameCollection.Name)]
public class LaunchTests
{
    // first launch: consent up, game and ads held back -> Agree -> title card 5 s -> loading 5 s -> "Menu"
    [Fact]
    public void The_first_launch_holds_everything_back_until_Agree_then_leads_to_the_menu()
    {
        using var f = new GameRun();
        f.Step(3);
        Assert.True(f.Shown("Consent"));
        Assert.False(f.Shown("StartGame"));
        Assert.Null(f.Manager);
        Assert.Empty(f.Ads.Ads);
        Assert.False(f.Ads.IsInitialized);
        Assert.False(File.Exists(f.AnalyticsFile));
        Assert.Equal(0, f.Prefs.GetInt(privacy_policy.ConsentKey));
        Assert.True(GameOpen.FirstTime);
        Assert.Equal(1f, f.Prefs.GetFloat(GameOpen.CounterKey));
        Assert.Equal(0f, f.Prefs.GetFloat(Game_Manager.LevelCompleteCountKey));
        Assert.Equal(0f, f.Prefs.GetFloat(Game_Manager.LevelFailCountKey));
        Assert.True(f.Prefs.HasKey(Game_Manager.LevelFailCountKey));

        f.Press("Consent/Window/Agree");
        Assert.Equal(1, f.Prefs.GetInt(privacy_policy.ConsentKey));
        Assert.False(f.Shown("Consent"));
        Assert.True(f.Splashing);
        var manager = f.Manager;
        Assert.NotNull(manager);
        // it starts, and makes its five ad units, before its first frame
        f.Step();
        Assert.Equal(5, f.Ads.Ads.Count);

        double? splash = f.SecondsUntil(() => f.Loading, 10) + GameRun.Frame;
        Assert.InRange(splash!.Value, 5 - GameRun.Frame, 5 + GameRun.Frame);
        Assert.False(f.Splashing);
        double? load = f.SecondsUntil(() => f.World.CurrentSceneName == "Menu", 10);
        Assert.InRange(load!.Value, 5 - GameRun.Frame, 5 + 2 * GameRun.Frame);

        // the first scene's ad manager carries on; the menu's own copy gives way
        f.Step();
        Assert.Same(manager, AdsManagerUpdated.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.Single(f.World.FindComponents<AdsManagerUpdated>(includeInactive: true));
        Assert.Equal(5, f.Ads.Ads.Count);
        Assert.True(GameOpen.FirstTime);
    }

    [Fact]
    public void The_next_launch_goes_straight_to_the_title_card_and_counts_on()
    {
        using var first = new GameRun();
        first.Step();
        first.Press("Consent/Window/Agree");
        first.Prefs.SetFloat(Game_Manager.LevelFailCountKey, 3);
        first.Prefs.SetFloat(Game_Manager.LevelCompleteCountKey, 2);
        first.Step();

        using var next = new GameRun(dataFrom: first.T.DataFolder);
        Assert.False(next.Shown("Consent"));
        Assert.True(next.Splashing);
        Assert.NotNull(next.Manager);
        next.Step();
        Assert.Equal(5, next.Ads.Ads.Count);
        Assert.False(GameOpen.FirstTime);
        Assert.Equal(2f, next.Prefs.GetFloat(GameOpen.CounterKey));
        Assert.Equal(2f, next.World.FindComponent<GameOpen>()!.Counter);
        Assert.Equal(3f, next.Prefs.GetFloat(Game_Manager.LevelFailCountKey));
        Assert.Equal(2f, next.Prefs.GetFloat(Game_Manager.LevelCompleteCountKey));

        // the title card's animation runs for its five seconds, then is switched off with it
        var animation = next.Find("StartGame/Splash").GetComponent<ClipPlayer>()!;
        next.Step(4.9);
        Assert.True(next.Splashing);
        Assert.True(animation.IsEnabled && animation.AnyPlaying);
        next.Step(0.2);
        Assert.True(next.Loading);
        Assert.False(next.Splashing);
        Assert.False(animation.IsEnabled);
    }

    [Theory]
    [InlineData("int", "2")]
    [InlineData("int", "-1")]
    [InlineData("string", "1")]
    [InlineData("float", "1")]
    public void Only_a_stored_1_counts_as_agreed(string kind, string value)
    {
        using var f = new GameRun(before: p =>
        {
            if (kind == "int") p.SetInt(privacy_policy.ConsentKey, int.Parse(value));
            else if (kind == "float") p.SetFloat(privacy_policy.ConsentKey, float.Parse(value));
            else p.SetString(privacy_policy.ConsentKey, value);
        });
        f.Step(1);
        Assert.True(f.Shown("Consent"));
        Assert.False(f.Shown("StartGame"));
        Assert.Null(f.Manager);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("gamepad")]
    public void A_press_cuts_the_title_card_short(string how)
    {
        using var f = new GameRun(before: p => p.SetInt(privacy_policy.ConsentKey, 1));
        f.Step(1);
        Assert.True(f.Splashing);
        var input = f.World.Input;
        switch (how)
        {
            case "key": input.SetKey(Key.Space, true); break;
            case "click": input.SetPointer(new(400, 300), true); break;
            default: input.SetButton(GamepadButton.A, true); break;
        }
        f.Step();
        Assert.True(f.Loading);
        Assert.False(f.Splashing);
        // the loading panel takes its full time from here
        Assert.InRange(f.SecondsUntil(() => f.World.CurrentSceneName == "Menu", 10)!.Value, 5 - GameRun.Frame, 5 + 2 * GameRun.Frame);
    }

    [Fact]
    public void A_press_under_a_full_screen_ad_leaves_the_title_card_alone()
    {
        using var f = new GameRun(before: p => p.SetInt(privacy_policy.ConsentKey, 1));
        f.Step();
        f.World.Input.Blocked = true;
        f.World.Input.SetKey(Key.Enter, true);
        f.Step();
        Assert.True(f.Splashing);
    }

    [Fact]
    public void The_policy_page_ships_beside_the_program_and_opens_as_a_file()
    {
        using var f = new GameRun();
        f.Step();
        f.Press("Consent/Window/PrivacyPolicy");
        var link = Assert.Single(f.Shell.OpenedLinks);
        var uri = new Uri(link);
        Assert.True(uri.IsFile);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "privacy-policy.html"), uri.LocalPath);
        var page = File.ReadAllText(uri.LocalPath);
        foreach (var file in new[] { "DataFile.dat", "preferences.json", "analytics.jsonl", "debug.log" })
            Assert.Contains(file, page);
        Assert.Contains("nothing it stores or records is sent anywhere", page);
        // reading the policy is not agreeing to it
        Assert.True(f.Shown("Consent"));
        Assert.Equal(0, f.Prefs.GetInt(privacy_policy.ConsentKey));
    }

    [Theory]
    [InlineData("https://example.org/zorvanta/privacy", "https://example.org/zorvanta/privacy")]
    [InlineData("no-such-page.html", null)]
    public void The_policy_address_is_a_web_page_as_given_or_a_file_that_exists(string page, string? expected)
    {
        using var f = new GameRun();
        f.Step();
        var consent = f.World.FindComponent<privacy_policy>()!;
        consent.policyPage = page;
        consent.OpenPP();
        if (expected == null)
        {
            Assert.Empty(f.Shell.OpenedLinks);
            Assert.Single(f.Shell.Toasts);
        }
        else
        {
            Assert.Equal(expected, Assert.Single(f.Shell.OpenedLinks));
        }
    }
}
