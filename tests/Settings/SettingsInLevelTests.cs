using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>What the settings do on the real "Level1": the camera, the palette, the shake, reduced motion, the recovery keys.</summary>
[Collection(GameCollection.Name)]
public class SettingsInLevelTests
{
    private static PlayerSettings Settings(LevelDriver d) => PlayerSettings.Of(d.World);

    private static void Tap(LevelDriver d, Key key)
    {
        d.World.Input.SetKey(key, true);
        d.Step();
        d.World.Input.SetKey(key, false);
        d.Step();
    }

    [Theory]
    [InlineData(4f, 1.5f, 50f)]
    [InlineData(14f, 6f, 100f)]
    public void Distance_height_and_field_of_view_reach_the_chase_camera_at_once(float distance, float height, float fov)
    {
        using var d = new LevelDriver();
        d.Step(1);
        var chase = d.World.FindComponent<VehicleCamera>()!;
        var lens = chase.GetComponent<Camera>()!;
        var s = Settings(d);
        s.Set(GameSettings.ChaseDistance, distance);
        s.Set(GameSettings.ChaseHeight, height);
        s.Set(GameSettings.FieldOfView, fov);
        Assert.Equal((distance, height), (chase.chaseDistance, chase.chaseHeight));
        Assert.Equal(fov, d.World.FindComponent<SpeedEffects>()!.BaseFieldOfView);

        // standing still, the view settles where the settings put it
        d.Step(2);
        var car = d.Car.Transform.Position;
        var eye = chase.Transform.Position;
        var flat = new Vector2(eye.X - car.X, eye.Z - car.Z).Length();
        Assert.InRange(flat, distance * 0.85f, distance * 1.02f);
        Assert.InRange(eye.Y - car.Y, height * 0.8f, height * 1.2f);
        Assert.Equal(fov, lens.fieldOfView, 1);
    }

    [Fact]
    public void The_colour_blind_palette_repaints_the_hazard_materials_and_gives_them_back()
    {
        using var d = new LevelDriver();
        var ramp = d.World.FindComponents<MeshRenderer>().SelectMany(r => r.materials).First(m => m.Name == "ramp");
        var rail = d.World.FindComponents<MeshRenderer>().SelectMany(r => r.materials).First(m => m.Name == "rail");
        var (rampColour, rampSecond, railSecond) = (ramp.Color, ramp.SecondColor, rail.SecondColor);

        Settings(d).Set(GameSettings.ColourBlindPalette, true);
        Assert.Equal(ColourPalette.ColourBlind["ramp"].Color, ramp.Color);
        Assert.Equal(ColourPalette.ColourBlind["ramp"].SecondColor, ramp.SecondColor);
        Assert.Equal(ColourPalette.ColourBlind["rail"].SecondColor, rail.SecondColor);

        Settings(d).Set(GameSettings.ColourBlindPalette, false);
        Assert.Equal((rampColour, rampSecond, railSecond), (ramp.Color, ramp.SecondColor, rail.SecondColor));
    }

