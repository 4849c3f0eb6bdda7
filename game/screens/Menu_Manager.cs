using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

/// <summary>The menu scene's controller. For now: what the ad layer and rewards reach, and a way back into a level.</summary>
public class Menu_Manager : Component
{
    public static Menu_Manager? instance;
    public static bool firstOpen = true;

    public SceneObject? menu;
    public SceneObject? levelsDialogue;
    public SceneObject? settingDialogue;
    public SceneObject? quitDialogue;
    public SceneObject? free_Coins;
    public SceneObject? StrtLoading;

    [ResetStatics]
    static void ResetStatics()
    {
        instance = null;
        firstOpen = true;
    }

    protected override void OnStarted()
    {
        if (firstOpen)
        {
            firstOpen = false;
            var ads = Ads.AdsManagerUpdated.Instance;
            try
            {
                ads?.RequestBanner();
                ads?.RequestRectBanner();
                ads?.RequestInterstitial_Video();
                ads?.RequestRewardedAd();
            }
            catch (Exception) { }
        }
        instance = this;
        Time.TimeScale = 1f;
        StrtLoading?.SetActive(false);
    }

    public void Cross_FreeCoins()
    {
        free_Coins?.SetActive(false);
        menu?.SetActive(true);
        levelsDialogue?.SetActive(false);
        settingDialogue?.SetActive(false);
        quitDialogue?.SetActive(false);
    }

    /// <summary>Stand-in for the level selection until it exists: straight back into a level.</summary>
    public void PlayLevel(string level_name)
    {
        Store_Manager.selected_level = level_name;
        World.LoadScene(level_name);
    }
}
