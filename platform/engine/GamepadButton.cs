namespace Zorvanta.Platform.Engine;

public enum GamepadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back, DPadLeft, DPadRight, DPadUp, DPadDown,
}