    [Fact]
    public void A_level_loaded_with_the_palette_on_is_drawn_in_it_from_the_start()
    {
        var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, Preferences.FileName), """{"settings.access.colour_blind": {"int": 1}}""");
        using var d = new LevelDriver(dataFrom: data.Path);
        var looks = d.World.FindComponents<MeshRenderer>().SelectMany(r => r.materials).Where(m => ColourPalette.ColourBlind.ContainsKey(m.Name)).ToList();
        Assert.Contains(looks, m => m.Name == "checkpoint");
        Assert.All(looks, m => Assert.Equal(ColourPalette.ColourBlind[m.Name].Color, m.Color.WithAlpha(1)));
    }

    // the timeline: drive over the first gap; the landing shakes the camera, unless shake or motion says no
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Landing_the_first_jump_shakes_the_camera_only_when_allowed(bool shake, bool reducedMotion, bool shakes)
    {
        using var d = new LevelDriver();
        Settings(d).Set(GameSettings.CameraShake, shake);
        Settings(d).Set(GameSettings.ReducedMotion, reducedMotion);
        var camera = d.World.FindComponent<CameraShake>()!;
        Assert.Equal(shake && !reducedMotion, camera.shakeEnabled);
        d.Drive(110f);
        float strongest = 0f;
        d.RunUntil(() => d.Car.Transform.Position.Z > 260f, 30, () => strongest = MathF.Max(strongest, camera.Strength));
        Assert.Equal(shakes, strongest > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_glides_the_level_end_to_a_stop_instead_of_lurching_into_slow_motion(bool reduced)
    {
        using var d = new LevelDriver();
        Settings(d).Set(GameSettings.ReducedMotion, reduced);
        d.Step(1);
        d.Session.current_Status = GameStatus.Game_Complete;
        d.Step();
        float first = d.World.Time.TimeScale;
        d.Step(0.25);
        float later = d.World.Time.TimeScale;
        if (reduced)
        {
            Assert.InRange(first, 0.9f, 1f);
            Assert.InRange(later, 0.05f, first - 0.2f);
        }
        else
        {
            Assert.Equal((0.2f, 0.2f), (first, later));
        }

        d.Step(1);
        Assert.Equal(0f, d.World.Time.TimeScale);
    }

    [Fact]
    public void The_reposition_and_restart_keys_work_without_a_panel_and_follow_their_bindings()
    {
        using var d = new LevelDriver();
        d.Step(3);
        var s = Settings(d);
        int chances = d.Session.RepositionChance;
        Tap(d, Key.R);
        Assert.Equal(chances - 1, d.Session.RepositionChance);

        // rebound: G repositions, R does nothing any more
        s.Bindings.BindKey(DrivingAction.Reposition, 0, Key.G);
        Tap(d, Key.R);
        Assert.Equal(chances - 1, d.Session.RepositionChance);
        Tap(d, Key.G);
        Assert.Equal(chances - 2, d.Session.RepositionChance);

        // the gamepad's X too; not while paused
        d.Session.onPauseClick();
        d.Step();
        d.World.Input.SetButton(GamepadButton.X, true);
        d.Step();
        d.World.Input.SetButton(GamepadButton.X, false);
        Assert.Equal(chances - 2, d.Session.RepositionChance);
        d.Session.onResumeClick();
        d.Step();

        Tap(d, Key.Backspace);
        Assert.True(d.Shown("Loading"));
        Assert.True(d.RunUntil(() => d.World.Time.TimeSinceSceneLoad < 1 && d.World.CurrentSceneName == "Level1" && !d.Shown("Loading"), 6));
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_Escape_closes_them_without_resuming()
    {
        using var d = new LevelDriver();
        d.Step(2);
        d.Session.onPauseClick();
        d.Step();
        d.Press("Pause/Window/Settings");
        d.Step();
        var screen = d.World.FindComponent<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.False(d.Shown("Pause"));
        var ui = d.World.Service<UiSystem>();
        Assert.Same(screen.GetComponent<FocusPanel>(), ui.NavigatedPanel);

        Tap(d, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(d.Shown("Pause"));
        Assert.Equal(GameStatus.Game_Pause, d.Session.current_Status);
        Tap(d, Key.Escape);
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.5f)]
    public void At_either_end_of_the_interface_scale_the_HUD_follows_and_every_dialog_stays_on_screen(float scale)
    {
        using var d = new LevelDriver();
        d.Step(1);
        var hud = d.Ui("GamePlay/Pause").GetComponent<RectLayout>()!;
        float before = hud.ScreenRect.Width;
        Settings(d).Set(GameSettings.InterfaceScale, scale);
        d.Step();
        Assert.Equal(scale, d.World.Service<UiSystem>().InterfaceScale);
        // the HUD's buttons grow or shrink with it
        Assert.Equal(before * scale, hud.ScreenRect.Width, 1);

        d.Session.onPauseClick();
        d.Step();
        var window = d.Ui("Pause/Window").GetComponent<RectLayout>()!.ScreenRect;
        Assert.True(window.X >= 0 && window.Y >= 0 && window.XMax <= 1280 && window.YMax <= 720, $"the pause window {window} leaves the screen");
    }
}
