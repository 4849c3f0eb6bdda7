/*
 * Opens the real garage scene through a StoreRig and compares what the player sees, what the
 * progress object holds and what the save file holds. A test seeds the progress in the rig's
 * callback, before the store opens on it, then acts through store methods, buttons pressed by
 * path, keys or gamepad, and runs frames where the panel needs them to catch up. Progress is the
 * live object and Saved is what was written, so checking both tells a change in memory from a
 * stored one. The shown slot, current_vehicle_no, and several other values are static and shared
 * between scenes.
 */
using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Screens;

/// <summary>The garage on its real scene file: browsing, buying, coins for a video, leaving.</summary>
[Collection(GameCollection.Name)]
public class StoreTests
{
    private const string Buy = "UI/Panel/Buy", Start = "UI/Panel/Start", PriceTag = "UI/Panel/PriceTag";
    private const string CoinsDialog = "UI/RewardedDialogue", NotEnough = "UI/NotEnoughCash", Leaving = "Leaving/Loading";

    private static void Own(data_utility p, params int[] slots)
    {
        foreach (var s in slots) Store_Manager.SetOwned(p, s);
    }

    /// <summary>
    /// Presses next until the static slot number matches, so going from 6 to 4 leads over 9 and 0.
    /// The target has to be 0 to 9: the row wraps before it reaches any other number, and the loop
    /// would not end. The closing step lets the panel catch up with the slot.
    /// </summary>
    private static void Browse(StoreRig s, int to)
    {
        while (Store_Manager.current_vehicle_no != to) s.Store.next_button();
        s.Step();
    }

