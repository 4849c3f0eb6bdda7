namespace Zorvanta.Platform.Physics;

/// <summary>How a force added to a physics body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next step with the body's mass.</summary>
    Force = 0,

    /// <summary>An instant change of momentum (newton seconds), divided by the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration in m/s², whatever the mass.</summary>
    Acceleration = 5,
}
