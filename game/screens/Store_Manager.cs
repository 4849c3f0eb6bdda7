using System.Globalization;
using System.Runtime.CompilerServices;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Audio;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.UI;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The garage: browses the ten vehicles, buys them with coins, offers coins for a video, and
/// leaves for the chosen level with the chosen vehicle. Ownership and coins live in the progress
/// store, and every change is saved at once.
/// </summary>
public partial class Store_Manager : Component
{
    public const int Slots = 10;
    public const string DefaultLevel = "Level1";

    public static Store_Manager? st_manager;
    public static int current_vehicle_no;
    public static string? selected_level;

    // speed, brake and engine torque bars of slots 0..9
    private static readonly float[] SpeedBar = [0.4f, 0.5f, 0.6f, 0.65f, 0.7f, 0.75f, 0.78f, 0.8f, 0.85f, 0.9f];
    private static readonly float[] BrakeBar = [0.35f, 0.4f, 0.5f, 0.6f, 0.7f, 0.7f, 0.75f, 0.8f, 0.85f, 0.95f];
    private static readonly float[] TorqueBar = [0.5f, 0.6f, 0.65f, 0.7f, 0.75f, 0.78f, 0.8f, 0.87f, 0.9f, 0.97f];

    public SceneObject?[] all_vehicles = [];
    public SceneObject? current_vehicle;
    public SceneObject? buy;
    public SceneObject? start;
    public SceneObject? rewarded_dialogue;
    public SceneObject? notEnough_cashPanel;
    public SceneObject? loading_panel;
    public TextLabel? total_cash;
    public TextLabel? vehicle_price;
    public SmoothCamera2D? sc2D;

    private int current_Cash;

    public int yellowCar_price = 1;
    public int greenCar_price = 1;
    public int blueCar_price = 1;
    public int hammerGrey_price = 1;
    public int hammerGreen_price = 1;
    public int goldenCar_price = 1;
    public int whiteCar_price = 1;
    public int RedCarNew_price = 1;
    public int BlueCarNew_price = 1;

    public Slider? speed_slider;
    public Slider? brake_slider;
    public Slider? engine_torque;

    public TextLabel? loading_text_1;
    public TextLabel? loading_text_2;
    private TextLabel? loading_text;

    public Camera? UICam;
    public Camera? MainCam;

    private int _cashShown = int.MinValue;

    [ResetStatics]
    private static void ResetStatics()
    {
        selected_level = null;
        current_vehicle_no = 0;
        st_manager = null;
    }

    private static data_utility? Progress => data_utility.instance;

    /// <summary>The price of a slot in coins; 0 for the starting vehicle and for slots the store doesn't sell.</summary>
    public int Price(int slot) => slot switch
    {
        1 => yellowCar_price,
        2 => greenCar_price,
        3 => blueCar_price,
        4 => hammerGrey_price,
        5 => hammerGreen_price,
        6 => goldenCar_price,
        7 => whiteCar_price,
        8 => RedCarNew_price,
        9 => BlueCarNew_price,
        _ => 0,
    };

    /// <summary>The owned flag of a slot in the progress store (1 = owned); 0 outside the ten slots.</summary>
    public static int OwnedFlag(data_utility p, int slot) => slot switch
    {
        0 => p.redCar,
        1 => p.yellowCar,
        2 => p.greenCar,
        3 => p.blueCar,
        4 => p.hammerGrey,
        5 => p.hammerGreen,
        6 => p.goldenCar,
        7 => p.whiteCar,
        8 => p.RedCarNew,
        9 => p.BlueCarNew,
        _ => 0,
    };

    /// <summary>Marks a slot owned in the progress store (slot 0 is owned from the start).</summary>
    public static void SetOwned(data_utility p, int slot)
    {
        switch (slot)
        {
            case 1: p.yellowCar = 1; break;
            case 2: p.greenCar = 1; break;
            case 3: p.blueCar = 1; break;
            case 4: p.hammerGrey = 1; break;
            case 5: p.hammerGreen = 1; break;
            case 6: p.goldenCar = 1; break;
            case 7: p.whiteCar = 1; break;
            case 8: p.RedCarNew = 1; break;
            case 9: p.BlueCarNew = 1; break;
        }
    }

    /// <summary>The vehicle model of a slot, or none for a slot the scene doesn't hold.</summary>
    public SceneObject? Model(int slot) => slot >= 0 && slot < all_vehicles.Length ? all_vehicles[slot] : null;

    protected override void OnCreated()
    {
        if (Progress is { } p) current_vehicle_no = p.current_vehicle;
        World.App.KeepScreenAwake = true;
    }

    protected override void OnStarted()
    {
        Ad(static a => a.LogEvent("scene_3_store"));
        st_manager = this;
        // a save may name a slot this scene doesn't hold: then nothing is shown until browsing
        current_vehicle = Model(current_vehicle_no);
        current_vehicle?.SetActive(true);
        check_Available_Car();
        Schedule(nameof(show_cash), 0.2f);
        loading_text = loading_text_1;
        switch_vehicle();
    }

    protected override void OnFrame()
    {
        show_cash();
        if (World.Input.BackKeyDown) back();
    }

