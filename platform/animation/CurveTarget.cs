/*
 * Translates between a curve's property name and a structured target. Parse tries the fixed words
 * first, then the transform axes, then treats the name as a component field; ToString goes the
 * other way. Strings a kind doesn't use are empty, not null, and only the syntax is checked here,
 * since components and fields are looked up when the clip is bound.
 */
namespace Zorvanta.Platform.Animation;

/// <summary>
/// The value a curve drives, parsed from its property name: "position.x", "rotation.z",
/// "scale.y", "active", "alpha", or a component field such as "RectLayout.anchoredPosition.x",
/// "Image.color.a" or "rotate_.move_once_".
/// </summary>
public readonly record struct CurveTarget(CurveTargetKind Kind, int Axis, string ComponentType, string Field, string Member)
{
    public static CurveTarget Parse(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        switch (property)
        {
            case "active": return new(CurveTargetKind.Active, 0, "", "", "");
            case "alpha": return new(CurveTargetKind.Alpha, 0, "", "", "");
        }
        var parts = property.Split('.');
        // Matching is case-sensitive, and a two-part name starting with one of these words is
        // never a field: "scale.w" throws below.
        if (parts.Length == 2 && parts[0] is "position" or "rotation" or "scale")
        {
            int axis = parts[1] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            if (axis < 0) throw new FormatException($"'{property}': the axis is x, y or z");
            var kind = parts[0] switch { "position" => CurveTargetKind.Position, "rotation" => CurveTargetKind.Rotation, _ => CurveTargetKind.Scale };
            return new(kind, axis, "", "", "");
        }
        // Rejects empty parts, so "Image..a" and a lone word such as "color" both end in the
        // exception.
        if (parts.Length is 2 or 3 && parts.All(p => p.Length > 0))
            return new(CurveTargetKind.Field, 0, parts[0], parts[1], parts.Length == 3 ? parts[2] : "");
        throw new FormatException($"'{property}' is not a property a clip can animate: position.x|y|z, rotation.x|y|z, scale.x|y|z, active, alpha, or Component.field(.member)");
    }

    /// <summary>
    /// Gives back the spelling Parse accepts: Field with "Image", "color", "a" becomes
    /// "Image.color.a", and Rotation with axis 2 becomes "rotation.z".
    /// </summary>
    public override string ToString() => Kind switch
    {
        CurveTargetKind.Position => "position." + "xyz"[Axis],
        CurveTargetKind.Rotation => "rotation." + "xyz"[Axis],
        CurveTargetKind.Scale => "scale." + "xyz"[Axis],
        CurveTargetKind.Active => "active",
        CurveTargetKind.Alpha => "alpha",
        _ => Member.Length > 0 ? $"{ComponentType}.{Field}.{Member}" : $"{ComponentType}.{Field}",
    };
}
