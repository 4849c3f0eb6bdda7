using Zorvanta.Game.Level;
using Zorvanta.Game.Screens;
using Zorvanta.Game.UI;

namespace Zorvanta.Game.Progress;

// What a watched rewarded video pays, by the scene it was offered in and the kind the offer
// recorded. Runs on the main loop, from the ad manager's per-frame step.
public partial class data_utility
{
    public const int RewardCoins = 2000;
    private const string RewardToast = "Congratulation, You have got 2000 free coins";
    private const string VideoNotReady = "Sorry, Video is not ready yet. Please try again Later";

    public void Reward_videoAd()
    {
        var scene = World.CurrentSceneName;
        try
        {
            if (scene == "Menu")
            {
                total_cash += RewardCoins;
                save_data();
                load_file();
                ShowToast.showToastMessage(RewardToast);
                Menu_Manager.instance?.Cross_FreeCoins();
            }
            else if (scene == "Store")
            {
                if (RewardType == "freecoins")
                {
                    // saved at once: quitting before the store's next save must not lose them
                    total_cash += RewardCoins;
                    save_data();
                    load_file();
                    Store_Manager.st_manager?.close_notEnough_cashPanel();
                    ShowToast.showToastMessage(RewardToast);
                }
            }
            else if (RewardType == "FreeCoins")
            {
                total_cash += RewardCoins;
                save_data();
                load_file();
                ShowToast.showToastMessage(RewardToast);
                Game_Manager.instance?.FreeCoins_Dialogue?.SetActive(false);
                Game_Manager.instance?._levelFail?.SetActive(true);
            }
            else if (RewardType == "Reposition" || RewardType == "Respawn")
            {
                Game_Manager.instance?.grant_Reward_InGamePlay();
            }
        }
        finally
        {
            RewardType = "";
        }
    }

    public void Failed_videoAd()
    {
        var scene = World.CurrentSceneName;
        try
        {
            SSTools.instance?.ShowMessage(VideoNotReady, SSTools.Position.bottom, SSTools.Time.twoSecond);
            if (scene == "Menu") Menu_Manager.instance?.Cross_FreeCoins();
            else if (scene != "Store" && RewardType == "FreeCoins") Game_Manager.instance?.Cross_FreeCoins();
        }
        finally
        {
            RewardType = "";
        }
    }
}
