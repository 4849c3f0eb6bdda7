using System.Globalization;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Audio;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using ClipPlayer = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The menu scene's controller: shows one panel at a time (main menu, level selection, settings,
/// quit confirmation, free coins) with animated changes between them, starts the menu's
/// advertising on the first visit of the run, reports the screen, keeps the coin display current,
/// handles the back key, and carries the settings and the outward links.
/// </summary>
public class Menu_Manager : Component
{
    public const string MenuClip = "menu";
    public const string LevelsClip = "levels";
    public const string QuitClip = "quit_panel";
    public const string ShareTitle = "Zorvanta";

    /// <summary>Seconds the guarded buttons and the back key wait after an animated change.</summary>
    public const float ChangeGuard = 1.9f;

    public static Menu_Manager? instance;
    public static bool firstOpen = true;

    private bool isEscape;
    public SceneObject menu = null!;
    public SceneObject quitDialogue = null!;
    public SceneObject levelsDialogue = null!;
    public SceneObject settingDialogue = null!;
    public SceneObject settingBar = null!;
    public SceneObject loading_panel = null!;
    public SceneObject free_Coins = null!;
    public SceneObject soundOn = null!;
    public SceneObject soundOff = null!;
    public SceneObject musicOn = null!;
    public SceneObject musicOff = null!;
    public Dropdown quality_dropdown = null!;
    private int current_quality_value;
    private bool isClickable;
    public Camera UICam = null!;
    public Camera MainCam = null!;
    public SceneObject? StrtLoading;
    public TextLabel? total_cash;

    /// <summary>The app's identifier in the store-page link.</summary>
    public string appIdentifier = "com.zorvanta.game";

    /// <summary>The publisher's name in the store search link.</summary>
    public string publisherName = "Zorvanta Games";

    /// <summary>The social page the share button opens; empty, so it opens nothing.</summary>
    public string fbShareLink = "";

    private int _shownCash = int.MinValue;

    [ResetStatics]
    private static void ResetStatics()
    {
        instance = null;
        firstOpen = true;
    }

    /// <summary>The guarded buttons and the back key act now.</summary>
    public bool IsClickable => isClickable;

    /// <summary>The quit confirmation is up (as the back key sees it).</summary>
    public bool IsEscape => isEscape;

    public string StorePageLink => "market://details?id=" + appIdentifier;

    public string PublisherSearchLink => "market://search?q=pub:" + publisherName.Replace(' ', '+');

    protected override void OnStarted()
    {
        // 1. the run's first menu: the start interstitial and the ad loads
        if (firstOpen)
        {
            firstOpen = false;
            var ads = AdsManagerUpdated.Instance;
            bool adsWork;
            try
            {
                if (ads!.isNonVideo_InterstitialLoaded()) ads.ShowNonVideo_Interstitial();
                else StrtLoading?.SetActive(false);
                adsWork = true;
            }
            catch (Exception)
            {
                // a failing ad layer costs the ads, not the menu: the overlay goes and the start goes on
                StrtLoading?.SetActive(false);
                adsWork = false;
            }
            if (adsWork)
            {
                ads!.RequestBanner();
                ads.RequestRectBanner();
                ads.RequestInterstitial_Video();
                ads.RequestRewardedAd();
            }
        }
        else
        {
            StrtLoading?.SetActive(false);
        }

        // 2. the screen, as analytics sees it
        LogEvent(Game_Manager.isLevelShow ? "scene_2_level" : "scene_1_mainmenu");

        // 3.
        instance = this;
        Time.TimeScale = 1f;
        isEscape = false;

        // 4. the toggles' looks; a stored value other than 0 or 1 leaves them as they are
        var store = data_utility.instance!;
        ShowLook(store.music, musicOn, musicOff);
        ShowLook(store.sound, soundOn, soundOff);

        // 5. the opening panel
        if (Game_Manager.isLevelShow)
        {
            levelsDialogue.SetActive(true);
            menu.SetActive(false);
            Click();
        }
        else if (GameOpen.FirstTime && store.RewardedVideoLoaded)
        {
            show_FreeCoins_Panel();
        }
        else
        {
            menu.SetActive(true);
            levelsDialogue.SetActive(false);
            settingDialogue.SetActive(false);
            quitDialogue.SetActive(false);
        }

        // 6. quality, as last chosen; selecting it quietly does not save or click again
        if (current_quality_value != World.App.QualityLevel)
        {
            World.App.QualityLevel = QualityLevelOf(store.quality_value);
            current_quality_value = store.quality_value;
            if (store.quality_value >= 0 && store.quality_value < quality_dropdown.options.Count) quality_dropdown.value = store.quality_value;
        }

        // 7.-9.
        Schedule(nameof(isClickable_setTrue), 1f);
        ShowBanner();
        World.App.KeepScreenAwake = true;
    }

