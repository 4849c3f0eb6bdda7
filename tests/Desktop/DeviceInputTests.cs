using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Zorvanta.Desktop.Input;
using Zorvanta.Tests.UI;
using EngineKey = Zorvanta.Platform.Engine.Key;

namespace Zorvanta.Tests.Desktop;

/// <summary>The host's devices as the game sees them, read once a frame with the window's presses in between.</summary>
public sealed class DeviceInputTests
{
    private static readonly Point Window = new(1280, 720);
    private static readonly TouchCollection NoTouch = new([]);

    private static MouseState MouseAt(int x, int y, bool left = false, int wheel = 0) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>One host frame: the devices as polled now, the events since the last frame, fed in, then the world's frame.</summary>
    private static void HostFrame(UiRig rig, DeviceFrame frame, WindowInputEvents events, MouseState mouse, KeyboardState keys = default, bool active = true)
    {
        frame.Capture(keys, mouse, NoTouch, default, active, Window, events);
        DeviceInput.Feed(rig.World.Input, frame);
        rig.Frame();
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_clicks_the_button()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("HUD");
        rig.Button(canvas, "Ok", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        var events = new WindowInputEvents();
        var frame = new DeviceFrame();
        HostFrame(rig, frame, events, MouseAt(640, 360));

        // a touchpad's tap: down and up before the next poll, which sees the button up
        events.PointerButton(true, 640, 360);
        events.PointerButton(false, 640, 360);
        HostFrame(rig, frame, events, MouseAt(640, 360));
        Assert.True(rig.World.Input.Pointer.WentDown);
        HostFrame(rig, frame, events, MouseAt(640, 360));
        Assert.Equal(["Ok"], rig.Clicks);

        // in a window without focus a tap does nothing
        events.PointerButton(true, 640, 360);
        events.PointerButton(false, 640, 360);
        HostFrame(rig, frame, events, MouseAt(640, 360), active: false);
        HostFrame(rig, frame, events, MouseAt(640, 360));
        Assert.Single(rig.Clicks);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_reaches_the_game_once_and_a_held_key_does_not_repeat()
    {
        using var rig = new UiRig(game: false);
        var input = rig.World.Input;
        var events = new WindowInputEvents();
        var frame = new DeviceFrame();
        var mouse = MouseAt(0, 0);

        events.KeyDown(Keys.C);
        events.KeyUp(Keys.C);
        HostFrame(rig, frame, events, mouse);
        Assert.True(input.WentDown(EngineKey.C));
        Assert.True(frame.KeyPressed(Keys.C));
        HostFrame(rig, frame, events, mouse);
        Assert.True(input.WentUp(EngineKey.C));
        Assert.False(frame.KeyPressed(Keys.C));

        // a held key sends its down event again and again: one press only
        var held = new KeyboardState(Keys.F11);
        events.KeyDown(Keys.F11);
        HostFrame(rig, frame, events, mouse, held);
        Assert.True(frame.KeyPressed(Keys.F11));
        events.KeyDown(Keys.F11);
        events.KeyDown(Keys.F11);
        HostFrame(rig, frame, events, mouse, held);
        Assert.False(frame.KeyPressed(Keys.F11));
        Assert.True(input.IsDown(EngineKey.F11));
    }

    [Fact]
    public void Without_window_events_polling_still_sees_presses_and_the_wheel()
    {
        using var rig = new UiRig(game: false);
        var frame = new DeviceFrame();
        frame.Capture(default, MouseAt(10, 10, wheel: 240), NoTouch, default, true, Window, null);
        frame.Capture(new KeyboardState(Keys.Space), MouseAt(10, 10, left: true, wheel: 120), NoTouch, default, true, Window, null);
        Assert.True(frame.KeyPressed(Keys.Space));
        Assert.True(frame.PointerPressed);
        Assert.Equal(-1f, frame.WheelNotches);
        DeviceInput.Feed(rig.World.Input, frame);
        rig.Frame();
        Assert.True(rig.World.Input.Pointer.WentDown);
        Assert.Equal(-1f, rig.World.Input.Wheel);
    }

    [Theory]
    [InlineData(Keys.D7, EngineKey.D7)]
    [InlineData(Keys.Back, EngineKey.Backspace)]
    [InlineData(Keys.OemComma, EngineKey.OemComma)]
    [InlineData(Keys.NumPad3, EngineKey.NumPad3)]
    [InlineData(Keys.RightControl, EngineKey.RightControl)]
    public void Every_key_a_player_can_bind_reaches_the_game(Keys pressed, EngineKey seen)
    {
        using var rig = new UiRig(game: false);
        var events = new WindowInputEvents();
        var frame = new DeviceFrame();
        HostFrame(rig, frame, events, MouseAt(0, 0), new KeyboardState(pressed));
        Assert.True(rig.World.Input.IsDown(seen));
    }
}
