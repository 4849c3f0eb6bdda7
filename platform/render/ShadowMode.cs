namespace Zorvanta.Platform.Render;

/// <summary>How shadows are drawn; the stock effects allow no shadow maps.</summary>
public enum ShadowMode
{
    Off = 0,
    /// <summary>A soft dark spot on the surface under each caster.</summary>
    Blob = 1,
    /// <summary>Each caster's mesh flattened along the sun onto the surface under it.</summary>
    Planar = 2,
}
