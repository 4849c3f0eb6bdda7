/*
 * Exercises PlayerSettings against a world's preference store, checking the values it returns, the
 * keys left in the store and the log lines it writes. World can open an existing data folder,
 * which stands for a restart, or plant raw values before a test first asks for the settings.
 * Bindings are reached through the same settings object and stored as text of three parts, two
 * keys and a gamepad button, with a dash for an empty place.
 */
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>The player's settings in the preference store: bounds, bad stored values, resets, the next start.</summary>
[Collection(GameCollection.Name)]
public class PlayerSettingsTests
{
    /// <summary>
    /// The stored callback runs before the world is returned, so planted values are in place by the
    /// time the test calls PlayerSettings.Of. The caller disposes the world.
    /// </summary>
    private static TestWorld World(string? dataFrom = null, Action<Preferences>? stored = null)
    {
        var t = TestWorld.WithScenes(dataFolder: dataFrom);
        stored?.Invoke(t.World.Preferences);
        return t;
    }

    /// <summary>
    /// Matches on the start of the line, so the log's wording is part of what these tests rely on:
    /// a message that began otherwise would count as none.
    /// </summary>
    private static int SettingLines(TestWorld t) => t.World.Log.Lines.Count(l => l.StartsWith("Setting ", StringComparison.Ordinal));

    [Fact]
    public void Numbers_stop_at_their_bounds_and_land_on_their_steps()
    {
        using var t = World();
        var s = PlayerSettings.Of(t.World);
        // Covers values beyond each bound and values between steps, which go to the nearest one:
        // 6.3 becomes 6.5 and 14.2 becomes 14. NaN needs its own rule, because it compares false
        // with both bounds and would slip through a plain clamp.
        var cases = new (RangeSetting Setting, float Asked, float Kept)[]
        {
            (GameSettings.DeadZone, 0.55f, 0.4f), (GameSettings.DeadZone, -1f, 0f), (GameSettings.DeadZone, 0.2049f, 0.2f),
            (GameSettings.FieldOfView, 101f, 100f), (GameSettings.FieldOfView, 49f, 50f),
            (GameSettings.ChaseDistance, 3f, 4f), (GameSettings.ChaseDistance, 14.2f, 14f), (GameSettings.ChaseDistance, 6.3f, 6.5f),
            (GameSettings.RenderScale, 0.3f, 0.5f), (GameSettings.InterfaceScale, 1.6f, 1.5f), (GameSettings.InterfaceScale, 0.7f, 0.8f),
            (GameSettings.SteerSpeed, float.NaN, GameSettings.SteerSpeed.Default),
        };
        foreach (var (setting, asked, kept) in cases)
        {
            s.Set(setting, asked);
            Assert.Equal(kept, s.Get(setting), 4);
        }
        // stepping past a bound stays there
        s.Set(GameSettings.TiltSensitivity, 2f);
        s.Step(GameSettings.TiltSensitivity, +1);
        Assert.Equal(2f, s.Get(GameSettings.TiltSensitivity));
        // Three steps of 0.1 down from 2 give 1.7. Had the step up been remembered beyond the
        // bound, the result would be 1.8.
        s.Step(GameSettings.TiltSensitivity, -3);
        Assert.Equal(1.7f, s.Get(GameSettings.TiltSensitivity), 4);
    }

    /// <summary>
    /// The rows cover numbers out of range, values of the wrong type, an option not on offer, and
    /// bindings with an unknown name, a missing part or a key or button that isn't accepted. The
    /// frame cap is kept as text, so even a 60 is refused when stored as an int.
    /// </summary>
    [Theory]
    [InlineData("settings.camera.fov", "float", "300")]
    [InlineData("settings.camera.fov", "string", "wide")]
    [InlineData("settings.controls.dead_zone", "float", "-0.1")]
    [InlineData("settings.camera.shake", "int", "2")]
    [InlineData("settings.display.fps_cap", "string", "75")]
    [InlineData("settings.display.fps_cap", "int", "60")]
    [InlineData("settings.display.window_width", "int", "100")]
    [InlineData("settings.keys.throttle", "string", "Up,Banana,-")]
    [InlineData("settings.keys.throttle", "string", "Up,W")]
    [InlineData("settings.keys.throttle", "string", "Escape,W,-")]
    [InlineData("settings.keys.throttle", "string", "7,W,-")]
    [InlineData("settings.keys.pause", "string", "P,-,Back")]
    public void A_stored_value_that_cant_be_used_falls_back_to_the_default_with_one_log_line(string key, string kind, string value)
    {
        using var t = World(stored: p =>
        {
            // The kind picks the setter, so a row controls the stored type as well as the value.
            // Parsing is culture-invariant so that "-0.1" reads the same on every machine.
            switch (kind)
            {
                case "float": p.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                case "int": p.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: p.SetString(key, value); break;
            }
        });
        var s = PlayerSettings.Of(t.World);
        // Each row goes through all the checks below, which shows that the spoiled setting fell
        // back and that the others kept their defaults.
        Assert.Equal(1, SettingLines(t));
        Assert.Contains(t.World.Log.Lines, l => l.Contains(key, StringComparison.Ordinal));
        // the default stands, and the bad value is gone: the next start logs nothing
        Assert.Equal(62f, s.Get(GameSettings.FieldOfView));
        Assert.True(s.Get(GameSettings.CameraShake));
        // This is a position in the list of options, not a frame rate.
        Assert.Equal(3, s.Get(GameSettings.FrameRateCap));
        Assert.Equal(1280, s.Get(GameSettings.WindowWidth));
        Assert.Equal(Key.Up, s.Bindings.KeyOf(DrivingAction.Throttle, 0));
        Assert.Equal((GamepadButton?)GamepadButton.Start, s.Bindings.ButtonOf(DrivingAction.Pause));
        Assert.False(t.World.Preferences.HasKey(key));
    }

