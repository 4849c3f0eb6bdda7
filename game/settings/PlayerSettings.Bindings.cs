using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

// Bindings are stored per action as "Up,W,-": the two keys, then the gamepad button, "-" for none.
// Only actions that differ from their defaults are stored.
public sealed partial class PlayerSettings
{
    private const string Nothing = "-";

    /// <summary>What an action's binding is stored as.</summary>
    public static string Spell(DrivingBindings b, DrivingAction action)
    {
        var parts = new string[DrivingBindings.KeySlots + 1];
        for (int s = 0; s < DrivingBindings.KeySlots; s++) parts[s] = b.KeyOf(action, s) is var k && k != Key.None ? k.ToString() : Nothing;
        parts[^1] = b.ButtonOf(action)?.ToString() ?? Nothing;
        return string.Join(',', parts);
    }

    private static bool TryParse(string text, out Key[] keys, out GamepadButton? button)
    {
        keys = new Key[DrivingBindings.KeySlots];
        button = null;
        var parts = text.Split(',');
        if (parts.Length != DrivingBindings.KeySlots + 1) return false;
        for (int s = 0; s < DrivingBindings.KeySlots; s++)
        {
            if (parts[s] == Nothing) continue;
            // names only: a number would parse as any value of the enum
            if (parts[s].Length == 0 || char.IsDigit(parts[s][0]) || !Enum.TryParse(parts[s], false, out Key k) || !Enum.IsDefined(k) || DrivingBindings.IsReserved(k)) return false;
            keys[s] = k;
        }
        var pad = parts[^1];
        if (pad != Nothing)
        {
            if (pad.Length == 0 || char.IsDigit(pad[0]) || !Enum.TryParse(pad, false, out GamepadButton g) || !Enum.IsDefined(g) || DrivingBindings.IsReserved(g)) return false;
            button = g;
        }
        return true;
    }

    private void LoadBindings()
    {
        Bindings.ResetToDefaults();
        foreach (var s in GameSettings.Keys)
        {
            if (!_prefs.HasKey(s.Key)) continue;
            var text = _prefs.GetString(s.Key, "\0");
            if (!TryParse(text, out var keys, out var button))
            {
                Reject(s, Describe(s.Key), "the default " + Spell(new DrivingBindings(), s.Action));
                continue;
            }
            // through the swaps: a file that binds one key twice still leaves every key doing one thing
            for (int slot = 0; slot < keys.Length; slot++) Bindings.BindKey(s.Action, slot, keys[slot]);
            Bindings.BindButton(s.Action, button);
        }
    }

    private void StoreBindings()
    {
        if (_loading) return;
        var defaults = new DrivingBindings();
        foreach (var s in GameSettings.Keys)
        {
            var now = Spell(Bindings, s.Action);
            if (now == Spell(defaults, s.Action)) _prefs.DeleteKey(s.Key);
            else _prefs.SetString(s.Key, now);
        }
        Raise(null);
    }
}
