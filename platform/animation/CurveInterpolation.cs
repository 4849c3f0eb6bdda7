namespace Zorvanta.Platform.Animation;

/// <summary>How a curve runs between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines.</summary>
    Linear,

    /// <summary>Smooth through every key, flat at the first and last (two keys ease in and out).</summary>
    Smooth,

    /// <summary>Each key's value holds until the next key.</summary>
    Constant,
}