    private static void ShowLook(int value, SceneObject on, SceneObject off)
    {
        if (value == 0)
        {
            off.SetActive(true);
            on.SetActive(false);
        }
        else if (value == 1)
        {
            on.SetActive(true);
            off.SetActive(false);
        }
    }

    /// <summary>The engine quality level of a stored choice: 0 low, 1 medium, 2 high.</summary>
    public static int QualityLevelOf(int choice) => choice switch
    {
        0 => 0,
        1 => 3,
        2 => 5,
        _ => 3,
    };

    protected override void OnFrame()
    {
        // the settings screen over the menu takes its own back key
        if (World.Input.BackKeyDown && !loading_panel.ActiveInHierarchy && isClickable && !SettingsScreen.IsOpenIn(World)) BackKey();
        if (total_cash != null)
        {
            int cash = data_utility.instance?.total_cash ?? 0;
            // formatted only when it changes: the same text every frame
            if (cash != _shownCash)
            {
                _shownCash = cash;
                total_cash.text = cash.ToString("#,##0", CultureInfo.CurrentCulture);
            }
        }
    }

    private void BackKey()
    {
        bool wasEscape = isEscape;
        isEscape = !isEscape;
        if (wasEscape)
        {
            Guard();
            quit_animation(false);
            Schedule(nameof(enable_menu), ClipLength(quitDialogue, QuitClip));
        }
        else if (free_Coins.ActiveInHierarchy)
        {
            Cross_FreeCoins();
            isEscape = false;
        }
        else if (levelsDialogue.ActiveInHierarchy)
        {
            Guard();
            levels_animation(false);
            Schedule(nameof(enable_menu), ClipLength(levelsDialogue, LevelsClip));
            isEscape = false;
        }
        else if (settingDialogue.ActiveInHierarchy)
        {
            settingDialogue.SetActive(false);
            menu.SetActive(true);
            isEscape = false;
        }
        else
        {
            Guard();
            menu_animation(false);
            Schedule(nameof(enable_quit), ClipLength(menu, MenuClip));
        }
        Click();
    }

    /// <summary>The main menu's Quit button: the same way to the quit confirmation as the back key takes.</summary>
    public void ShowQuitConfirmation()
    {
        if (!isClickable || !menu.ActiveInHierarchy || isEscape) return;
        isEscape = true;
        Guard();
        menu_animation(false);
        Schedule(nameof(enable_quit), ClipLength(menu, MenuClip));
        Click();
    }

    private void Guard()
    {
        isClickable = false;
        Schedule(nameof(isClickable_setTrue), ChangeGuard);
    }

    protected override void OnPhysicsStep()
    {
        bool banner = AdsManagerUpdated.Instance is { isBannerLoaded: true };
        var room = new ViewportRect(0f, banner ? 0.14f : 0f, 1f, 1f);
        UICam.rect = room;
        MainCam.rect = room;
    }

    // buttons

    public void play()
    {
        if (!isClickable) return;
        isClickable = false;
        menu_animation(false);
        Schedule(nameof(enable_levels), ClipLength(menu, MenuClip));
        Schedule(nameof(isClickable_setTrue), ChangeGuard);
        Click();
        LogEvent("scene_2_level");
        Level_Screen.instance!.get_unlocked_levels();
    }

    public void setting()
    {
        if (!isClickable) return;
        menu.SetActive(false);
        settingBar.SetActive(true);
        Click();
    }

    public void backToMenu()
    {
        if (!isClickable) return;
        float d = settingDialogue.ActiveInHierarchy ? 0f : ClipLength(levelsDialogue, LevelsClip);
        Schedule(nameof(enable_menu), d);
        levels_animation(false);
        settingDialogue.SetActive(false);
        Click();
    }

    public void noButton()
    {
        if (!isClickable) return;
        isEscape = false;
        quit_animation(false);
        Click();
    }

    public void yesButton()
    {
        if (!isClickable) return;
        Click();
        World.App.Quit();
    }

    public void sound(int status)
    {
        var store = data_utility.instance!;
        store.sound = status != 0 ? 1 : 0;
        store.save_data();
        store.load_file();
        soundOff.SetActive(status == 0);
        soundOn.SetActive(status != 0);
        PlaySound.instance?.soundCheck();
        Click();
    }

