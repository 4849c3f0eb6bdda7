using System.Numerics;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// The input of one frame. The host (or a test) writes the raw state at any time; the engine
/// latches it at the start of each frame, so "went down" means "since the last frame". A press
/// that is released again before the frame (a quick tap, a touchpad's tap-to-click) still counts:
/// it is down for that frame and goes up in the next.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 16;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _pressedSinceLatch = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[ButtonCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _previousButtons = new bool[ButtonCount];
    private readonly bool[] _buttonPressedSinceLatch = new bool[ButtonCount];
    private Pointer _rawPointer;
    private bool _pointerPressedSinceLatch;
    private Vector2 _pointerPressPosition;
    private float _rawWheel;
    private bool _listening;
    private bool _swallowed;

    // raw side, written by the host

    public void SetKey(Key key, bool down)
    {
        _rawKeys[(int)key] = down;
        if (down) _pressedSinceLatch[(int)key] = true;
    }

    public void SetButton(GamepadButton button, bool down)
    {
        _rawButtons[(int)button] = down;
        if (down) _buttonPressedSinceLatch[(int)button] = true;
    }

    /// <summary>Left stick x/y, right stick, triggers 0..1.</summary>
    public void SetGamepad(Vector2 leftStick, float leftTrigger, float rightTrigger, bool connected = true)
    {
        _rawLeftStick = leftStick;
        _rawLeftTrigger = leftTrigger;
        _rawRightTrigger = rightTrigger;
        _rawGamepadConnected = connected;
    }

    private Vector2 _rawLeftStick;
    private float _rawLeftTrigger, _rawRightTrigger;
    private bool _rawGamepadConnected;

    /// <summary>The mouse or the first touch, in window pixels.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (down && !_rawPointer.Down && !_pointerPressedSinceLatch)
        {
            _pointerPressedSinceLatch = true;
            _pointerPressPosition = position;
        }
        _rawPointer.Position = position;
        _rawPointer.Down = down;
    }

    public void AddWheel(float notches) => _rawWheel += notches;

    // latched side, read by components

    internal void Latch()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _previousKeys[i] = _keys[i];
            // a press and release within one frame still counts as a press
            _keys[i] = _rawKeys[i] || _pressedSinceLatch[i];
            _pressedSinceLatch[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            _previousButtons[i] = _buttons[i];
            _buttons[i] = _rawButtons[i] || _buttonPressedSinceLatch[i];
            _buttonPressedSinceLatch[i] = false;
        }
        LeftStick = _rawLeftStick;
        LeftTrigger = _rawLeftTrigger;
        RightTrigger = _rawRightTrigger;
        GamepadConnected = _rawGamepadConnected;
        bool wasDown = Pointer.Down;
        bool down = _rawPointer.Down || _pointerPressedSinceLatch;
        // a tap that is already over is seen where it went down
        bool tapOnly = down && !_rawPointer.Down;
        Pointer = new Pointer
        {
            Id = 0,
            Position = tapOnly ? _pointerPressPosition : _rawPointer.Position,
            Down = down,
            WentDown = down && !wasDown,
            WentUp = !down && wasDown,
        };
        _pointerPressedSinceLatch = false;
        Wheel = _rawWheel;
        _rawWheel = 0;
        Hear();
    }

    // press-to-bind: the first new press after listening began is heard, and this frame's
    // presses reach nobody else (the key may be Escape, or Enter on a focused button)
    private void Hear()
    {
        _swallowed = _listening;
        if (!_listening) return;
        for (int i = 1; i < KeyCount; i++)
            if (_keys[i] && !_previousKeys[i]) { Heard((Key)i, null, false); return; }
        for (int i = 0; i < ButtonCount; i++)
            if (_buttons[i] && !_previousButtons[i]) { Heard(Key.None, (GamepadButton)i, false); return; }
        if (Pointer.WentDown) Heard(Key.None, null, true);
    }

    private void Heard(Key key, GamepadButton? button, bool pointer)
    {
        _listening = false;
        HeardPress = new HeardPress(key, button, pointer);
        var p = Pointer;
        p.WentDown = false;
        Pointer = p;
    }

    /// <summary>
    /// Waits for the next key, gamepad button or pointer press, which then lands in
    /// <see cref="HeardPress"/> instead of reaching the game; presses are hidden until then.
    /// </summary>
    public void ListenForPress()
    {
        _listening = true;
        HeardPress = null;
    }

    public void StopListening() => _listening = false;

    public bool Listening => _listening;

    /// <summary>This frame's presses go to a listener (<see cref="ListenForPress"/>) and to nobody else.</summary>
    public bool PressesHidden => _swallowed;

    /// <summary>The press heard since <see cref="ListenForPress"/>; read it with <see cref="TakeHeardPress"/>.</summary>
    public HeardPress? HeardPress { get; private set; }

    public HeardPress? TakeHeardPress()
    {
        var p = HeardPress;
        HeardPress = null;
        return p;
    }

    public bool IsDown(Key key) => _keys[(int)key];
    public bool WentDown(Key key) => !_swallowed && _keys[(int)key] && !_previousKeys[(int)key];
    public bool WentUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    public bool IsDown(GamepadButton b) => _buttons[(int)b];
    public bool WentDown(GamepadButton b) => !_swallowed && _buttons[(int)b] && !_previousButtons[(int)b];

    public Vector2 LeftStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }
    public bool GamepadConnected { get; private set; }
    public Pointer Pointer { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>The device back key (Escape, or the gamepad's Back; B too while a panel is up) went down this frame.</summary>
    public bool BackKeyDown => WentDown(Key.Escape) || WentDown(GamepadButton.Back) || (PanelUp && WentDown(GamepadButton.B));

    /// <summary>
    /// Set by the interface while a panel that the keys and the gamepad work is shown: they
    /// navigate it then, and the car leaves them alone.
    /// </summary>
    public bool PanelUp { get; set; }

    /// <summary>Set by a full-screen overlay (an ad) so that the game under it gets no input.</summary>
    public bool Blocked { get; set; }
}
