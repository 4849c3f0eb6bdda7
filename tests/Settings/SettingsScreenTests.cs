using Zorvanta.Game.Screens;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>The settings screen on the real menu, worked from the keyboard.</summary>
[Collection(GameCollection.Name)]
public class SettingsScreenTests
{
    private static (GameRun Run, SettingsScreen Screen) OpenFromTheMenu()
    {
        var run = new GameRun(scene: "Menu");
        run.Step(1);
        Menu_Manager.instance!.setting();
        run.Step();
        run.Find("UI/Settings/Window/More").GetComponent<Button>()!.onClick!.Invoke();
        run.Step();
        var screen = run.World.FindComponent<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        return (run, screen);
    }

    private static UiSystem Ui(GameRun run) => run.World.Service<UiSystem>();

    private static SettingsScreen.Row Row(SettingsScreen screen, Setting s) => screen.Rows.Single(r => r.Setting == s);

    private static void Submit(GameRun run, Button button)
    {
        Assert.True(Ui(run).SetFocus(button), "the button can't take the focus");
        run.Tap(Key.Enter);
    }

    [Fact]
    public void The_menus_settings_open_the_screen_over_them_and_Escape_closes_only_the_screen()
    {
        var (run, screen) = OpenFromTheMenu();
        using var _ = run;
        Assert.False(run.Shown("UI/Settings"));
        Assert.Equal(SettingGroup.Controls, screen.Group);
        Assert.Same(screen.GetComponent<FocusPanel>(), Ui(run).NavigatedPanel);

        // the arrows move along the tabs, Enter shows one
        run.Tap(Key.Right);
        run.Tap(Key.Enter);
        Assert.Equal(SettingGroup.Keys, screen.Group);

        run.Tap(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(run.Shown("UI/Settings"));
        run.Tap(Key.Escape);
        Assert.False(run.Shown("UI/Settings"));
    }

    [Fact]
    public void A_key_is_bound_by_pressing_it_a_taken_key_swaps_and_Escape_cancels()
    {
        var (run, screen) = OpenFromTheMenu();
        using var _ = run;
        var bindings = PlayerSettings.Of(run.World).Bindings;
        screen.ShowGroup(SettingGroup.Keys);
        run.Step();
        var brake = Row(screen, GameSettings.Keys[1]);

        // W belongs to Accelerate: on Brake's first slot it swaps, Accelerate gets Down
        Submit(run, brake.Buttons[0]);
        Assert.True(screen.IsListening);
        Assert.Equal("Press a key", brake.Buttons[0].Object.GetComponentInChildren<TextLabel>()!.text);
        run.Tap(Key.W);
        Assert.False(screen.IsListening);
        Assert.Equal(Key.W, bindings.KeyOf(DrivingAction.Brake, 0));
        Assert.Equal(Key.Down, bindings.KeyOf(DrivingAction.Throttle, 1));
        Assert.Equal("W", brake.Buttons[0].Object.GetComponentInChildren<TextLabel>()!.text);
        Assert.Equal("Down", Row(screen, GameSettings.Keys[0]).Buttons[1].Object.GetComponentInChildren<TextLabel>()!.text);
        // the press that bound W reached nothing else: the focus is still on the slot
        Assert.Same(brake.Buttons[0], Ui(run).Focused);

        // Escape while waiting cancels and leaves the screen open
        Submit(run, brake.Buttons[0]);
        run.Tap(Key.Escape);
        Assert.False(screen.IsListening);
        Assert.True(screen.IsOpen);
        Assert.Equal(Key.W, bindings.KeyOf(DrivingAction.Brake, 0));

        // a key the game keeps for itself is refused, and the slot keeps waiting
        Submit(run, brake.Buttons[0]);
        run.Tap(Key.F11);
        Assert.True(screen.IsListening);
        run.Tap(Key.K);
        Assert.Equal(Key.K, bindings.KeyOf(DrivingAction.Brake, 0));

        // the gamepad slot takes a button, and swaps it the same way
        Submit(run, brake.Buttons[2]);
        run.World.Input.SetButton(GamepadButton.Y, true);
        run.Step();
        run.World.Input.SetButton(GamepadButton.Y, false);
        run.Step();
        Assert.Equal((GamepadButton?)GamepadButton.Y, bindings.ButtonOf(DrivingAction.Brake));
        Assert.Null(bindings.ButtonOf(DrivingAction.Camera));

        // stored as soon as it changed
        Assert.Equal("K,S,Y", run.Prefs.GetString("settings.keys.brake"));
    }

    [Fact]
    public void The_arrows_beside_a_value_step_it_and_stop_at_its_bounds_and_reset_undoes_the_group()
    {
        var (run, screen) = OpenFromTheMenu();
        using var _ = run;
        var settings = PlayerSettings.Of(run.World);
        var deadZone = Row(screen, GameSettings.DeadZone);
        Assert.Equal("12 %", deadZone.Value!.text);
        Submit(run, deadZone.Buttons[1]);
        Assert.Equal("13 %", deadZone.Value.text);
        for (int i = 0; i < 14; i++) deadZone.Buttons[0].Press();
        run.Step();
        Assert.Equal("0 %", deadZone.Value.text);
        Assert.False(deadZone.Buttons[0].interactable);

        screen.ShowGroup(SettingGroup.Accessibility);
        run.Step();
        var motion = Row(screen, GameSettings.ReducedMotion);
        Submit(run, motion.Buttons[0]);
        Assert.True(settings.Get(GameSettings.ReducedMotion));
        Assert.Equal("On", motion.Value!.text);

        // reset: the group shown, not the others
        screen.ResetGroup();
        run.Step();
        Assert.False(settings.Get(GameSettings.ReducedMotion));
        Assert.Equal(0f, settings.Get(GameSettings.DeadZone));
    }

    [Fact]
    public void In_the_menu_the_camera_tab_shows_the_parked_car_through_a_chase_camera_and_gives_the_view_back()
    {
        var (run, screen) = OpenFromTheMenu();
        using var _ = run;
        var camera = run.Find("CameraRig/Main Camera");
        var chase = camera.GetComponent<Zorvanta.Platform.Vehicle.VehicleCamera>()!;
        var before = camera.Transform.LocalPosition;
        screen.ShowGroup(SettingGroup.Camera);
        run.Step(0.5);
        Assert.True(chase.IsActiveAndEnabled);
        Assert.NotNull(chase.Following);
        PlayerSettings.Of(run.World).Set(GameSettings.ChaseDistance, 12f);
        run.Step(2);
        var car = chase.Following!.Transform.Position;
        var eye = camera.Transform.Position;
        Assert.InRange(new System.Numerics.Vector2(eye.X - car.X, eye.Z - car.Z).Length(), 10f, 12.3f);

        screen.ShowGroup(SettingGroup.Display);
        run.Step();
        Assert.False(chase.IsEnabled);
        Assert.Equal(before, camera.Transform.LocalPosition);
    }
}