    [Fact]
    public void The_store_opens_on_the_current_vehicle_with_the_coins_and_the_camera_glides_to_it()
    {
        using var s = new StoreRig(p =>
        {
            Own(p, 3);
            p.current_vehicle = 3;
            p.total_cash = 12500;
        });
        Assert.Equal(3, Store_Manager.current_vehicle_no);
        Assert.Same(s.Store, Store_Manager.st_manager);
        Assert.Equal("12,500", s.Text("UI/Coins/Amount"));
        Assert.Equal("Blue Streak", s.Text("UI/Panel/Name"));
        // Slots count from 0 in the code and from 1 on the panel, so slot 3 reads 4 / 10.
        Assert.Equal("4 / 10", s.Text("UI/Panel/Slot"));
        Assert.True(s.Shown(Start));
        Assert.False(s.Shown(Buy));
        Assert.False(s.Shown(PriceTag));
        Assert.Contains("scene_3_store", s.Events());
        Assert.True(s.World.App.KeepScreenAwake);

        // the camera starts elsewhere and glides until the car sits at its point of the view
        var camera = s.Find("Main Camera").GetComponent<Camera>()!;
        var follow = camera.GetComponent<SmoothCamera2D>()!;
        var car = s.Find("Showroom/Set/Bay3/Turntable/Car").Transform;
        Assert.Same(car, follow.target);
        Vector3 Seen() => camera.WorldToViewportPoint(car.Position);
        // Measured in viewport units, where the whole view is 1 wide and 1 high. Being more than
        // 0.2 off before any time has passed shows that the match after three seconds comes from
        // the glide and not from the scene's own placing.
        Assert.True(Vector2.Distance(new Vector2(Seen().X, Seen().Y), new Vector2(follow.x, follow.y)) > 0.2f);
        s.Step(3);
        var seen = Seen();
        Assert.Equal(follow.x, seen.X, 2);
        Assert.Equal(follow.y, seen.Y, 2);
        Assert.Equal(follow.z, seen.Z, 1);
        Assert.Null(camera.Object.Parent);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_an_owned_car_becomes_the_current_one_at_every_step_saved()
    {
        using var s = new StoreRig(p =>
        {
            Own(p, 2);
            p.total_cash = 100;
        });
        var seen = new List<int>();
        // Eleven presses from slot 0 make a full round of ten and one more, so the wrap from 0 to
        // 9 is seen twice.
        for (int i = 0; i < 11; i++)
        {
            s.Store.previous_button();
            seen.Add(Store_Manager.current_vehicle_no);
        }
        Assert.Equal([9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 9], seen);
        s.Store.next_button();
        Assert.Equal(0, Store_Manager.current_vehicle_no);

        // onto a car for sale: its price; the current car stays, but the shown slot follows
        s.Store.next_button();
        s.Step();
        Assert.Equal(1, Store_Manager.current_vehicle_no);
        // On the way down car 2 became current and after it car 0. Slots 9 and 1 are not owned, so
        // passing or showing them leaves the current car at 0 while the shown slot is 1.
        Assert.Equal(0, s.Progress.current_vehicle);
        Assert.True(s.Shown(Buy));
        Assert.False(s.Shown(Start));
        Assert.True(s.Shown(PriceTag));
        Assert.False(s.Shown("UI/Panel/Owned"));
        Assert.Equal("8,000", s.Text(PriceTag + "/Amount"));
        Assert.Equal(0.5f, s.Find("UI/Panel/Bars/Speed/Slider").GetComponent<Slider>()!.value);

        // every step writes the file, even when nothing of the store changed
        s.Progress.total_cash = 321;
        s.Store.next_button();
        s.Step();
        Assert.Equal((2, 321), (s.Saved.c_car, s.Saved.t_C));
        Assert.Equal(2, s.Progress.current_vehicle);
        Assert.True(s.Shown(Start));
        Assert.False(s.Shown(PriceTag));
        Assert.True(s.Shown("UI/Panel/Owned"));
        Assert.Equal([0.6f, 0.5f, 0.65f], new[] { "Speed", "Brake", "Torque" }.Select(b => s.Find($"UI/Panel/Bars/{b}/Slider").GetComponent<Slider>()!.value));
    }

    /// <summary>
    /// The first number is what remains after paying 8,000. Row one has exactly 8,000 and ends on
    /// 0, row two has 10,500 and keeps 2,500. The two rows with -1 have 7,999 and cannot buy; there
    /// the ready video decides between the panel and the message.
    /// </summary>
    [Theory]
    // coins against the price of slot 1, a video ready, bought, the panel, the message
    [InlineData(0, false, true, false, false)]
    [InlineData(2500, false, true, false, false)]
    [InlineData(-1, true, false, true, false)]
    [InlineData(-1, false, false, false, true)]
    public void Buying_takes_exactly_the_price_and_too_few_coins_offer_a_video_or_say_so(int spare, bool video, bool bought, bool panel, bool message)
    {
        // The coins must be set before there is a store to ask for its price, so 8000 is written
        // out here and compared with Price(1) further down.
        using var s = new StoreRig(p => p.total_cash = 8000 + spare);
        if (video) s.LoadRewarded();
        Browse(s, 1);
        int price = s.Store.Price(1);
        Assert.Equal(8000, price);

        s.Press(Buy);
        s.Step();

        Assert.Equal(bought ? spare : price + spare, s.Progress.total_cash);
        Assert.Equal(bought ? 1 : 0, s.Progress.yellowCar);
        // Slot 1's flag and the coins are compared in the save as well as in memory: a purchase
        // must be written without a further step along the row, and a refused one must leave both
        // as they were.
        Assert.Equal((bought ? 1 : 0, bought ? spare : price + spare), (s.Saved.yC_U, s.Saved.t_C));
        Assert.Equal(bought ? 1 : 0, s.Progress.current_vehicle);
        Assert.Equal(bought, s.Shown(Start));
        Assert.Equal(!bought, s.Shown(Buy));
        Assert.Equal(!bought, s.Shown(PriceTag));
        Assert.Equal(panel, s.Shown(NotEnough));
        Assert.Equal(message ? ["Not Enough Cash"] : Array.Empty<string>(), s.Messages());
        Assert.Equal((spare < 0 ? price + spare : spare).ToString("#,##0"), s.Text("UI/Coins/Amount"));
        if (message)
        {
            s.Step(2.1);
            Assert.Empty(s.Messages());
        }
    }

    [Fact]
    public void Buy_on_the_starting_car_only_clicks()
    {
        using var s = new StoreRig(p =>
        {
            p.redCar = 0;
            p.total_cash = 50;
        });
        // Read after the rig has opened the store, so whatever opening writes is already in these
        // bytes and a difference could only come from purchase_car.
        var before = File.ReadAllBytes(s.SavePath);
        int clicks = s.Clicks;
        s.Store.purchase_car();
        Assert.Equal(clicks + 1, s.Clicks);
        Assert.Equal(50, s.Progress.total_cash);
        Assert.Equal(0, s.Progress.redCar);
        Assert.Equal(before, File.ReadAllBytes(s.SavePath));
    }

    [Fact]
    public void A_save_that_names_a_slot_the_store_does_not_hold_opens_without_fault_and_browsing_comes_back()
    {
        using var s = new StoreRig(p => p.current_vehicle = 12);
        Assert.Null(s.World.LastError);
        Assert.Equal(12, Store_Manager.current_vehicle_no);
        Assert.Equal(12, s.Saved.c_car);
        s.Store.next_button();
        Assert.Equal(0, Store_Manager.current_vehicle_no);
        // Put back by hand to try the other direction: from 12, next leads to 0 and previous to 9,
        // not to 11.
        Store_Manager.current_vehicle_no = 12;
        s.Store.previous_button();
        Assert.Equal(9, Store_Manager.current_vehicle_no);
    }

    [Fact]
    public void Escape_closes_the_coins_dialog_then_the_panel_does_nothing_while_leaving_and_else_goes_back_to_the_level_selection()
    {
        using var s = new StoreRig(p => p.total_cash = 0);
        s.Press("UI/Coins/Add");
        Assert.True(s.Shown(CoinsDialog));
        s.Find(NotEnough).SetActive(true);

        s.Tap(Key.Escape);
        Assert.False(s.Shown(CoinsDialog));
        Assert.True(s.Shown(NotEnough));
        s.Tap(Key.Escape);
        Assert.False(s.Shown(NotEnough));
        Assert.Equal("Store", s.World.CurrentSceneName);

        // Only the panel is shown and no departure is started, so it is the active panel itself
        // that makes Escape do nothing.
        s.Find(Leaving).SetActive(true);
        s.Tap(Key.Escape);
        Assert.Equal("Store", s.World.CurrentSceneName);
        s.Find(Leaving).SetActive(false);

        // This flag is static and may still be true from earlier; cleared first, the true found
        // below must come from this departure.
        Game_Manager.isLevelShow = false;
        // Looked up before the key goes down, because the path belongs to the Store scene and the
        // very next step ends in Menu.
        var leaving = s.Find(Leaving);
        s.World.Input.SetKey(Key.Escape, true);
        s.Step();
        Assert.True(leaving.ActiveSelf);
        Assert.True(Game_Manager.isLevelShow);
        Assert.Equal("Menu", s.World.CurrentSceneName);
        s.World.Input.SetKey(Key.Escape, false);
        s.Step(1.5);
        Assert.True(s.Shown("UI/LevelSelect"));
    }

    [Fact]
    public void Start_shows_the_loading_panel_and_three_seconds_later_loads_Level1_with_the_chosen_car_and_reports_both()
    {
        using var s = new StoreRig(p =>
        {
            Own(p, 6);
            p.current_vehicle = 6;
        });
        s.Manager.RequestRectBanner();
        s.Step(1);
        s.Manager.ShowRectBanner();
        Assert.Null(Store_Manager.selected_level);
        s.World.Time.TimeScale = 0.2f;
        // Skipping this many leaves the events of the departure alone. Finding one level event and
        // one car event, in that order, also shows that the second press reported nothing.
        int before = s.Events().Count;

        s.Press(Start);
        s.Press(Start); // a second press while leaving changes nothing
        Assert.True(s.Shown(Leaving));
        Assert.Equal(1f, s.World.Time.TimeScale);
        // Still in the store after 2.9 seconds and in the level within 0.3 more, which pins the
        // wait to about three seconds.
        s.Step(2.9);
        Assert.Equal("Store", s.World.CurrentSceneName);
        Assert.True(s.RunUntil(() => s.World.CurrentSceneName == "Level1", 0.3));

        Assert.Equal("Level1", Store_Manager.selected_level);
        Assert.Equal(["Level1", "car_selected6"], s.Events().Skip(before));
        Assert.True(s.Ads.Ads.OfType<Zorvanta.Platform.Ads.BannerView>().Single(b => b.Size.Width == 240).IsHidden);
        s.Step(0.2);
        Assert.Equal("Vehicle6", Game_Manager.instance!.current_car!.Name);
        Assert.True(Game_Manager.instance.current_car.ActiveSelf);
    }

    [Fact]
    public void The_chosen_car_survives_a_restart_of_the_game()
    {
        string data;
        using (var first = new StoreRig(p => Own(p, 4, 6)))
        {
            // From slot 0 the way to 6 passes the owned car 4, which becomes current until 6 is
            // reached. The save must therefore keep the last owned car shown, not the first one
            // met.
            Browse(first, 6);
            data = first.T.DataFolder;
            // the next run starts from a copy of this data folder
            var copy = Path.Combine(Path.GetTempPath(), "zorvanta-restart-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            // From here on the variable names the copy, so the finally block deletes that folder,
            // after the second rig inside the try has been disposed.
            data = copy;
        }
        try
        {
            using var next = new StoreRig(dataFrom: data);
            Assert.Equal(6, Store_Manager.current_vehicle_no);
            Assert.True(next.Shown(Start));
            next.Press(Start);
            Assert.True(next.RunUntil(() => next.World.CurrentSceneName == "Level1", 3.5));
            next.Step(0.2);
            Assert.Equal("Vehicle6", Game_Manager.instance!.current_car!.Name);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Coins_for_a_video_in_the_store_are_saved_at_once_and_the_panel_closes()
    {
        using var s = new StoreRig(p => p.total_cash = 500);
        s.LoadRewarded();
        Browse(s, 1);
        s.Press(Buy);
        Assert.True(s.Shown(NotEnough));

        s.Press(NotEnough + "/Window/Watch");
        Assert.Equal("freecoins", s.Progress.RewardType);
        Assert.Contains("videoshow_Store_for_freecoins", s.Events());
        Assert.NotNull(s.Ads.Showing);
        // Stops on the first frame that has the 500 + 2000 coins, which lets the next lines check
        // that the save, the panel and the toast changed in that same frame.
        Assert.True(s.RunUntil(() => s.Progress.total_cash == 2500, 6));

        // the reward's own frame: saved, the panel shut, the toast; the label follows next frame
        Assert.Equal(2500, s.Saved.t_C);
        Assert.False(s.Shown(NotEnough));
        Assert.Equal(["Congratulation, You have got 2000 free coins"], s.Toasts);
        Assert.Equal("", s.Progress.RewardType);
        s.Step();
        Assert.Equal("2,500", s.Text("UI/Coins/Amount"));
    }

    [Fact]
    public void Watching_without_a_video_ready_shows_the_waiting_text_which_ends_in_video_not_found()
    {
        using var s = new StoreRig();
        s.Press("UI/Coins/Add");
        const string wait = CoinsDialog + "/Window/Wait";
        s.Press(CoinsDialog + "/Window/Watch");
        // frame 1 is the press itself
        var texts = new List<string> { s.Text(wait) };
        for (int i = 2; i <= 52; i++)
        {
            s.Frames(1);
            texts.Add(s.Text(wait));
        }
        Assert.Equal("Loading", texts[0]);
        Assert.Equal("Loading.", texts[3]);
        Assert.Equal("Loading...", texts[33]);
        Assert.Equal("Video Not Found!", texts[36]);
        Assert.Equal("Video Not Found!", texts[48]);
        Assert.Equal("", texts[49]);
        Assert.Equal("", texts[51]);
        Assert.True(s.Shown(CoinsDialog));
        Assert.Equal("freecoins", s.Progress.RewardType);

        // closing the dialog stops it early
        s.Press(CoinsDialog + "/Window/Watch");
        s.Frames(5);
        s.Press(CoinsDialog + "/Window/Close");
        // Had the count gone on, it would now stand near frame 47, where the first run showed
        // Video Not Found! The text still at Loading. proves that closing ended it.
        s.Frames(40);
        Assert.False(s.Shown(CoinsDialog));
        Assert.Equal("Loading.", s.Text(wait));
    }

    [Fact]
    public void The_scene_grant_and_interstitial_operations_pay_and_show()
    {
        using var s = new StoreRig(p => p.total_cash = 10);
        s.Press("UI/Coins/Add");
        s.Store.grant_reward();
        Assert.Equal((1010, 1010), (s.Progress.total_cash, s.Saved.t_C));
        Assert.Equal("1,010", s.Text("UI/Coins/Amount"));
        Assert.False(s.Shown(CoinsDialog));

        s.Manager.RequestInterstitial_NonVideo();
        s.Step(1);
        // The method is private and reached by its name as a string, so renaming it still compiles
        // but makes this line throw.
        typeof(Store_Manager).GetMethod("show_interstitial", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(s.Store, null);
        Assert.IsType<Zorvanta.Platform.Ads.InterstitialAd>(s.Ads.Showing);
    }

    [Fact]
    public void A_loaded_banner_lifts_both_cameras_above_it_and_they_come_back_when_it_goes()
    {
        using var s = new StoreRig();
        var ui = s.Find("UICamera").GetComponent<Camera>()!;
        var main = s.Find("Main Camera").GetComponent<Camera>()!;
        // Only the flag is set and no banner is requested, so the cameras are seen to follow
        // isBannerLoaded, in both directions.
        s.Manager.isBannerLoaded = true;
        s.Step(0.05);
        Assert.Equal(new ViewportRect(0f, 0.14f, 1f, 1f), ui.rect);
        Assert.Equal(new ViewportRect(0f, 0.14f, 1f, 1f), main.rect);
        s.Manager.isBannerLoaded = false;
        s.Step(0.05);
        Assert.Equal(ViewportRect.Full, ui.rect);
        Assert.Equal(ViewportRect.Full, main.rect);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, 9)]
    [InlineData(Key.A, 9)]
    public void Keys_browse_the_row(Key key, int slot)
    {
        using var s = new StoreRig();
        s.Tap(key);
        Assert.Equal(slot, Store_Manager.current_vehicle_no);
    }

    [Theory]
    [InlineData(GamepadButton.DPadRight, 1)]
    [InlineData(GamepadButton.RightShoulder, 1)]
    [InlineData(GamepadButton.DPadLeft, 9)]
    [InlineData(GamepadButton.LeftShoulder, 9)]
    public void The_gamepad_browses_the_row(GamepadButton button, int slot)
    {
        using var s = new StoreRig();
        s.Tap(button);
        Assert.Equal(slot, Store_Manager.current_vehicle_no);
        // not while a dialog is up
        s.Press("UI/Coins/Add");
        s.Tap(button);
        Assert.Equal(slot, Store_Manager.current_vehicle_no);
    }

    private static Selectable? Focused(StoreRig s) => s.World.Service<UiSystem>().Focused;

    private static Selectable ButtonAt(StoreRig s, string path) => s.Find(path).GetComponent<Selectable>()!;

    [Fact]
    public void The_focus_sits_on_Buy_for_a_car_for_sale_and_on_Start_for_an_owned_one_so_Enter_buys_then_starts()
    {
        using var s = new StoreRig(p => p.total_cash = 9000);
        s.Step();
        Assert.Same(ButtonAt(s, Start), Focused(s));
        // Slot 1 is for sale at 8,000, so the first Enter buys it and leaves 1,000 of the 9,000.
        // The focus then moves to Start, and the same key pressed again leaves for the level.
        s.Tap(Key.Right);
        Assert.Same(ButtonAt(s, Buy), Focused(s));
        s.Tap(Key.Enter);
        Assert.Equal((1, 1000), (s.Progress.yellowCar, s.Progress.total_cash));
        s.Step();
        Assert.Same(ButtonAt(s, Start), Focused(s));

        // the player may take the focus elsewhere; browsing brings it back
        s.Tap(Key.Up);
        Assert.NotSame(ButtonAt(s, Start), Focused(s));
        s.Tap(Key.Left);
        s.Tap(Key.Right);
        Assert.Same(ButtonAt(s, Start), Focused(s));
        s.Tap(Key.Enter);
        Assert.True(s.Shown(Leaving));
    }

    [Fact]
    public void On_the_gamepad_A_presses_the_focused_button_B_is_back_and_a_held_direction_repeats()
    {
        using var s = new StoreRig(p => p.total_cash = 0);
        s.LoadRewarded();
        s.Tap(GamepadButton.RightShoulder);
        s.Tap(GamepadButton.A);
        Assert.True(s.Shown(NotEnough));
        s.Step();
        Assert.Same(ButtonAt(s, NotEnough + "/Window/Watch"), Focused(s));
        s.Tap(GamepadButton.B);
        Assert.False(s.Shown(NotEnough));

        // Held instead of tapped. From slot 1 the press itself gives 2, and four or five repeats
        // within the second give 6 or 7; the range allows for a repeat falling just inside or just
        // outside the time held.
        s.World.Input.SetButton(GamepadButton.DPadRight, true);
        s.Step(1.0);
        s.World.Input.SetButton(GamepadButton.DPadRight, false);
        s.Step();
        // one at once, then one every repeat interval after the delay
        Assert.InRange(Store_Manager.current_vehicle_no, 6, 7);
    }

    [Fact]
    public void The_shown_car_turns_on_its_table_and_the_one_left_behind_rolls_back_to_rest()
    {
        using var s = new StoreRig();
        var table0 = s.Find("Showroom/Set/Bay0/Turntable").Transform;
        float rest = s.Find("Showroom").GetComponent<Showroom>()!.restYaw;
        s.Step(2);
        float turned = Euler.DeltaAngle(rest, table0.LocalEulerAngles.Y);
        // 20 to 40 degrees in two seconds is 10 to 20 a second. At that pace the next table passes
        // 40 in the four seconds it gets below, time enough for this one to return to rest.
        Assert.InRange(turned, 20f, 40f);
        s.Store.next_button();
        s.Step(4);
        Assert.Equal(0f, Euler.DeltaAngle(rest, table0.LocalEulerAngles.Y), 1);
        Assert.True(Euler.DeltaAngle(rest, s.Find("Showroom/Set/Bay1/Turntable").Transform.LocalEulerAngles.Y) > 40f);
    }

    [Fact]
    public void A_frame_of_the_garage_allocates_nothing_once_warm()
    {
        using var s = new StoreRig();
        // Waiting for the figures and running two more seconds puts one-time work behind, so that
        // the count covers only frames in which nothing new arrives.
        s.WaitForFigures();
        s.Step(2);
        Assert.Equal(0, Allocations.Steady(_ => s.Frames(100)));
    }
}
