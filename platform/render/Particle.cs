using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Edge length of its quad now, metres.</summary>
    public float Size;
    /// <summary>Its colour now, alpha included.</summary>
    public Color Color;
    /// <summary>Its own tint (confetti picks one of a palette), multiplied into the colour over life.</summary>
    public Color Tint;
    /// <summary>Spin of its quad about the view axis, radians.</summary>
    public float Spin;
    public float SpinRate;
}