    [Fact]
    public void Settings_and_bindings_survive_a_restart_of_the_game()
    {
        string data;
        // The first world stays open while the second reads its folder, so the test doesn't depend
        // on the folder outliving its world.
        using (var first = World())
        {
            var s = PlayerSettings.Of(first.World);
            s.Set(GameSettings.DeadZone, 0.2f);
            s.Set(GameSettings.ChaseDistance, 11f);
            s.Set(GameSettings.CameraShake, false);
            s.Set(GameSettings.FrameRateCap, 1);
            s.Set(GameSettings.WindowX, 140);
            s.Set(GameSettings.ColourBlindPalette, true);
            s.Bindings.BindKey(DrivingAction.Throttle, 0, Key.I);
            s.Bindings.BindButton(DrivingAction.Restart, GamepadButton.RightShoulder);
            // Runs a frame so that the changes can reach the data folder before the second world
            // opens it.
            first.RunFrame();
            data = first.DataFolder;
            using var next = World(dataFrom: data);
            var again = PlayerSettings.Of(next.World);
            Assert.Equal(0.2f, again.Get(GameSettings.DeadZone), 4);
            Assert.Equal(11f, again.Get(GameSettings.ChaseDistance));
            Assert.False(again.Get(GameSettings.CameraShake));
            // Checks the option's value behind the index, so reordering the options can't quietly
            // change what a saved choice means.
            Assert.Equal("60", GameSettings.FrameRateCap.Options[again.Get(GameSettings.FrameRateCap)].Value);
            Assert.Equal(140, again.Get(GameSettings.WindowX));
            Assert.True(again.Get(GameSettings.ColourBlindPalette));
            Assert.Equal(Key.I, again.Bindings.KeyOf(DrivingAction.Throttle, 0));
            Assert.Equal((GamepadButton?)GamepadButton.RightShoulder, again.Bindings.ButtonOf(DrivingAction.Restart));
            // No line means that everything the first world wrote was accepted when read back.
            Assert.Equal(0, SettingLines(next));
        }
    }

    [Fact]
    public void Reset_puts_one_group_back_and_leaves_the_others()
    {
        using var t = World();
        var s = PlayerSettings.Of(t.World);
        s.Set(GameSettings.FieldOfView, 90f);
        s.Set(GameSettings.CameraShake, false);
        s.Set(GameSettings.SteerSpeed, 3f);
        s.Bindings.BindKey(DrivingAction.Camera, 0, Key.V);
        // Taken after the edits, so a higher number later can come only from the reset.
        int before = s.Version;

        s.ResetGroup(SettingGroup.Camera);
        Assert.Equal((62f, true), (s.Get(GameSettings.FieldOfView), s.Get(GameSettings.CameraShake)));
        // A reset removes the stored key instead of writing the default into it.
        Assert.False(t.World.Preferences.HasKey(GameSettings.FieldOfView.Key));
        Assert.Equal(3f, s.Get(GameSettings.SteerSpeed));
        // The key that switches the camera belongs to the Keys group, so resetting the Camera
        // group must leave it alone.
        Assert.Equal(Key.V, s.Bindings.KeyOf(DrivingAction.Camera, 0));
        Assert.True(s.Version > before);

        s.ResetGroup(SettingGroup.Keys);
        Assert.Equal(Key.C, s.Bindings.KeyOf(DrivingAction.Camera, 0));
        Assert.False(t.World.Preferences.HasKey("settings.keys.camera"));
    }

    [Fact]
    public void Only_bindings_that_differ_from_the_defaults_are_stored()
    {
        using var t = World();
        var s = PlayerSettings.Of(t.World);
        // W starts as the throttle's second key. Giving it to the brake's first place sends the
        // key it replaces, Down, to the throttle in exchange, so no key serves both actions.
        s.Bindings.BindKey(DrivingAction.Brake, 0, Key.W);
        // the swap changed two actions; both are written, as the text they are read back from
        Assert.Equal("W,S,-", t.World.Preferences.GetString("settings.keys.brake"));
        Assert.Equal("Up,Down,-", t.World.Preferences.GetString("settings.keys.throttle"));
        // Down now belongs to the throttle, so this swaps the two back. Both actions match their
        // defaults again, and both keys leave the store.
        s.Bindings.BindKey(DrivingAction.Brake, 0, Key.Down);
        Assert.False(t.World.Preferences.HasKey("settings.keys.brake"));
        Assert.False(t.World.Preferences.HasKey("settings.keys.throttle"));
    }
}
