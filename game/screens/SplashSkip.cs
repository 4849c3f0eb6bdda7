using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

/// <summary>
/// Any key, click or gamepad button cuts the splash short. The press that brought the splash up
/// (an Agree by Enter, say) doesn't count: only presses from the next frame on.
/// </summary>
public class SplashSkip : Component
{
    public Enable_loading? switcher;

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F1 or Key.F11)).ToArray();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    private long _shownFrame;

    protected override void OnEnabled() => _shownFrame = Time.FrameCount;

    protected override void OnFrame()
    {
        if (Time.FrameCount <= _shownFrame || switcher == null) return;
        var input = World.Input;
        if (!input.Blocked && AnyPress(input)) switcher.SkipSplash();
    }

    private static bool AnyPress(InputState input)
    {
        if (input.Pointer.WentDown) return true;
        foreach (var k in Keys)
            if (input.WentDown(k)) return true;
        foreach (var b in Buttons)
            if (input.WentDown(b)) return true;
        return false;
    }
}
