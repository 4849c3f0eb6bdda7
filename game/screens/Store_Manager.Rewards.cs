using System.Collections;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

// Coins for a video: the coins dialog, the not-enough-coins panel and the waiting text.
public partial class Store_Manager
{
    public const string RewardKind = "freecoins";
    public const int GrantCoins = 1000;

    public void add_cash()
    {
        button_status(rewarded_dialogue, true);
        ButtonSound();
    }

    public void close_rewarded_dialogue()
    {
        StopAllRoutines();
        button_status(rewarded_dialogue, false);
        ButtonSound();
    }

    public void close_notEnough_cashPanel() => button_status(notEnough_cashPanel, false);

    public void watch_rewardedVideo_forcash()
    {
        set_loading_text();
        string e = "videoshow_" + World.CurrentSceneName + "_for_freecoins";
        Ad(a => a.LogEvent(e));
        if (Progress is { } p) p.RewardType = RewardKind;
        Ad(static a => a.ShowRewadedAd());
    }

    public void grant_reward()
    {
        var p = Progress;
        if (p == null) return;
        p.total_cash += GrantCoins;
        p.save_data();
        p.load_file();
        show_cash();
        close_rewarded_dialogue();
    }

    private void set_loading_text()
    {
        StopAllRoutines();
        if (loading_text != null) loading_text.text = "";
    }

    private IEnumerator loadingVideo_text()
    {
        loading_text = loading_text_1 != null && loading_text_1.Object.ActiveInHierarchy ? loading_text_1 : loading_text_2;
        int j = 0;
        while (true)
        {
            j++;
            string? text = j switch
            {
                1 or 13 or 25 => "Loading",
                4 or 16 or 28 => "Loading.",
                7 or 19 or 31 => "Loading..",
                10 or 22 or 34 => "Loading...",
                37 => "Video Not Found!",
                50 => "",
                _ => null,
            };
            if (text != null && loading_text != null) loading_text.text = text;
            yield return null;
            if (j > 50)
            {
                set_loading_text();
                yield break;
            }
        }
    }

    private void show_interstitial() => Ad(static a => a.ShowNonVideo_Interstitial());
}
