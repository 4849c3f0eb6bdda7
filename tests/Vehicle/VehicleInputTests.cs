using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

/// <summary>The player's controls: keyboard, gamepad and the three on-screen modes driven by the pointer.</summary>
[Collection(GameCollection.Name)]
public class VehicleInputTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Track = new TrackRig(0, line: null);
            Input = Track.Car.GetComponent<VehicleInput>()!;
            Input.IsEnabled = true;
            Track.World.Screen.Resize(1280, 720);
        }

        public TrackRig Track { get; }
        public VehicleInput Input { get; }
        public VehicleController Car => Track.Controller;
        public InputState Keys => Track.World.Input;

        public void Frame(int n = 1) => Track.Steps(n);

        public void Pointer(float x, float y, bool down)
        {
            Keys.SetPointer(new Vector2(x, y), down);
            Frame();
        }

        public void Dispose() => Track.Dispose();
    }

    private static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);

    [Fact]
    public void Keyboard_and_gamepad_drive_the_inputs()
    {
        using var r = new Rig();
        r.Keys.SetKey(Key.W, true);
        r.Keys.SetKey(Key.A, true);
        r.Keys.SetKey(Key.Space, true);
        r.Keys.SetKey(Key.LeftShift, true);
        // the keys turn the wheel at the steering speed: full lock in an eighth of a second
        r.Frame(7);
        Assert.Equal((1f, 0f, -1f, 1f, 2f), (r.Car.throttleInput, r.Car.brakeInput, r.Car.steerInput, r.Car.handbrakeInput, r.Car.boostInput));

        foreach (var k in new[] { Key.W, Key.A, Key.Space, Key.LeftShift }) r.Keys.SetKey(k, false);
        r.Keys.SetKey(Key.Down, true);
        r.Keys.SetKey(Key.Right, true);
        // back through the centre at the return speed, then out at the steering speed
        r.Frame(12);
        Assert.Equal((0f, 1f, 1f, 0f, 1f), (r.Car.throttleInput, r.Car.brakeInput, r.Car.steerInput, r.Car.handbrakeInput, r.Car.boostInput));
        r.Keys.SetKey(Key.Down, false);
        r.Keys.SetKey(Key.Right, false);
        r.Frame(5);

        r.Keys.SetGamepad(new Vector2(0.56f, 0), leftTrigger: 0.3f, rightTrigger: 0.8f);
        r.Keys.SetButton(GamepadButton.B, true);
        r.Frame();
        Assert.Equal(0.5f, r.Car.steerInput, 3);
        Assert.Equal(0.8f, r.Car.throttleInput, 3);
        Assert.Equal(0.3f, r.Car.brakeInput, 3);
        Assert.Equal(2f, r.Car.boostInput);

        // a stick inside the dead zone steers nothing; an overlay blocks everything
        r.Keys.SetGamepad(new Vector2(0.1f, 0), 0, 1f);
        r.Frame();
        Assert.Equal(0f, r.Car.steerInput);
        r.Keys.Blocked = true;
        r.Frame();
        Assert.Equal((0f, 0f, 1f), (r.Car.throttleInput, r.Car.steerInput, r.Car.boostInput));

        // with a menu panel up the keys and the gamepad work the menu, not the car
        r.Keys.Blocked = false;
        r.Keys.PanelUp = true;
        r.Keys.SetKey(Key.Up, true);
        r.Keys.SetKey(Key.Space, true);
        r.Frame();
        Assert.Equal((0f, 0f, 0f), (r.Car.throttleInput, r.Car.handbrakeInput, r.Car.steerInput));
    }

    [Theory]
    // the settings' bounds: full lock, and back to the centre, in steps of 0.02 s
    [InlineData(2f, 2f, 25, 25)]
    [InlineData(20f, 20f, 3, 3)]
    [InlineData(2f, 20f, 25, 3)]
    public void The_keys_turn_the_wheel_and_let_it_back_at_their_speeds(float steerSpeed, float returnSpeed, int stepsToLock, int stepsBack)
    {
        using var r = new Rig();
        r.Input.keyboardSteerSpeed = steerSpeed;
        r.Input.keyboardReturnSpeed = returnSpeed;
        r.Keys.SetKey(Key.Right, true);
        r.Frame(stepsToLock - 1);
        Assert.True(r.Car.steerInput < 1f);
        r.Frame();
        Assert.Equal(1f, r.Car.steerInput, 4);
        r.Keys.SetKey(Key.Right, false);
        r.Frame(stepsBack - 1);
        Assert.True(r.Car.steerInput > 0f);
        r.Frame();
        Assert.Equal(0f, r.Car.steerInput, 4);
    }

    [Fact]
    public void Controls_drawn_in_a_lifted_interface_are_read_where_they_are_drawn()
    {
        using var r = new Rig();
        VehicleSettings.Of(r.Track.World).mobileController = MobileControlMode.TouchButtons;
        // a banner takes the bottom 14 %: the interface fills the top 86 % at 0.86 scale
        r.Input.screenArea = new Zorvanta.Platform.Render.ViewportRect(0, 0.14f, 1, 1);
        var gas = Centre(r.Input.gasPedal);
        float scale = 0.86f, extra = 1280f / scale - 1280f;
        r.Pointer((gas.X + extra) * scale, gas.Y * scale, down: true);
        Assert.True(r.Input.GasPressed);
        // a press on the banner strip under the pedal is not the pedal
        r.Pointer((gas.X + extra) * scale, 700, down: true);
        Assert.False(r.Input.GasPressed);
    }

    [Fact]
    public void Touch_buttons_press_pedals_and_arrows_and_follow_the_window_edges()
    {
        using var r = new Rig();
        VehicleSettings.Of(r.Track.World).mobileController = MobileControlMode.TouchButtons;
        var gas = Centre(r.Input.gasPedal);
        r.Pointer(gas.X, gas.Y, down: true);
        Assert.True(r.Input.GasPressed);
        Assert.Equal(1f, r.Car.throttleInput);

        var left = Centre(r.Input.steerLeft);
        r.Pointer(left.X, left.Y, down: true);
        Assert.True(r.Input.LeftPressed);
        Assert.Equal((0f, -1f), (r.Car.throttleInput, r.Car.steerInput));
        r.Pointer(left.X, left.Y, down: false);
        Assert.Equal(0f, r.Car.steerInput);

        // twice the size: twice the pixels; a wider window: the pedals stay by the right edge
        r.Track.World.Screen.Resize(2560, 1440);
        r.Pointer(gas.X * 2, gas.Y * 2, down: true);
        Assert.True(r.Input.GasPressed);
        r.Track.World.Screen.Resize(1920, 720);
        r.Pointer(gas.X, gas.Y, down: true);
        Assert.False(r.Input.GasPressed);
        r.Pointer(gas.X + 640, gas.Y, down: true);
        Assert.True(r.Input.GasPressed);
        Assert.Equal(new Vector2(1920, 720), r.Input.CanvasSize);
    }

    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(700f, 0.15625f)]
    [InlineData(448f, -0.5f)]
    [InlineData(1270f, 1f)]
    [InlineData(655f, 0f)]
    public void Tilt_steers_by_where_the_pointer_rests_across_the_screen(float x, float steer)
    {
        using var r = new Rig();
        VehicleSettings.Of(r.Track.World).mobileController = MobileControlMode.Tilt;
        r.Pointer(x, 300, down: false);
        Assert.Equal(steer, r.Car.steerInput, 3);
        Assert.Equal(steer, r.Input.TiltSteer, 3);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_pointer_and_springs_back()
    {
        using var r = new Rig();
        VehicleSettings.Of(r.Track.World).mobileController = MobileControlMode.SteeringWheel;
        var c = r.Input.wheelCenter;
        // grab on the right of the hub, drag a quarter turn clockwise (screen y runs down)
        r.Pointer(c.X + 100, c.Y, down: true);
        Assert.True(r.Input.WheelHeld);
        r.Pointer(c.X + 71, c.Y + 71, down: true);
        r.Pointer(c.X, c.Y + 100, down: true);
        Assert.Equal(90f, r.Input.WheelAngle, 1);
        Assert.Equal(0.5f, r.Car.steerInput, 2);

        r.Pointer(c.X, c.Y + 100, down: false);
        Assert.False(r.Input.WheelHeld);
        r.Frame(10);
        Assert.Equal(0f, r.Input.WheelAngle);
        Assert.Equal(0f, r.Car.steerInput);

        // a press outside the wheel does not grab it
        r.Pointer(c.X + 400, c.Y, down: true);
        Assert.False(r.Input.WheelHeld);
    }

    [Fact]
    public void C_and_the_Y_button_change_the_camera_view()
    {
        using var r = new Rig();
        var camera = r.Track.World.FindComponent<VehicleCamera>()!;
        Assert.Equal(CameraViewMode.Chase, camera.mode);
        r.Keys.SetKey(Key.C, true);
        r.Frame();
        r.Keys.SetKey(Key.C, false);
        r.Frame();
        Assert.Equal(CameraViewMode.NearChase, camera.mode);
        r.Keys.SetGamepad(Vector2.Zero, 0, 0);
        r.Keys.SetButton(GamepadButton.Y, true);
        r.Frame();
        Assert.Equal(CameraViewMode.Hood, camera.mode);
    }
}
