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
    const long MaxFileBytes = 1 << 20;

    readonly string _path;
    readonly DebugLog _log;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    bool _dirty;

    public Preferences(string path, DebugLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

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

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = e;
        _dirty = true;
    }

    /// <summary>Writes the store now: temporary file first, then it replaces the old one.</summary>
    public void Save()
    {
        var tmp = _path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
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
                fs.Flush(true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences couldn't be saved to {_path}: {ex.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Called by the engine at the end of each frame, so a change is never lost for long.</summary>
    public void SaveIfChanged()
    {
        if (_dirty) Save();
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxFileBytes) throw new FormatException("the file is too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{p.Name}' is not an entry");
                var props = p.Value.EnumerateObject().ToArray();
                if (props.Length != 1) throw new FormatException($"'{p.Name}' must hold exactly one value");
                var v = props[0];
                read[p.Name] = v.Name switch
                {
                    "int" => new Entry(Kind.Int, v.Value.GetInt32(), 0, null),
                    "float" => new Entry(Kind.Float, 0, v.Value.GetSingle(), null),
                    "string" => new Entry(Kind.String, 0, 0, v.Value.GetString() ?? ""),
                    _ => throw new FormatException($"'{p.Name}' has an unknown kind '{v.Name}'"),
                };
            }
            foreach (var (k, e) in read) _entries[k] = e;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException)
        {
            var aside = _path + ".corrupt";
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception mv) when (mv is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            _log.Write($"Preferences file couldn't be read ({ex.Message}); set aside as {aside}, starting empty");
            _entries.Clear();
        }
    }

    public override string ToString() => string.Join(", ", _entries.Select(kv => kv.Key + "=" + kv.Value.Kind switch
    {
        Kind.Int => kv.Value.Int.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.Float.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.String,
    }));

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
