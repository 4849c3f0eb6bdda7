using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// Which keys (two per action) and which gamepad button drive which action, one set per world.
/// Binding a key or a button that another action holds swaps the two, so no key ever does two
/// things and no action loses its key without getting the other's. Throttle, brake and steering
/// also answer the triggers and the stick, which aren't bound here.
/// </summary>
public sealed class DrivingBindings
{
    public const int KeySlots = 2;

    private static readonly DrivingAction[] AllActions = Enum.GetValues<DrivingAction>();

    private readonly Key[,] _keys = new Key[AllActions.Length, KeySlots];
    private readonly GamepadButton?[] _buttons = new GamepadButton?[AllActions.Length];

    public DrivingBindings() => ResetToDefaults();

    /// <summary>The world's bindings, made with the defaults the first time they are asked for.</summary>
    public static DrivingBindings Of(World world)
    {
        var b = world.TryService<DrivingBindings>();
        if (b == null)
        {
            b = new DrivingBindings();
            world.SetService(b);
        }
        return b;
    }

    public static IReadOnlyList<DrivingAction> Actions => AllActions;

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>Keys the game keeps for itself: the back key, full screen, the frame rate.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.F1 or Key.F11 or Key.None;

    /// <summary>The gamepad's back button is the back key everywhere.</summary>
    public static bool IsReserved(GamepadButton button) => button == GamepadButton.Back;

    public static Key DefaultKey(DrivingAction action, int slot) => (action, slot) switch
    {
        (DrivingAction.Throttle, 0) => Key.Up,
        (DrivingAction.Throttle, 1) => Key.W,
        (DrivingAction.Brake, 0) => Key.Down,
        (DrivingAction.Brake, 1) => Key.S,
        (DrivingAction.SteerLeft, 0) => Key.Left,
        (DrivingAction.SteerLeft, 1) => Key.A,
        (DrivingAction.SteerRight, 0) => Key.Right,
        (DrivingAction.SteerRight, 1) => Key.D,
        (DrivingAction.Handbrake, 0) => Key.Space,
        (DrivingAction.Boost, 0) => Key.LeftShift,
        (DrivingAction.Boost, 1) => Key.RightShift,
        (DrivingAction.Camera, 0) => Key.C,
        (DrivingAction.Reposition, 0) => Key.R,
        (DrivingAction.Restart, 0) => Key.Backspace,
        (DrivingAction.Pause, 0) => Key.P,
        _ => Key.None,
    };

    public static GamepadButton? DefaultButton(DrivingAction action) => action switch
    {
        DrivingAction.Handbrake => GamepadButton.A,
        DrivingAction.Boost => GamepadButton.B,
        DrivingAction.Camera => GamepadButton.Y,
        DrivingAction.Reposition => GamepadButton.X,
        DrivingAction.Restart => GamepadButton.LeftShoulder,
        DrivingAction.Pause => GamepadButton.Start,
        _ => null,
    };

    public Key KeyOf(DrivingAction action, int slot) => _keys[(int)action, slot];

    public GamepadButton? ButtonOf(DrivingAction action) => _buttons[(int)action];

    public bool IsDown(InputState input, DrivingAction action) => KeyDown(input, action) || ButtonDown(input, action);

    public bool WentDown(InputState input, DrivingAction action) => KeyWentDown(input, action) || ButtonWentDown(input, action);

    public bool KeyDown(InputState input, DrivingAction action)
    {
        int a = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[a, s] != Key.None && input.IsDown(_keys[a, s])) return true;
        return false;
    }

    public bool KeyWentDown(InputState input, DrivingAction action)
    {
        int a = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[a, s] != Key.None && input.WentDown(_keys[a, s])) return true;
        return false;
    }

    public bool ButtonDown(InputState input, DrivingAction action) =>
        _buttons[(int)action] is { } b && input.IsDown(b);

    public bool ButtonWentDown(InputState input, DrivingAction action) =>
        _buttons[(int)action] is { } b && input.WentDown(b);

    /// <summary>Binds a key to an action's slot; returns the action it was taken from (which gets this slot's old key), if any.</summary>
    public DrivingAction? BindKey(DrivingAction action, int slot, Key key)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (IsReserved(key) && key != Key.None) throw new ArgumentException($"{key} is kept for the game itself", nameof(key));
        int a = (int)action;
        var old = _keys[a, slot];
        if (old == key) return null;
        DrivingAction? from = null;
        if (key != Key.None)
        {
            for (int other = 0; other < AllActions.Length && from == null; other++)
            {
                for (int s = 0; s < KeySlots; s++)
                {
                    if ((other != a || s != slot) && _keys[other, s] == key)
                    {
                        _keys[other, s] = old;
                        from = (DrivingAction)other;
                        break;
                    }
                }
            }
        }
        _keys[a, slot] = key;
        Changed?.Invoke();
        return from == action ? null : from;
    }

    /// <summary>Binds a gamepad button to an action; returns the action it was taken from (which gets this action's old button), if any.</summary>
    public DrivingAction? BindButton(DrivingAction action, GamepadButton? button)
    {
        if (button is { } b && IsReserved(b)) throw new ArgumentException($"{b} is kept for the game itself", nameof(button));
        int a = (int)action;
        var old = _buttons[a];
        if (old == button) return null;
        DrivingAction? from = null;
        if (button != null)
        {
            for (int other = 0; other < AllActions.Length; other++)
            {
                if (other != a && _buttons[other] == button)
                {
                    _buttons[other] = old;
                    from = (DrivingAction)other;
                    break;
                }
            }
        }
        _buttons[a] = button;
        Changed?.Invoke();
        return from;
    }

    public void ResetToDefaults()
    {
        foreach (var action in AllActions)
        {
            for (int s = 0; s < KeySlots; s++) _keys[(int)action, s] = DefaultKey(action, s);
            _buttons[(int)action] = DefaultButton(action);
        }
        Changed?.Invoke();
    }

    /// <summary>The key bound anywhere, and to what, if any.</summary>
    public bool TryFind(Key key, out DrivingAction action, out int slot)
    {
        for (int a = 0; a < AllActions.Length; a++)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                if (_keys[a, s] == key)
                {
                    action = (DrivingAction)a;
                    slot = s;
                    return true;
                }
            }
        }

        action = default;
        slot = -1;
        return false;
    }
}
