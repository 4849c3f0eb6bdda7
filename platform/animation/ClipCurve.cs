namespace Zorvanta.Platform.Animation;

/// <summary>One curve of a clip: which object (a path below the animated one, "" for itself) and which of its values.</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        Path = path;
        Target = CurveTarget.Parse(property);
        Property = property;
        Curve = curve;
    }

    public string Path { get; }
    public string Property { get; }
    public CurveTarget Target { get; }
    public AnimationCurve Curve { get; }
}
