namespace Zorvanta.Platform.Engine;

/// <summary>
/// The debug log: fixed lines without levels or timestamps, to standard error and to a log file
/// in the data folder. The last lines are also kept in memory so tests can read them.
/// </summary>
public sealed class DebugLog : IDisposable
{
    const int KeptLines = 2000;
    readonly Queue<string> _recent = new();
    readonly object _gate = new();
    StreamWriter? _file;

    public DebugLog(string? logFilePath, bool echoToStandardError = true)
    {
        EchoToStandardError = echoToStandardError;
        if (logFilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFilePath)!);
            _file = new StreamWriter(new FileStream(logFilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException) { _file = null; }
        catch (UnauthorizedAccessException) { _file = null; }
    }

    public bool EchoToStandardError { get; set; }

    /// <summary>Writes one line. Safe from any thread: the remote-config chain logs from the thread pool.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeptLines) _recent.Dequeue();
            if (EchoToStandardError) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public int Count(string line)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var l in _recent) if (l == line) n++;
            return n;
        }
    }

    public bool Contains(string line) => Count(line) > 0;

    public void Clear()
    {
        lock (_gate) _recent.Clear();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
