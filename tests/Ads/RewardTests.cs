using Zorvanta.Game.Progress;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Ads;

// What a watched video pays, by the scene it ends in and the kind the offer recorded; the
// stand-in scenes hold the panels the rewards open and close (scenes/TestAds*.json).
[Collection(GameCollection.Name)]
public class RewardTests
{
    private const string Coins = "Congratulation, You have got 2000 free coins";

    /// <summary>
    /// Reads the cash back from the file on disk rather than from memory, so a payout that was
    /// added but not saved still shows the old amount.
    /// </summary>
    private static int SavedCash(AdsTestWorld w) =>
        SaveFileFormat.ReadFile(Path.Combine(w.T.DataFolder, data_utility.SaveFileName)).t_C;

    /// <summary>
    /// Find must return switched-off objects too, because half of the expected pairs hold a closed
    /// panel; a missing name fails here on the null.
    /// </summary>
    private static (bool, bool) Panels(AdsTestWorld w, string first, string second) =>
        (w.World.Find(first)!.ActiveSelf, w.World.Find(second)!.ActiveSelf);

    /// <summary>
    /// The kind is compared with its case, and differently by scene: the menu pays for any kind
    /// listed here, the store only for "freecoins" and the level only for "FreeCoins". Changing the
    /// spelling in one place would silently stop that scene's payout.
    /// </summary>
    [Theory]
    // scene,   kind,        coins, saved, toast
    [InlineData("Menu", "FreeCoins", 2000, true, true)]
    [InlineData("Menu", "freecoins", 2000, true, true)]
    [InlineData("Menu", "Respawn", 2000, true, true)]
    [InlineData("Menu", "", 2000, true, true)]
    [InlineData("Store", "freecoins", 2000, true, true)]
    [InlineData("Store", "FreeCoins", 0, false, false)]
    [InlineData("Store", "Reposition", 0, false, false)]
    [InlineData("Store", "", 0, false, false)]
    [InlineData("Level4", "FreeCoins", 2000, true, true)]
    [InlineData("Level4", "Respawn", 0, false, false)]
    [InlineData("Level4", "Reposition", 0, false, false)]
    [InlineData("Level4", "freecoins", 0, false, false)]
    [InlineData("Level4", "", 0, false, false)]
    public void A_watched_video_pays_by_scene_and_kind_and_clears_the_kind(string scene, string kind, int coins, bool saved, bool toast)
    {
        using var w = AdsTestWorld.Start();
        w.Enter(scene);
        var progress = w.Progress;
        progress.total_cash = 500;
        // Puts 500 in the file first, so the unpaid rows have a known saved amount to find
        // unchanged, and a paid row must read 2500.
        progress.save_data();
        progress.RewardType = kind;

        progress.Reward_videoAd();

        Assert.Equal(500 + coins, progress.total_cash);
        Assert.Equal(saved ? 500 + coins : 500, SavedCash(w));
        Assert.Equal(toast ? [Coins] : Array.Empty<string>(), w.Toasts);
        Assert.Equal("", progress.RewardType);
        bool paid = coins > 0;
        switch (scene)
        {
            case "Menu": // back from the free-coins panel to the main menu
                Assert.Equal((false, true), Panels(w, "FreeCoinsPanel", "MainMenu"));
                break;
            case "Store":
                // The not-enough-cash panel closes only when the coins were paid; for example
                // "FreeCoins" in the store leaves it open.
                Assert.Equal(!paid, w.World.Find("NotEnoughCash")!.ActiveSelf);
                break;
            default: // the free-coins offer gives way to the level-failed screen
                Assert.Equal(paid ? (false, true) : (true, false), Panels(w, "FreeCoinsDialogue", "LevelFailed"));
                // a recovery video hands the level its in-game reward: here a reposition (the pending video was not a revive)
                bool recovery = kind is "Respawn" or "Reposition";
                Assert.Equal(recovery, w.World.Find("GamePlay")!.ActiveSelf);
                // The chances go from 3 to 4 for a recovery kind; the other kinds leave them at 3.
                Assert.Equal(recovery ? 4 : 3, Zorvanta.Game.Level.Game_Manager.instance!.RepositionChance);
                break;
        }
    }

    [Fact]
    public void Rewards_do_not_throw_when_the_scene_has_no_screen_controller()
    {
        using var w = AdsTestWorld.Start();
        foreach (var scene in new[] { "Menu", "Store", "Level4" })
        {
            w.Enter(scene);
            // Enter has just set the controller of its own scene, so the statics are cleared after
            // it. All three are cleared because a static outlives the scene, and the world, that
            // set it.
            Zorvanta.Game.Screens.Menu_Manager.instance = null;
            Zorvanta.Game.Screens.Store_Manager.st_manager = null;
            Zorvanta.Game.Level.Game_Manager.instance = null;
            foreach (var kind in new[] { "FreeCoins", "freecoins", "Respawn" })
            {
                w.Progress.RewardType = kind;
                w.Progress.Reward_videoAd();
                // The reward call has already cleared the kind, so without setting it again the
                // failure path would run with an empty one.
                w.Progress.RewardType = kind;
                w.Progress.Failed_videoAd();
                Assert.Equal("", w.Progress.RewardType);
            }
        }
    }

    /// <summary>
    /// Failing takes the same route for offer and recovery kinds: one message, no toast and no
    /// coins. The menu goes back to its main panel, while the store keeps its not-enough-cash panel
    /// open, since the cash is still short.
    /// </summary>
    [Theory]
    [InlineData("Menu", "FreeCoins")]
    [InlineData("Menu", "Respawn")]
    [InlineData("Store", "freecoins")]
    [InlineData("Level4", "FreeCoins")]
    [InlineData("Level4", "Respawn")]
    public void A_video_that_could_not_be_shown_pays_nothing_closes_the_offer_and_clears_the_kind(string scene, string kind)
    {
        using var w = AdsTestWorld.Start();
        w.Enter(scene);
        int cash = w.Progress.total_cash;
        w.Progress.RewardType = kind;

        w.Progress.Failed_videoAd();

        Assert.Equal(cash, w.Progress.total_cash);
        Assert.Equal("", w.Progress.RewardType);
        Assert.Empty(w.Toasts);
        Assert.Equal(["Sorry, Video is not ready yet. Please try again Later"], w.Messages());
        if (scene == "Menu") Assert.Equal((false, true), Panels(w, "FreeCoinsPanel", "MainMenu"));
        if (scene == "Store") Assert.True(w.World.Find("NotEnoughCash")!.ActiveSelf);
    }
}
