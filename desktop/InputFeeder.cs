using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Zorvanta.Platform.Engine;
using Key = Zorvanta.Platform.Engine.Key;

namespace Zorvanta.Desktop;

/// <summary>Reads MonoGame's keyboard, mouse and gamepad and writes them into the engine's input.</summary>
internal sealed class InputFeeder
{
    static readonly (Keys From, Key To)[] KeyMap =
    [
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.W, Key.W), (Keys.A, Key.A), (Keys.S, Key.S), (Keys.D, Key.D),
        (Keys.Space, Key.Space), (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
        (Keys.C, Key.C), (Keys.R, Key.R), (Keys.P, Key.P), (Keys.M, Key.M),
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Tab, Key.Tab), (Keys.F1, Key.F1), (Keys.F11, Key.F11),
    ];

    static readonly (Buttons From, GamepadButton To)[] ButtonMap =
    [
        (Buttons.A, GamepadButton.A), (Buttons.B, GamepadButton.B), (Buttons.X, GamepadButton.X), (Buttons.Y, GamepadButton.Y),
        (Buttons.LeftShoulder, GamepadButton.LeftShoulder), (Buttons.RightShoulder, GamepadButton.RightShoulder),
        (Buttons.Start, GamepadButton.Start), (Buttons.Back, GamepadButton.Back),
        (Buttons.DPadLeft, GamepadButton.DPadLeft), (Buttons.DPadRight, GamepadButton.DPadRight),
        (Buttons.DPadUp, GamepadButton.DPadUp), (Buttons.DPadDown, GamepadButton.DPadDown),
    ];

    int _lastWheel;
    bool _first = true;

    public void Feed(InputState input, bool windowActive, Point windowSize)
    {
        var keys = Keyboard.GetState();
        foreach (var (from, to) in KeyMap) input.SetKey(to, windowActive && keys.IsKeyDown(from));

        var mouse = Mouse.GetState();
        if (_first) { _lastWheel = mouse.ScrollWheelValue; _first = false; }
        input.WindowSize = new System.Numerics.Vector2(windowSize.X, windowSize.Y);
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowSize.X && mouse.Y < windowSize.Y;
        var touch = TouchPanel.GetState();
        if (touch.Count > 0)
        {
            var t = touch[0];
            input.SetPointer(new System.Numerics.Vector2(t.Position.X, t.Position.Y), t.State is TouchLocationState.Pressed or TouchLocationState.Moved);
        }
        else
            input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), windowActive && inside && mouse.LeftButton == ButtonState.Pressed);
        if (mouse.ScrollWheelValue != _lastWheel)
        {
            input.AddWheel((mouse.ScrollWheelValue - _lastWheel) / 120f);
            _lastWheel = mouse.ScrollWheelValue;
        }

        var pad = GamePad.GetState(PlayerIndex.One);
        if (pad.IsConnected)
        {
            var stick = pad.ThumbSticks.Left;
            input.SetGamepad(new System.Numerics.Vector2(stick.X, stick.Y), pad.Triggers.Left, pad.Triggers.Right);
            foreach (var (from, to) in ButtonMap) input.SetButton(to, pad.IsButtonDown(from));
        }
        else
        {
            input.SetGamepad(default, 0, 0, connected: false);
            foreach (var (_, to) in ButtonMap) input.SetButton(to, false);
        }
    }
}
