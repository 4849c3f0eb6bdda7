using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The garage from the keyboard and the gamepad: Left and Right (A and D, the D-pad, the shoulder
/// buttons) show the previous and next vehicle while no dialog is up, repeating while held, and
/// the focus sits on Buy for a car for sale and on Start for an owned one, so Enter buys or starts.
/// </summary>
public class StoreKeys : Component
{
    public Store_Manager? store;

    /// <summary>The store's focus panel, whose focus is pointed at Buy or Start.</summary>
    public FocusPanel? panel;

    private int _held;
    private double _repeatAt;
    private bool _browsed;

    protected override void OnFrame()
    {
        var s = store;
        int direction = s == null || Busy(s) ? 0 : HeldDirection(World.Input);
        double now = Time.RealTimeSinceStartup;
        if (direction != _held)
        {
            _held = direction;
            _repeatAt = now + UiSystem.RepeatDelay;
            if (direction != 0) Browse(s!, direction);
        }
        else if (direction != 0 && now >= _repeatAt)
        {
            _repeatAt = now + UiSystem.RepeatInterval;
            Browse(s!, direction);
        }
    }

    // after the interface has had the arrows too, so the focus ends where Enter should act
    protected override void OnLateFrame()
    {
        if (store == null || panel == null) return;
        var want = (store.buy is { ActiveInHierarchy: true } ? store.buy : store.start)?.GetComponent<Selectable>();
        if (want == null || want == panel.Preferred && !_browsed) return;
        _browsed = false;
        panel.Prefer(want);
    }

    private void Browse(Store_Manager s, int direction)
    {
        if (direction < 0) s.previous_button();
        else s.next_button();
        _browsed = true;
    }

    private static int HeldDirection(InputState input)
    {
        int x = 0;
        if (input.IsDown(Key.Left) || input.IsDown(Key.A) || input.IsDown(GamepadButton.DPadLeft) || input.IsDown(GamepadButton.LeftShoulder)) x -= 1;
        if (input.IsDown(Key.Right) || input.IsDown(Key.D) || input.IsDown(GamepadButton.DPadRight) || input.IsDown(GamepadButton.RightShoulder)) x += 1;
        return x;
    }

    private static bool Busy(Store_Manager s) =>
        s.rewarded_dialogue is { ActiveInHierarchy: true }
        || s.notEnough_cashPanel is { ActiveInHierarchy: true }
        || s.loading_panel is { ActiveInHierarchy: true };
}
