using System.Globalization;
using System.Text.Json;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings. One JSON file in the data folder,
/// written atomically; a file that can't be read is set aside as *.corrupt and the store starts empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const int MaxFileBytes = 1 << 20;
    private const double FirstRetryPause = 1;
    private const double MaxRetryPause = 60;

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Func<double> _clock;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    private int _failedSaves;
    private string? _lastSaveError;
    private double _retryAt = double.NegativeInfinity;

    /// <param name="clock">Seconds of real time, for the pause between failed saves; the engine
    /// passes its own clock.</param>
    public Preferences(string path, DebugLog log, Func<double>? clock = null)
    {
        _path = path;
        _log = log;
        _clock = clock ?? StopwatchSeconds;
        Load();
    }

    private static double StopwatchSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Failed saves since the last one that worked.</summary>
    public int FailedSaves => _failedSaves;

    public string FilePath => _path;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a float; infinity or NaN is refused with a log line and the key keeps its value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Write($"Preferences: '{key}' not set to {value.ToString(CultureInfo.InvariantCulture)}: a float must be a finite number");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _dirty = true;
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = e;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store now: temporary file first, then it replaces the old one. A failure is
    /// logged once per distinct error and retried later with a growing pause.
    /// </summary>
    public void Save()
    {
        try
        {
            DataFiles.WriteAtomic(_path, Serialise());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailed(ex);
            return;
        }
        _dirty = false;
        if (_failedSaves > 0)
            _log.Write($"Preferences saved to {_path} again after {_failedSaves} failed attempts");
        _failedSaves = 0;
        _lastSaveError = null;
        _retryAt = double.NegativeInfinity;
    }

    private void SaveFailed(Exception ex)
    {
        _failedSaves++;
        double pause = Math.Min(MaxRetryPause, FirstRetryPause * Math.Pow(2, Math.Min(_failedSaves - 1, 16)));
        _retryAt = _clock() + pause;
        // each try has a temporary file of its own, whose name is in the message: compare kinds
        var kind = $"{ex.GetType().Name} {ex.HResult}";
        if (kind == _lastSaveError) return;
        _lastSaveError = kind;
        _log.Write($"Preferences couldn't be saved to {_path}: {ex.Message} (trying again from time to time)");
    }

    /// <summary>
    /// Called by the engine at the end of each frame, so a change is never lost for long; after a
    /// failed save it waits before the next try.
    /// </summary>
    public void SaveIfChanged(bool evenWhileWaiting = false)
    {
        if (_dirty && (evenWhileWaiting || _clock() >= _retryAt)) Save();
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _entries)
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float: w.WriteNumber("float", e.Float); break;
                    default: w.WriteString("string", e.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!DataFiles.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(DataFiles.ReadRegular(_path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var dropped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{p.Name}' is not an entry");
                var props = p.Value.EnumerateObject().ToArray();
                if (props.Length != 1) throw new FormatException($"'{p.Name}' must hold exactly one value");
                var v = props[0];
                switch (v.Name)
                {
                    case "int":
                        read[p.Name] = new Entry(Kind.Int, v.Value.GetInt32(), 0, null);
                        break;
                    case "float":
                        float f = v.Value.GetSingle();
                        // a number beyond float's range reads as infinity, which the writer refuses
                        if (float.IsFinite(f)) read[p.Name] = new Entry(Kind.Float, 0, f, null);
                        else dropped.Add($"'{p.Name}' ({v.Value.GetRawText()})");
                        break;
                    case "string":
                        read[p.Name] = new Entry(Kind.String, 0, 0, v.Value.GetString() ?? "");
                        break;
                    default:
                        throw new FormatException($"'{p.Name}' has an unknown kind '{v.Name}'");
                }
            }
            foreach (var (k, e) in read) _entries[k] = e;
            if (dropped.Count > 0)
            {
                _log.Write($"Preferences in {_path}: dropped {string.Join(", ", dropped)}: a float must be a finite number");
                _dirty = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var reason = ex is InvalidDataException ? "the file " + ex.Message : ex.Message;
            var aside = DataFiles.MoveAside(_path, ".corrupt") ?? "(could not be moved)";
            _log.Write($"Preferences file couldn't be read ({reason}); set aside as {aside}, starting empty");
            _entries.Clear();
        }
    }

    public override string ToString() => string.Join(", ", _entries.Select(kv => kv.Key + "=" + kv.Value.Kind switch
    {
        Kind.Int => kv.Value.Int.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.Float.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.String,
    }));

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
