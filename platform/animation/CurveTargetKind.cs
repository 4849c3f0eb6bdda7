namespace Zorvanta.Platform.Animation;

/// <summary>What kind of value a curve drives.</summary>
public enum CurveTargetKind
{
    /// <summary>"position.x|y|z": the object's local position.</summary>
    Position,

    /// <summary>"rotation.x|y|z": the object's local Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    Rotation,

    /// <summary>"scale.x|y|z": the object's local scale.</summary>
    Scale,

    /// <summary>"active": the object is shown while the value is 0.5 or more.</summary>
    Active,

    /// <summary>"alpha": the interface alpha of the object (an <see cref="IAlphaTarget"/> on it).</summary>
    Alpha,

    /// <summary>"Type.field" or "Type.field.member": a field of a component on the object.</summary>
    Field,
}
