using System.Text.Json;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>
/// A named set of curves over a length of time. Scene files spell a clip inline:
/// <code>
/// {"name": "menu", "length": 0.5, "wrap": "Once",
///  "curves": [{"path": "", "property": "position.x", "keys": [[0, 0], [0.5, 100]], "interpolation": "smooth"}]}
/// </code>
/// "length" defaults to the last key's time, "wrap" to "Default", "path" to "" (the animated object itself),
/// "interpolation" to "linear". Where only the name is wanted (an animation's default clip), the name alone will do.
/// </summary>
public sealed class AnimationClip
{
    private static readonly HashSet<string> ClipKeys = ["name", "length", "wrap", "curves", "comment"];
    private static readonly HashSet<string> CurveKeys = ["path", "property", "keys", "interpolation", "comment"];

    public AnimationClip(string name, float length, WrapMode wrapMode, IReadOnlyList<ClipCurve> curves)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(curves);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length is 0 or more seconds");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        Curves = curves.ToArray();
    }

    private AnimationClip(string name)
    {
        Name = name;
        Curves = [];
        IsReference = true;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }
    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>A stand-in that only names a clip held elsewhere (the default clip of an animation, by name).</summary>
    public bool IsReference { get; }

    public static AnimationClip Reference(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new AnimationClip(name);
    }

    /// <summary>
    /// Reads a clip as scene files spell it; strict: an unknown entry, property, component or
    /// field is a <see cref="FormatException"/> that names the clip and the curve.
    /// </summary>
    /// <param name="types">when given, component fields are checked against these types now</param>
    public static AnimationClip FromJson(JsonElement e, ComponentRegistry? types = null)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var only = e.GetString()!;
            if (only.Length == 0) throw new FormatException("a clip name can't be empty");
            return Reference(only);
        }
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a clip is {\"name\", \"length\", \"wrap\", \"curves\"} or a clip's name");
        foreach (var p in e.EnumerateObject())
            if (!ClipKeys.Contains(p.Name)) throw new FormatException($"unknown entry '{p.Name}' of an animation clip (known: name, length, wrap, curves)");

        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0) throw new FormatException("an animation clip needs a \"name\"");
        string where = $"animation clip '{name}'";

        var wrap = WrapMode.Default;
        if (e.TryGetProperty("wrap", out var w))
        {
            var s = w.ValueKind == JsonValueKind.String ? w.GetString()! : "";
            if (!Enum.TryParse(s, false, out wrap) || !Enum.IsDefined(wrap) || s.Length == 0 || char.IsDigit(s[0]))
                throw new FormatException($"{where}: \"wrap\" is one of Default, Once, Loop, PingPong, ClampForever, not '{w}'");
        }

        var curves = new List<ClipCurve>();
        if (!e.TryGetProperty("curves", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{where} needs \"curves\": a list (it may be empty)");
        int index = 0;
        foreach (var c in list.EnumerateArray())
        {
            curves.Add(ReadCurve(c, $"{where}, curve {index}", types));
            index++;
        }

        float length;
        if (e.TryGetProperty("length", out var len))
        {
            if (len.ValueKind != JsonValueKind.Number || !len.TryGetSingle(out length) || !float.IsFinite(length) || length < 0)
                throw new FormatException($"{where}: \"length\" is a number of seconds, 0 or more");
        }
        else
        {
            length = 0f;
            foreach (var c in curves) length = Math.Max(length, c.Curve.Duration);
        }
        return new AnimationClip(name, length, wrap, curves);
    }

    private static ClipCurve ReadCurve(JsonElement c, string where, ComponentRegistry? types)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: a curve is {{\"path\", \"property\", \"keys\"}}");
        foreach (var p in c.EnumerateObject())
            if (!CurveKeys.Contains(p.Name)) throw new FormatException($"{where}: unknown entry '{p.Name}' (known: path, property, keys, interpolation)");

        string path = "";
        if (c.TryGetProperty("path", out var pp))
        {
            if (pp.ValueKind != JsonValueKind.String) throw new FormatException($"{where}: \"path\" is a string");
            path = pp.GetString()!;
        }
        if (!c.TryGetProperty("property", out var prop) || prop.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: needs a \"property\"");
        string property = prop.GetString()!;
        CurveTarget target;
        try { target = CurveTarget.Parse(property); }
        catch (FormatException x) { throw new FormatException($"{where}: {x.Message}", x); }
        if (target.Kind == CurveTargetKind.Field && types != null)
        {
            var type = types.Find(target.ComponentType) ?? throw new FormatException($"{where}: '{property}' names an unknown component type '{target.ComponentType}'");
            try { FieldSetters.Validate(type, target.Field, target.Member); }
            catch (FormatException x) { throw new FormatException($"{where}: '{property}': {x.Message}", x); }
        }

        var interpolation = CurveInterpolation.Linear;
        if (c.TryGetProperty("interpolation", out var ip))
        {
            interpolation = (ip.ValueKind == JsonValueKind.String ? ip.GetString() : null) switch
            {
                "linear" => CurveInterpolation.Linear,
                "smooth" => CurveInterpolation.Smooth,
                "constant" => CurveInterpolation.Constant,
                _ => throw new FormatException($"{where}: \"interpolation\" is \"linear\", \"smooth\" or \"constant\""),
            };
        }

        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            throw new FormatException($"{where}: needs \"keys\": [[time, value], ...], at least one");
        var list = new List<Keyframe>(keys.GetArrayLength());
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2
                || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
            {
                throw new FormatException($"{where}: key {i} is not [time, value]");
            }

            list.Add(new Keyframe(k[0].GetSingle(), k[1].GetSingle()));
            i++;
        }
        try { return new ClipCurve(path, property, new AnimationCurve(list, interpolation)); }
        catch (ArgumentException x) { throw new FormatException($"{where}: {x.Message}", x); }
    }

    public override string ToString() => IsReference ? $"{Name} (by name)" : $"{Name} ({Length} s, {Curves.Count} curves)";
}
