using System.Collections;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Audio;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Level;

/// <summary>
/// The level session: one attempt at a level, from spawning the vehicle to the level-end panels.
/// The hub of level play; other components reach it through <see cref="instance"/>.
/// </summary>
public partial class Game_Manager : Component
{
    public static Game_Manager? instance;
    public static bool isPause;
    public static bool isLevelShow;
    public static bool isLoadingADShow;
    public static string next_level = "";

    public GameStatus current_Status = GameStatus.Game_Play;
    public SceneObject gamePlayDialogue = null!;
    public SceneObject pauseDialogue = null!;
    public SceneObject completeDialogue = null!;
    public SceneObject failedDialogue = null!;
    public SceneObject respawnDialogue = null!;
    public SceneObject respawn_Button = null!;
    public SceneObject watchVideo_Button = null!;
    public SceneObject CloseButton1 = null!;
    public SceneObject CloseButton2 = null!;
    public SceneObject _levelComplete = null!;
    public SceneObject _levelFail = null!;
    public SceneObject FreeCoins_Dialogue = null!;
    public SceneObject FreeCoins_Cross = null!;
    public SceneObject FreeCoins_Block_Click = null!;
    public TextLabel? watch_video_text;
    public SceneObject button_bg_image = null!;
    public Image control_switch_Button = null!;
    public Sprite[] control_switch_sprites = [];
    public SceneObject loading_panel = null!;
    public SceneObject? current_car;
    public Template?[] all_vehicles = [];
    public SceneObject? repositionDialogue;
    private int vehicle_control_number = 1;
    public int reset_chance = 1;
    public bool isRespawn = true;
    private int repositionChance = 3;
    public bool isTimeBased;
    public bool isCount_Down;
    private float start_min;
    private float start_Sec;
    private bool startValuesCaptured;
    public TextLabel? loading_text;
    public TextLabel? loading_text_repo;
    private TextLabel? loading_;
    private bool isRespawnCheckPoint;
    public Transform startPoint = null!;
    public bool isComplete;
    public bool isFail;
    public Camera UICam = null!;
    public SceneObject AdPlaceHolder = null!;
    public bool isTest;

    [ResetStatics]
    private static void ResetStatics()
    {
        instance = null;
        isPause = false;
        isLevelShow = false;
        isLoadingADShow = false;
        next_level = "";
    }

    /// <summary>How many repositions are left on the counter; for the interface and tests.</summary>
    public int RepositionChance => repositionChance;

    protected override void OnCreated()
    {
        if (isTest) Screens.Store_Manager.current_vehicle_no = 1;
        enable_car();
        current_Status = GameStatus.Game_Play;
    }

    protected override void OnEnabled()
    {
        instance = this;
        World.App.KeepScreenAwake = true;
        isRespawnCheckPoint = false;
    }

    protected override void OnStarted()
    {
        Time.TimeScale = 1f;
        isPause = false;
        isComplete = false;
        isFail = false;
        isLevelShow = true;
        isLoadingADShow = false;
        next_level = "";
        gamePlayDialogue.SetActive(true);
        pauseDialogue.SetActive(false);
        completeDialogue.SetActive(false);
        failedDialogue.SetActive(false);
        Schedule(nameof(find_player_car), 0.1f);
        Ad(static a => a.HideRectBanner());
    }

    protected override void OnFrame()
    {
        // 1. room for the banner at the bottom while driving
        var ads = AdsManagerUpdated.Instance;
        if (ads != null && ads.isBannerLoaded && current_Status == GameStatus.Game_Play)
        {
            UICam.rect = new ViewportRect(0f, 0.14f, 1f, 1f);
            AdPlaceHolder.SetActive(true);
        }
        else if (World.App.IsWindowsEditor)
        {
            AdPlaceHolder.SetActive(true);
            UICam.rect = new ViewportRect(0f, 0.14f, 1f, 1f);
        }
        else
        {
            AdPlaceHolder.SetActive(false);
            UICam.rect = new ViewportRect(0f, 0f, 1f, 1f);
        }

        // 2. back key on the respawn offer refuses it
        if (World.Input.BackKeyDown && respawnDialogue.ActiveInHierarchy)
        {
            respawnDialogue.SetActive(false);
            current_Status = GameStatus.Game_Failed;
            ButtonSound();
        }
        else
        {
            PauseKeys();
        }

        // 3. failure, once per scene load
        if (current_Status == GameStatus.Game_Failed && !isFail)
        {
            Ad(static a => a.ShowRectBanner());
            isFail = true;
            current_Status = GameStatus.Halt;
            isCount_Down = false;
            Time.TimeScale = 0.2f;
            gamePlayDialogue.SetActive(false);
            StartRoutine(nameof(timeScale));
            level_failed();
        }
        // 4. completion, once per scene load
        else if (current_Status == GameStatus.Game_Complete && !isComplete)
        {
            Ad(static a => a.ShowRectBanner());
            isComplete = true;
            current_Status = GameStatus.Halt;
            isCount_Down = false;
            Time.TimeScale = 0.2f;
            level_completed();
            level_reward();
            StartRoutine(nameof(timeScale));
        }
    }

