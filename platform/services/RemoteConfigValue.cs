using System.Globalization;

namespace Zorvanta.Platform.Services;

/// <summary>
/// One parameter's value, read as the type the caller wants. A value that can't be read as that
/// type throws <see cref="FormatException"/>.
/// </summary>
public readonly struct RemoteConfigValue
{
    private readonly object? _raw;

    internal RemoteConfigValue(string key, object? raw, ValueSource source)
    {
        Key = key;
        _raw = raw;
        Source = source;
    }

    public string Key { get; }
    public ValueSource Source { get; }

    public double DoubleValue => _raw switch
    {
        null => 0,
        double d => d,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => throw new FormatException($"The value of '{Key}' ({Describe()}) is not a number"),
    };

    public string StringValue => _raw switch
    {
        null => "",
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => throw new FormatException($"The value of '{Key}' can't be read as text"),
    };

    public bool BooleanValue => _raw switch
    {
        null => false,
        bool b => b,
        string s when s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1" => true,
        string s when s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0" || s.Length == 0 => false,
        double d when d == 1 => true,
        double d when d == 0 => false,
        _ => throw new FormatException($"The value of '{Key}' ({Describe()}) is not a boolean"),
    };

    private string Describe() => _raw switch
    {
        string s => "\"" + s + "\"",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => "?",
    };

    public override string ToString() => $"{Key} = {StringValue} ({Source})";
}