    public void music(int status)
    {
        var store = data_utility.instance!;
        store.music = status != 0 ? 1 : 0;
        store.save_data();
        store.load_file();
        PlaySound.instance?.BgMusicCheck();
        musicOff.SetActive(status == 0);
        musicOn.SetActive(status != 0);
        Click();
    }

    public void quality_Setting()
    {
        var store = data_utility.instance!;
        int c = quality_dropdown.value;
        if (c is >= 0 and <= 2)
        {
            World.App.QualityLevel = QualityLevelOf(c);
            current_quality_value = c;
            store.quality_value = c;
        }
        store.save_data();
        store.load_file();
        Click();
    }

    public void Rate_us()
    {
        World.App.OpenLink(StorePageLink);
        Click();
    }

    public void more()
    {
        World.App.OpenLink(PublisherSearchLink);
        Click();
    }

    public void share()
    {
        World.App.Shell.Share(ShareTitle + "\n" + StorePageLink);
        Click();
    }

    public void fbShare()
    {
        World.App.OpenLink(fbShareLink);
        Click();
    }

    public void WatchVideo_GetCoins()
    {
        try
        {
            AdsManagerUpdated.Instance!.ShowRewadedAd();
            data_utility.instance!.RewardType = "FreeCoins";
            AdsManagerUpdated.Instance.LogEvent("videoshow_" + World.CurrentSceneName + "_for_freecoins");
        }
        catch (Exception)
        {
            // no video, no reward: the panel stays until it is closed
        }
    }

    public void Cross_FreeCoins()
    {
        free_Coins.SetActive(false);
        menu.SetActive(true);
        levelsDialogue.SetActive(false);
        settingDialogue.SetActive(false);
        quitDialogue.SetActive(false);
    }

    public void show_FreeCoins_Panel()
    {
        free_Coins.SetActive(true);
        GameOpen.FirstTime = false;
        menu.SetActive(false);
        levelsDialogue.SetActive(false);
        settingDialogue.SetActive(false);
        quitDialogue.SetActive(false);
    }

    public void ShowBanner()
    {
        try
        {
            var ads = AdsManagerUpdated.Instance!;
            ads.ShowRectBanner();
            ads.ShowBanner();
        }
        catch (Exception)
        {
            // a failing ad layer leaves the menu as it is
        }
    }

    // the animated changes

    public void menu_animation(bool isFWD) => Animate(menu, MenuClip, isFWD, nameof(disable_menu));

    public void levels_animation(bool isFWD) => Animate(levelsDialogue, LevelsClip, isFWD, nameof(disable_levels));

    public void quit_animation(bool isFWD)
    {
        Animate(quitDialogue, QuitClip, isFWD, nameof(disable_quit));
        if (!isFWD) return;
        try
        {
            AdsManagerUpdated.Instance!.ShowNonVideo_Interstitial();
        }
        catch (Exception)
        {
            // the quit panel opens with or without its ad
        }
    }

    private void Animate(SceneObject panel, string clip, bool forward, string hideAfter)
    {
        var animation = panel.GetComponent<ClipPlayer>()!;
        var state = animation[clip];
        if (forward)
        {
            panel.SetActive(true);
            state.Speed = 1f;
            state.Time = 0f;
            animation.Play(clip);
        }
        else
        {
            state.Speed = -1f;
            state.Time = state.Length;
            animation.Play(clip);
            Schedule(hideAfter, state.Length);
        }
    }

    private static float ClipLength(SceneObject panel, string clip) => panel.GetComponent<ClipPlayer>()![clip].Length;

    // the targets of scheduled calls

    private void isClickable_setTrue() => isClickable = true;

    private void isClickable_setFalse() => isClickable = false;

    private void enable_menu() => menu_animation(true);

    private void disable_menu() => menu.SetActive(false);

    private void enable_levels() => levels_animation(true);

    private void disable_levels() => levelsDialogue.SetActive(false);

    private void enable_quit() => quit_animation(true);

    private void disable_quit()
    {
        quitDialogue.SetActive(false);
        menu_animation(true);
    }

    private static void Click() => PlaySound.instance?.PlayButtonSound();

    private static void LogEvent(string name)
    {
        try
        {
            AdsManagerUpdated.Instance!.LogEvent(name);
        }
        catch (Exception)
        {
            // analytics never holds the menu up
        }
    }
}
