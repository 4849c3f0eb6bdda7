using System.Globalization;
using System.Text;
using System.Text.Json;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Services;

/// <summary>
/// Named events, appended as one JSON line each ({"time": ISO-8601 UTC, "name": ...}) to
/// analytics.jsonl in the data folder. Nothing is sent until collection is enabled.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    private const long MaxReadBytes = 64L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Func<ServiceStandInSettings> _settings;
    private readonly DebugLog? _log;
    private bool _enabled;

    internal AnalyticsClient(string dataFolder, Func<ServiceStandInSettings> settings, DebugLog? log)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _settings = settings;
        _log = log;
    }

    public string FilePath { get; }

    public bool IsCollectionEnabled
    {
        get { lock (_gate) return _enabled; }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate) _enabled = enabled;
    }

    /// <summary>Appends the event, unless collection is off. A file that can't be written costs the event and a log line, never the game.</summary>
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (!_enabled) return;
            var line = FormatLine(_settings().Time.GetUtcNow(), name);
            try
            {
                AppendLine(FilePath, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write($"Analytics event '{name}' not written: {e.Message}");
            }
        }
    }

    /// <summary>The events in the file, in order; lines that aren't events (a crash's torn write) are skipped and counted.</summary>
    public IReadOnlyList<AnalyticsEvent> ReadEvents(out int skippedLines)
    {
        lock (_gate) return ReadFile(FilePath, out skippedLines);
    }

    public IReadOnlyList<AnalyticsEvent> ReadEvents() => ReadEvents(out _);

    public static IReadOnlyList<AnalyticsEvent> ReadFile(string path, out int skippedLines)
    {
        skippedLines = 0;
        var events = new List<AnalyticsEvent>();
        if (!File.Exists(path)) return events;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxReadBytes) throw new IOException($"{path} is larger than {MaxReadBytes} bytes");
        using var reader = new StreamReader(stream, new UTF8Encoding(false, false));
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (TryParseLine(line, out var e)) events.Add(e);
            else skippedLines++;
        }
        return events;
    }

    private static bool TryParseLine(string line, out AnalyticsEvent e)
    {
        e = default;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return false;
            if (!DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)) return false;
            e = new AnalyticsEvent(time.ToUniversalTime(), n.GetString()!);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static byte[] FormatLine(DateTimeOffset time, string name)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Each event goes in one write, on a line of its own: when an earlier run died half-way
    // through a line, the new event starts on the next one and the torn line stays alone.
    private static void AppendLine(string path, byte[] line)
    {
        // read and write: a pipe opened so never blocks, and it shows as not seekable
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (!stream.CanSeek) throw new IOException($"{path} is not a regular file");
        bool needsBreak = false;
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            needsBreak = stream.ReadByte() != '\n';
        }
        stream.Seek(0, SeekOrigin.End);
        if (needsBreak)
        {
            var withBreak = new byte[line.Length + 1];
            withBreak[0] = (byte)'\n';
            line.CopyTo(withBreak, 1);
            line = withBreak;
        }
        stream.Write(line);
        stream.Flush(flushToDisk: false);
    }
}
