using System.Numerics;

namespace Zorvanta.Platform.Engine;

/// <summary>One touch, or the mouse acting as one: position in window pixels, y down.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public bool Down;
    public bool WentDown;
    public bool WentUp;
}