    public void onPauseClick()
    {
        isCount_Down = false;
        current_Status = GameStatus.Game_Pause;
        isPause = !isPause;
        if (isPause)
        {
            Ad(static a => a.ShowNonVideo_Interstitial());
            Ad(static a => a.ShowRectBanner());
            pauseDialogue.SetActive(true);
            gamePlayDialogue.SetActive(false);
            completeDialogue.SetActive(false);
            failedDialogue.SetActive(false);
            Time.TimeScale = 0f;
        }
        ButtonSound();
    }

    public void onResumeClick()
    {
        Ad(static a => a.HideRectBanner());
        isCount_Down = true;
        current_Status = GameStatus.Game_Play;
        Time.TimeScale = 1f;
        isPause = false;
        pauseDialogue.SetActive(false);
        gamePlayDialogue.SetActive(true);
        completeDialogue.SetActive(false);
        failedDialogue.SetActive(false);
        ButtonSound();
    }

    public void onMenuClick()
    {
        StopAllRoutines();
        Time.TimeScale = 1f;
        isLevelShow = true;
        loading_panel.SetActive(true);
        current_Status = GameStatus.Halt;
        StartRoutine(nameof(start_loading));
        ButtonSound();
    }

    public void onNextClick()
    {
        current_Status = GameStatus.Halt;
        StopAllRoutines();
        Time.TimeScale = 1f;
        isLevelShow = true;
        loading_panel.SetActive(true);
        StartRoutine(nameof(start_loading));
        ButtonSound();
    }

    private IEnumerator start_loading()
    {
        yield return Wait.RealSeconds(3f);
        World.LoadScene("Menu");
    }

    public void onRestartClick()
    {
        StopAllRoutines();
        Time.TimeScale = 1f;
        reset_all();
        ButtonSound();
        loading_panel.SetActive(true);
        StartRoutine(nameof(Reatart_Level));
    }

    private IEnumerator Reatart_Level()
    {
        Ad(static a => a.HideRectBanner());
        yield return Wait.RealSeconds(3f);
        World.LoadScene(World.CurrentSceneIndex);
    }

    public void onReloadLevel()
    {
        Ad(static a => a.HideRectBanner());
        Time.TimeScale = 1f;
        isPause = false;
        isLevelShow = true;
        isLoadingADShow = false;
        next_level = "";
        World.LoadScene(World.CurrentSceneIndex);
    }

    private void reset_all()
    {
        Time.TimeScale = 1f;
        isPause = false;
        isLevelShow = true;
        isLoadingADShow = false;
        next_level = "";
        repositionChance = 3;
        reset_chance = 1;
        gamePlayDialogue.SetActive(true);
        pauseDialogue.SetActive(false);
        completeDialogue.SetActive(false);
        failedDialogue.SetActive(false);
        respawnDialogue.SetActive(false);
        repositionDialogue?.SetActive(false);
        var car = Car;
        if (car != null)
        {
            car.spawn_point = World.Find("StartCheckPoint")?.Transform;
            car.resetCar_at_CheckPoint();
        }
        StartRoutine(nameof(isRespawnDelay));
        reset_time();
        current_Status = GameStatus.Game_Play;
    }

    /// <summary>After a level end: slow motion for 51 frames, then the scene freezes behind the panels.</summary>
    private IEnumerator timeScale()
    {
        // reduced motion: no lurch into slow motion; the scene glides to a stop over the same frames
        bool calm = World.TryService<PlayerSettings>()?.Get(GameSettings.ReducedMotion) == true;
        float counter = 0f;
        while (counter < 20f)
        {
            if (calm) Time.TimeScale = 1f - counter / 20f;
            counter += 0.4f;
            yield return null;
        }
        Time.TimeScale = 0f;
    }

    private void set_loading_text(TextLabel? tex, string st)
    {
        if (tex != null && tex.Object.ActiveInHierarchy) tex.text = st;
    }

    private IEnumerator loadingVideo_text()
    {
        float j = 0f;
        while (true)
        {
            j += 1f;
            var text = LoadingText(j);
            if (text != null) set_loading_text(loading_, text);
            yield return null;
            if (j > 50f)
            {
                StopAllRoutines();
                yield break;
            }
        }
    }

    private static string? LoadingText(float j) => j switch
    {
        1f or 13f or 25f => "Loading",
        4f or 16f or 28f => "Loading.",
        7f or 19f or 31f => "Loading..",
        10f or 22f or 34f => "Loading...",
        37f => "Video Not Found!",
        50f => "",
        _ => null,
    };

    private void remove_comp()
    {
        if (isTimeBased)
        {
            var timer = Timer.timer_instance;
            if (timer != null)
            {
                start_min = timer.minutes;
                start_Sec = timer.seconds;
                startValuesCaptured = true;
            }
            isCount_Down = true;
        }
        if (current_car != null) World.Destroy(current_car.GetComponent<Animation>());
    }

    public void Car_Reset() => Car?.resetCar_at_CheckPoint();

    /// <summary>The vehicle controller of the player's vehicle, if there is one.</summary>
    public CarController? Car => current_car?.GetComponent<CarController>();

    // calls into the ad layer never hold up the level
    private static void Ad(Action<AdsManagerUpdated> call)
    {
        var ads = AdsManagerUpdated.Instance;
        if (ads == null) return;
        try { call(ads); }
        catch (Exception) { }
    }

    private void ButtonSound()
    {
        var s = PlaySound.instance;
        if (s != null) s.PlayButtonSound();
    }
}
