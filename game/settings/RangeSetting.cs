using System.Globalization;

namespace Zorvanta.Game.Settings;

/// <summary>A number between bounds, moved in steps on the settings screen; stored as a float.</summary>
public sealed class RangeSetting : Setting
{
    private readonly Func<float, string> _format;

    public RangeSetting(string key, SettingGroup group, string label, float defaultValue, float min, float max, float step, Func<float, string> format)
        : base(key, group, label)
    {
        if (!(min <= defaultValue && defaultValue <= max) || !(step > 0)) throw new ArgumentException($"{key}: default outside {min}..{max} or no step");
        Default = defaultValue;
        Min = min;
        Max = max;
        Step = step;
        _format = format;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public float Step { get; }

    public bool Accepts(float v) => float.IsFinite(v) && v >= Min - Step * 1e-3f && v <= Max + Step * 1e-3f;

    /// <summary>Clamped to the bounds and put on a step, so 0.1 + 0.2 shows as 0.3.</summary>
    public float Snap(float v)
    {
        if (!float.IsFinite(v)) return Default;
        v = Math.Clamp(v, Min, Max);
        float steps = MathF.Round((v - Min) / Step);
        return Math.Clamp(MathF.Round((Min + steps * Step) * 10000f) / 10000f, Min, Max);
    }

    public string Format(float v) => _format(v);

    public static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}
