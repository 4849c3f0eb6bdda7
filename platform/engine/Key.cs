namespace Zorvanta.Platform.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Left, Right, Up, Down,
    W, A, S, D,
    Space, LeftShift, RightShift, C, R, P, M,
    Escape, Enter, Tab, F1, F11,
}