    // room for the banner at the bottom of the screen while one is loaded
    protected override void OnPhysicsStep()
    {
        var rect = AdsManagerUpdated.Instance is { isBannerLoaded: true }
            ? new ViewportRect(0f, 0.14f, 1f, 1f)
            : new ViewportRect(0f, 0f, 1f, 1f);
        if (UICam != null) UICam.rect = rect;
        if (MainCam != null) MainCam.rect = rect;
    }

    public void next_button()
    {
        int last = all_vehicles.Length - 1;
        current_vehicle_no = current_vehicle_no < 0 || current_vehicle_no >= last ? 0 : current_vehicle_no + 1;
        switch_vehicle();
        ButtonSound();
    }

    public void previous_button()
    {
        int last = all_vehicles.Length - 1;
        current_vehicle_no = current_vehicle_no <= 0 || current_vehicle_no > last ? last : current_vehicle_no - 1;
        switch_vehicle();
        ButtonSound();
    }

    private void switch_vehicle()
    {
        check_Available_Car();
        if (sc2D != null && Model(current_vehicle_no) is { } model) sc2D.target = model.Transform;
    }

    private void check_Available_Car()
    {
        var p = Progress;
        if (p == null) return;
        int s = current_vehicle_no;
        if (s >= 0 && s < Slots)
        {
            if (OwnedFlag(p, s) == 1)
            {
                button_status(buy, false);
                button_status(start, true);
                HidePriceTag();
                p.current_vehicle = s;
            }
            else if (s >= 1)
            {
                button_status(buy, true);
                button_status(start, false);
                if (vehicle_price != null)
                {
                    vehicle_price.text = Price(s).ToString("#,##0", CultureInfo.CurrentCulture);
                    vehicle_price.Object.Parent?.SetActive(true);
                }
            }
            statistics_val(speed_slider, SpeedBar[s]);
            statistics_val(brake_slider, BrakeBar[s]);
            statistics_val(engine_torque, TorqueBar[s]);
        }
        p.save_data();
        p.load_file();
    }

    public void purchase_car()
    {
        var p = Progress;
        int s = current_vehicle_no;
        if (p != null && s >= 1 && s < Slots)
        {
            current_Cash = p.total_cash;
            int price = Price(s);
            if (current_Cash - price < 0)
            {
                if (RewardedVideoReady()) button_status(notEnough_cashPanel, true);
                else SSTools.instance?.ShowMessage("Not Enough Cash", SSTools.Position.bottom, SSTools.Time.twoSecond);
            }
            else
            {
                current_Cash -= price;
                p.total_cash = current_Cash;
                SetOwned(p, s);
                p.current_vehicle = s;
                p.save_data();
                p.load_file();
                button_status(buy, false);
                button_status(start, true);
                show_cash();
                HidePriceTag();
            }
        }
        ButtonSound();
    }

    public void Start_level()
    {
        // a second press while leaving would load and report the level twice
        if (IsScheduled(nameof(start_loading))) return;
        button_status(loading_panel, true);
        Time.TimeScale = 1f;
        Schedule(nameof(start_loading), 3f);
        ButtonSound();
    }

    private void start_loading()
    {
        selected_level ??= DefaultLevel;
        World.LoadScene(selected_level);
        Ad(static a => a.HideRectBanner());
        string level = selected_level;
        string car = "car_selected" + current_vehicle_no.ToString(CultureInfo.InvariantCulture);
        Ad(a =>
        {
            a.LogEvent(level);
            a.LogEvent(car);
        });
    }

    public void back()
    {
        if (rewarded_dialogue != null && rewarded_dialogue.ActiveInHierarchy)
        {
            close_rewarded_dialogue();
            return;
        }
        if (notEnough_cashPanel != null && notEnough_cashPanel.ActiveSelf)
        {
            close_notEnough_cashPanel();
            return;
        }
        if (loading_panel != null && loading_panel.ActiveInHierarchy) return;
        button_status(loading_panel, true);
        World.LoadScene("Menu");
        Game_Manager.isLevelShow = true;
        ButtonSound();
    }

    private void show_cash()
    {
        if (total_cash == null)
        {
            World.Log.Write("total_cash Not Found");
            return;
        }
        int cash = Progress?.total_cash ?? 0;
        // the label always shows the coins; the text is only made anew when they change
        if (cash == _cashShown) return;
        _cashShown = cash;
        total_cash.text = cash.ToString("#,##0", CultureInfo.CurrentCulture);
    }

    private void HidePriceTag()
    {
        if (vehicle_price == null) return;
        vehicle_price.text = "";
        vehicle_price.Object.Parent?.SetActive(false);
    }

    private void button_status(SceneObject? obj, bool status, [CallerArgumentExpression(nameof(obj))] string name = "")
    {
        if (obj == null)
        {
            World.Log.Write("Store: " + name + " Not Found!");
            return;
        }
        obj.SetActive(status);
    }

    private static void statistics_val(Slider? sld, float val)
    {
        if (sld != null) sld.SetValue(val);
    }

    private static bool RewardedVideoReady()
    {
        try { return AdsManagerUpdated.Instance?.IsRewardedVideoLoaded() == true; }
        catch (Exception) { return false; }
    }

    // calls into the ad layer and analytics never hold up the store
    private static void Ad(Action<AdsManagerUpdated> call)
    {
        var ads = AdsManagerUpdated.Instance;
        if (ads == null) return;
        try { call(ads); }
        catch (Exception) { }
    }

    private static void ButtonSound() => PlaySound.instance?.PlayButtonSound();
}
