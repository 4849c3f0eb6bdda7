using System.Collections;
using Zorvanta.Game.Progress;
using Zorvanta.Game.UI;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

// How an attempt ends: completion pays and opens the next level, failure offers free coins on
// every other failure.
public partial class Game_Manager
{
    public const string LevelFailCountKey = "LevelFailCount";
    public const string LevelCompleteCountKey = "LevelCompleteCount";
    public const string LevelPlayedKey = "LevelPlayed";

    /// <summary>Coins paid for completing each level, by scene name.</summary>
    public static int LevelRewardFor(string sceneName) => sceneName switch
    {
        "Level1" => 10000,
        "Level2" => 15000,
        "Level3" => 20000,
        "Level4" => 22000,
        "Level5" => 24000,
        "Level6" => 25000,
        "Level7" => 23000,
        "Level8" => 25000,
        "Level9" => 30000,
        "Level10" => 35000,
        "Level11" => 40000,
        _ => 0,
    };

    private void level_completed()
    {
        isLoadingADShow = true;
        var name = World.CurrentSceneName;
        var store = data_utility.instance;
        if (store != null && name != "Level10") SaveProgress(() => store.Unlock_Nextlevel(name));
        var prefs = World.Preferences;
        prefs.SetString(LevelPlayedKey, name);
        gamePlayDialogue.SetActive(false);
        completeDialogue.SetActive(true);
        prefs.SetFloat(LevelCompleteCountKey, prefs.GetFloat(LevelCompleteCountKey) + 1f);
        _levelComplete.SetActive(true);
        videoAd();
    }

    private void level_reward()
    {
        var store = data_utility.instance!;
        int reward = LevelRewardFor(World.CurrentSceneName);
        if (reward > 0) store.total_cash += reward;
        LastLevelReward = reward;
        // after a failed save the file is older than the fields: reading it back would lose the
        // reward, which instead goes to the file with the next save that works
        if (SaveProgress(store.save_data)) store.load_file();
    }

    /// <summary>Coins the last completion paid, for the complete panel.</summary>
    public int LastLevelReward { get; private set; }

    /// <summary>Whether a save at this level's end failed (a full disk, a folder that can't be written).</summary>
    public bool ProgressSaveFailed { get; private set; }

    public const string SaveFailedMessage = "Progress could not be saved";

    // The level completes whatever the disk does; the player is told once.
    private bool SaveProgress(Action save)
    {
        try
        {
            save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write("Progress couldn't be saved at the end of the level: " + e.Message);
            if (!ProgressSaveFailed)
            {
                try { SSTools.instance?.ShowMessage(SaveFailedMessage, SSTools.Position.top, SSTools.Time.threeSecond); }
                catch (Exception m) { World.Log.Write("The message that progress could not be saved wasn't shown: " + m.Message); }
            }
            ProgressSaveFailed = true;
            return false;
        }
    }

    private void level_failed()
    {
        var prefs = World.Preferences;
        float k = prefs.GetFloat(LevelFailCountKey) + 1f;
        failedDialogue.SetActive(true);
        prefs.SetFloat(LevelFailCountKey, k);
        var ads = Ads.AdsManagerUpdated.Instance;
        bool videoReady = false;
        try { videoReady = ads != null && ads.IsRewardedVideoLoaded(); }
        catch (Exception) { }
        if (k % 2f == 1f && videoReady)
        {
            _levelFail.SetActive(false);
            FreeCoins_Block_Click.SetActive(true);
            FreeCoins_Cross.SetActive(false);
            StartRoutine(nameof(ShowFreeCoins));
        }
        else
        {
            _levelFail.SetActive(true);
            videoAd();
        }
    }

    private IEnumerator ShowFreeCoins()
    {
        FreeCoins_Dialogue.SetActive(true);
        yield return Wait.RealSeconds(1f);
        FreeCoins_Block_Click.SetActive(false);
        yield return Wait.RealSeconds(3f);
        FreeCoins_Cross.SetActive(true);
    }

    public void GetFreeCoins()
    {
        try
        {
            Ads.AdsManagerUpdated.Instance!.ShowRewadedAd();
            data_utility.instance!.RewardType = "FreeCoins";
            Ads.AdsManagerUpdated.Instance.LogEvent("videoshow_" + World.CurrentSceneName + "for_freecoins");
        }
        catch (Exception) { }
    }

    public void Cross_FreeCoins()
    {
        FreeCoins_Dialogue.SetActive(false);
        _levelFail.SetActive(true);
        videoAd();
    }

    private void videoAd()
    {
        try { Ads.AdsManagerUpdated.Instance!.ShowVideo_Interstitial(); }
        catch (Exception) { }
    }

    /// <summary>The share page has no address, so nothing opens.</summary>
    public void fbShare() => World.App.OpenLink("");
}
