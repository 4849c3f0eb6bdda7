using System.Collections;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

// Respawn after a fall and reposition of a stuck vehicle: the first ones free, then for a video.
public partial class Game_Manager
{
    /// <summary>Called by the vehicle's fall trigger.</summary>
    public void respawn_vehicle()
    {
        if (!isRespawn) return;
        isRespawn = false;
        isCount_Down = false;
        current_Status = GameStatus.Halt;
        if (reset_chance == 1)
        {
            Respawn_dialogue(true);
            respawn_Button.SetActive(true);
            watchVideo_Button.SetActive(false);
            if (watch_video_text != null) watch_video_text.text = "Respawn";
        }
        else if (reset_chance == 0 && RewardedVideoReady())
        {
            Respawn_dialogue(true);
            respawn_Button.SetActive(false);
            watchVideo_Button.SetActive(true);
            if (watch_video_text != null) watch_video_text.text = "Watch Video To Revive";
        }
        else
        {
            Respawn_dialogue(false);
        }
    }

    public void Respawn_dialogue(bool status)
    {
        StopAllRoutines();
        if (status)
        {
            current_Status = GameStatus.Game_Revive;
            gamePlayDialogue.SetActive(false);
            respawnDialogue.SetActive(true);
        }
        else
        {
            respawnDialogue.SetActive(false);
            current_Status = GameStatus.Game_Failed;
            StopAllRoutines();
            set_loading_text(loading_text, "");
        }
    }

    public void Revive_chance()
    {
        reset_chance = 0;
        StartRoutine(nameof(isRespawnDelay));
        Car?.resetCar_at_CheckPoint();
        respawnDialogue.SetActive(false);
        gamePlayDialogue.SetActive(true);
        reset_time();
    }

    public void watch_videoTo_Revice()
    {
        StopAllRoutines();
        set_loading_text(loading_text, "");
        loading_ = loading_text;
        StartRoutine(nameof(loadingVideo_text));
        isRespawn = true;
        StartRoutine(nameof(isRespawnDelay));
        isRespawnCheckPoint = true;
        if (data_utility.instance != null) data_utility.instance.RewardType = "Respawn";
        try
        {
            Ads.AdsManagerUpdated.Instance!.ShowRewadedAd();
            Ads.AdsManagerUpdated.Instance.LogEvent("videoshow_" + World.CurrentSceneName + "_for_respawn");
        }
        catch (Exception) { }
    }

    public void Reposition_Vehicle()
    {
        int c = repositionChance;
        repositionChance = c - 1;
        if (c == 3 || c == 2)
        {
            Car?.resetCarPosition();
            Time.TimeScale = 1f;
        }
        else if (c == 1)
        {
            repositionDialogue?.SetActive(true);
            gamePlayDialogue.SetActive(false);
            current_Status = GameStatus.Halt;
            Time.TimeScale = 0.2f;
        }
        else if (c <= 0)
        {
            Respawn_dialogue(false);
        }
    }

    public void watch_videoTo_Reposition()
    {
        isRespawnCheckPoint = false;
        StopRoutine(nameof(loadingVideo_text));
        set_loading_text(loading_text_repo, "");
        loading_ = loading_text_repo;
        set_loading_text(loading_text, "");
        StartRoutine(nameof(loadingVideo_text));
        var store = data_utility.instance;
        try
        {
            if (store != null) store.RewardType = "Reposition";
            Ads.AdsManagerUpdated.Instance!.ShowRewadedAd();
            if (store != null) store.RewardType = "Respawn";
            Ads.AdsManagerUpdated.Instance.LogEvent("videoshow_" + World.CurrentSceneName + "_for_respawn");
        }
        catch (Exception) { }
    }

    public void hide_RepositionDialogue()
    {
        Time.TimeScale = 1f;
        repositionDialogue?.SetActive(false);
        current_Status = GameStatus.Game_Failed;
        StopAllRoutines();
    }

    public void grant_Reward_InGamePlay()
    {
        if (isRespawnCheckPoint) grant_revive_reward();
        else granted_reposition();
    }

    public void grant_revive_reward()
    {
        Car?.resetCar_at_CheckPoint();
        respawnDialogue.SetActive(false);
        gamePlayDialogue.SetActive(true);
        reset_time();
        if (loading_ != null) loading_.text = "";
    }

    public void granted_reposition()
    {
        Time.TimeScale = 1f;
        repositionChance += 1;
        Car?.resetCarPosition();
        repositionDialogue?.SetActive(false);
        gamePlayDialogue.SetActive(true);
        if (loading_ != null) loading_.text = "";
        reset_time();
    }

    public bool isReposition_dialogue() => repositionDialogue != null && repositionDialogue.ActiveInHierarchy;

    private IEnumerator isRespawnDelay()
    {
        float counter = 0f;
        while (counter < 15f)
        {
            counter += 0.5f;
            yield return null;
        }
        isRespawn = true;
    }

    private void reset_time()
    {
        if (!isTimeBased) return;
        var timer = Timer.timer_instance;
        if (timer != null)
        {
            // a recovery in the first 2.5 s comes before the capture: the scene's values are the start
            timer.minutes = startValuesCaptured ? start_min : timer.SceneMinutes;
            timer.seconds = startValuesCaptured ? start_Sec : timer.SceneSeconds;
        }
        isCount_Down = true;
    }

    private bool RewardedVideoReady()
    {
        try { return Ads.AdsManagerUpdated.Instance?.IsRewardedVideoLoaded() == true; }
        catch (Exception) { return false; }
    }
}
