using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

/// <summary>Which key drives what, and the stick's dead zone and response.</summary>
public class DrivingBindingsTests
{
    [Fact]
    public void A_key_taken_from_another_action_swaps_with_it()
    {
        var b = new DrivingBindings();
        // W (throttle's other key) onto brake's first slot: throttle gets brake's Down there
        Assert.Equal(DrivingAction.Throttle, b.BindKey(DrivingAction.Brake, 0, Key.W));
        Assert.Equal((Key.W, Key.S), (b.KeyOf(DrivingAction.Brake, 0), b.KeyOf(DrivingAction.Brake, 1)));
        Assert.Equal((Key.Up, Key.Down), (b.KeyOf(DrivingAction.Throttle, 0), b.KeyOf(DrivingAction.Throttle, 1)));

        // a key to an empty slot: the action it came from is left with the empty slot
        Assert.Equal(DrivingAction.SteerLeft, b.BindKey(DrivingAction.Handbrake, 1, Key.A));
        Assert.Equal(Key.None, b.KeyOf(DrivingAction.SteerLeft, 1));

        // within one action the two slots trade places, and that is no swap with anyone
        Assert.Null(b.BindKey(DrivingAction.Boost, 0, Key.RightShift));
        Assert.Equal((Key.RightShift, Key.LeftShift), (b.KeyOf(DrivingAction.Boost, 0), b.KeyOf(DrivingAction.Boost, 1)));

        // never one key for two things
        var seen = new HashSet<Key>();
        foreach (var a in DrivingBindings.Actions)
        {
            for (int s = 0; s < DrivingBindings.KeySlots; s++)
                if (b.KeyOf(a, s) is var k && k != Key.None) Assert.True(seen.Add(k), $"{k} bound twice");
        }
    }

    [Fact]
    public void Gamepad_buttons_swap_too_and_the_games_own_keys_cannot_be_bound()
    {
        var b = new DrivingBindings();
        Assert.Equal(DrivingAction.Handbrake, b.BindButton(DrivingAction.Reposition, GamepadButton.A));
        Assert.Equal((GamepadButton?)GamepadButton.X, b.ButtonOf(DrivingAction.Handbrake));
        Assert.Throws<ArgumentException>(() => b.BindKey(DrivingAction.Pause, 0, Key.Escape));
        Assert.Throws<ArgumentException>(() => b.BindKey(DrivingAction.Camera, 0, Key.F11));
        Assert.Throws<ArgumentException>(() => b.BindButton(DrivingAction.Pause, GamepadButton.Back));

        b.ResetToDefaults();
        Assert.Equal((GamepadButton?)GamepadButton.A, b.ButtonOf(DrivingAction.Handbrake));
        Assert.Equal(Key.Up, b.KeyOf(DrivingAction.Throttle, 0));
    }

    [Fact]
    public void A_rebound_key_drives_and_the_old_one_no_longer_does()
    {
        using var t = TestWorld.WithScenes(game: false);
        var input = t.World.Input;
        var b = new DrivingBindings();
        b.BindKey(DrivingAction.Throttle, 0, Key.I);
        input.SetKey(Key.I, true);
        t.RunFrame();
        Assert.True(b.IsDown(input, DrivingAction.Throttle));
        Assert.True(b.WentDown(input, DrivingAction.Throttle));
        input.SetKey(Key.I, false);
        input.SetKey(Key.Up, true);
        t.RunFrame();
        Assert.False(b.IsDown(input, DrivingAction.Throttle));
    }

    [Theory]
    // dead zone, curve exponent, stick x, steering
    [InlineData(0.20f, 1f, 0.19f, 0f)]
    [InlineData(0.20f, 1f, 0.21f, 0.0125f)]
    [InlineData(0.20f, 1f, -0.6f, -0.5f)]
    [InlineData(0.20f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 0.01f, 0.01f)]
    [InlineData(0.40f, 1f, 0.39f, 0f)]
    [InlineData(0.40f, 1f, 0.7f, 0.5f)]
    // progressive: gentle near the centre, still full at the edge
    [InlineData(0f, 3f, 0.5f, 0.125f)]
    [InlineData(0f, 3f, -1f, -1f)]
    [InlineData(0.2f, 2f, 0.6f, 0.25f)]
    public void The_stick_steers_nothing_inside_its_dead_zone_and_follows_the_curve_outside(float deadZone, float exponent, float x, float expected)
    {
        var input = new VehicleInput { gamepadDeadZone = deadZone, gamepadCurveExponent = exponent };
        Assert.Equal(expected, input.StickSteer(x), 4);
    }
}
