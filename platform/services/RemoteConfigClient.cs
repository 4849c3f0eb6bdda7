using System.Text.Json;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Services;

/// <summary>
/// Named parameters with defaults. A fetch reads remote-config.json in the data folder (a JSON
/// object of names to numbers, strings or booleans) and fails when it is missing or malformed;
/// fetched values count only once made active. Every operation completes on the thread pool.
/// </summary>
public sealed class RemoteConfigClient
{
    public const string FileName = "remote-config.json";
    private const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions StrictJson = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 4,
    };

    private readonly object _gate = new();
    private readonly Func<ServiceStandInSettings> _settings;
    private Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private Dictionary<string, object>? _fetched;
    private FetchStatus _status = FetchStatus.NotFetched;
    private string _failureReason = "";
    private DateTimeOffset? _fetchTime;
    private bool _everFetched;
    private int _valueReads;

    private readonly DebugLog? _log;

    internal RemoteConfigClient(string dataFolder, Func<ServiceStandInSettings> settings, DebugLog? log = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _settings = settings;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Registers the defaults (numbers, strings, booleans); the task fails for a value of another type.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var copy = new Dictionary<string, object>(defaults.Count, StringComparer.Ordinal);
        foreach (var (key, value) in defaults) copy.Add(key, value);
        return Task.Run(() =>
        {
            var checkedDefaults = new Dictionary<string, object>(copy.Count, StringComparer.Ordinal);
            foreach (var (key, value) in copy) checkedDefaults[key] = Normalise(key, value);
            lock (_gate) _defaults = checkedDefaults;
        });
    }

    /// <summary>
    /// Fetches unless values fetched less than <paramref name="cacheExpiration"/> ago are still
    /// held. The task fails with <see cref="RemoteConfigFetchException"/> when the fetch fails.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            _status = FetchStatus.Pending;
            _failureReason = "";
        }
        return Task.Run(() =>
        {
            var now = _settings().Time.GetUtcNow();
            lock (_gate)
            {
                if (cacheExpiration > TimeSpan.Zero && _fetchTime is { } last && now - last < cacheExpiration)
                {
                    _status = FetchStatus.Success;
                    return;
                }
            }
            Dictionary<string, object> values;
            try
            {
                values = ReadFile(FilePath);
            }
            catch (RemoteConfigFetchException e)
            {
                lock (_gate)
                {
                    _status = FetchStatus.Failure;
                    _failureReason = e.Message;
                }
                // no file is the usual case on a desktop; a file we can't use is worth a line
                if (DataFiles.Exists(FilePath))
                    _log?.Write($"Remote parameters not fetched: {e.Message}; the values in use stay as they were");
                throw;
            }
            lock (_gate)
            {
                _fetched = values;
                _everFetched = true;
                _fetchTime = now;
                _status = FetchStatus.Success;
            }
        });
    }

    /// <summary>Makes the last fetched values active; answers whether anything changed.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            if (_fetched == null) return false;
            _active = _fetched;
            _fetched = null;
            return true;
        }
    });

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate) return new RemoteConfigInfo(_status, _failureReason, _everFetched ? _fetchTime : null);
        }
    }

    /// <summary>How many values have been asked for so far.</summary>
    public int ValueReadCount => Volatile.Read(ref _valueReads);

    /// <summary>The active value of a parameter, else its default, else zero, empty or false.</summary>
    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _valueReads++;
            if (_active.TryGetValue(key, out var v)) return new RemoteConfigValue(key, v, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out v)) return new RemoteConfigValue(key, v, ValueSource.Default);
            return new RemoteConfigValue(key, null, ValueSource.Static);
        }
    }

    private static object Normalise(string key, object value) => value switch
    {
        bool b => b,
        string s => s,
        double d when double.IsFinite(d) => d,
        float f when float.IsFinite(f) => (double)f,
        int i => (double)i,
        long l => (double)l,
        _ => throw new ArgumentException($"The default of '{key}' is a {value?.GetType().Name ?? "null"}; only numbers, strings and booleans can be defaults"),
    };

    private static double FiniteNumber(JsonProperty p) =>
        p.Value.TryGetDouble(out var d) && double.IsFinite(d)
            ? d
            : throw new RemoteConfigFetchException($"{FileName}: the value of '{p.Name}' ({p.Value.GetRawText()}) is a number too large to use");

    private static Dictionary<string, object> ReadFile(string path)
    {
        if (!DataFiles.Exists(path)) throw new RemoteConfigFetchException($"no {FileName} in the data folder");
        byte[] bytes;
        try
        {
            bytes = DataFiles.ReadRegular(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            throw new RemoteConfigFetchException($"{FileName} {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFetchException($"{FileName} could not be read: {e.Message}");
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, StrictJson);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException($"{FileName} must hold one JSON object of parameter names to values");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                object value = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => FiniteNumber(p),
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new RemoteConfigFetchException(
                        $"{FileName}: the value of '{p.Name}' is {p.Value.ValueKind}; only numbers, strings and booleans are allowed"),
                };
                if (!values.TryAdd(p.Name, value))
                    throw new RemoteConfigFetchException($"{FileName}: the parameter '{p.Name}' is given twice");
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new RemoteConfigFetchException($"{FileName} is not valid JSON: {e.Message}");
        }
    }
}
