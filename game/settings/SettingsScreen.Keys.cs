using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

// Press-to-bind: the button of a slot asks the input for the next press, which goes nowhere else.
// A key already bound elsewhere swaps with this slot's; Escape, a click or the gamepad's Back cancels.
public partial class SettingsScreen
{
    private readonly record struct Listening(DrivingAction Action, int Slot, Button Button);

    private Listening? _listening;

    /// <summary>A slot waits for its key or button.</summary>
    public bool IsListening => _listening is not null;

    private void StartListening(DrivingAction action, int slot, Button button)
    {
        _listening = new Listening(action, slot, button);
        World.Input.ListenForPress();
        bool pad = slot == DrivingBindings.KeySlots;
        _hint.text = (pad ? "Press a gamepad button for " : "Press a key for ") + LabelOf(action) + " · Escape cancels";
        Refresh();
        Click();
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        World.Input.StopListening();
        if (_hint != null) Refresh();
    }

    private void Listen()
    {
        var input = World.Input;
        if (input.TakeHeardPress() is not { } press) return;
        var l = _listening!.Value;
        bool pad = l.Slot == DrivingBindings.KeySlots;
        var bindings = _settings.Bindings;

        if (press.Pointer || press.Key == Key.Escape || press.Button == GamepadButton.Back)
        {
            Done("");
            return;
        }
        if (!pad && press.Key != Key.None)
        {
            if (DrivingBindings.IsReserved(press.Key))
            {
                Again(InputNames.Of(press.Key) + " is kept for the game; press another key");
                return;
            }
            var from = bindings.BindKey(l.Action, l.Slot, press.Key);
            Done(from is { } other ? $"{InputNames.Of(press.Key)} moved here from {LabelOf(other)}, which takes the old key" : "");
            return;
        }
        if (pad && press.Button is { } button)
        {
            var from = bindings.BindButton(l.Action, button);
            Done(from is { } other ? $"{InputNames.Of(button)} moved here from {LabelOf(other)}, which takes the old button" : "");
            return;
        }
        // a key for a gamepad slot or the other way round: keep waiting, say what is wanted
        Again(pad ? "Press a gamepad button · Escape cancels" : "Press a key · Escape or the gamepad's Back cancels");
    }

    private void Again(string hint)
    {
        World.Input.ListenForPress();
        _hint.text = hint;
    }

    private void Done(string hint)
    {
        var button = _listening!.Value.Button;
        _listening = null;
        _hint.text = hint;
        Refresh();
        // the focus stays on the slot, so the next change is one press away
        World.TryService<UiSystem>()?.SetFocus(button);
        Click();
    }

    private static string LabelOf(DrivingAction action)
    {
        foreach (var s in GameSettings.Keys)
            if (s.Action == action) return s.Label;
        return action.ToString();
    }
}
