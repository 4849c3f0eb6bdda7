using System.Text;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// The debug log: fixed lines without levels or timestamps, to standard error and to a log file
/// in the data folder. The last lines are also kept in memory so tests can read them.
/// Writing a line never throws: when the file can't be written (a full disk, a folder that went
/// away) the log goes on in memory and on the console.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "debug.log";

    /// <summary>The previous run's log is kept under this suffix rather than truncated.</summary>
    public const string PreviousRunSuffix = ".old";

    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    // room kept past the limit for the line that says so and for a fatal error
    private const long ReserveBytes = 64 * 1024;
    private const int KeptLines = 2000;

    private readonly Queue<string> _recent = new();
    private byte[] _lineBytes = new byte[256];
    private readonly object _gate = new();
    private readonly string _fileDescription;
    private readonly long _maxFileBytes;
    private Stream? _file;
    private long _fileBytes;
    private bool _capped;
    private bool _fileFailed;

    /// <param name="logFilePath">The log file, or null for memory and console only. An earlier
    /// file there is kept as <see cref="PreviousRunSuffix"/>.</param>
    public DebugLog(string? logFilePath, bool echoToStandardError = true, long maxFileBytes = DefaultMaxFileBytes)
    {
        EchoToStandardError = echoToStandardError;
        _maxFileBytes = maxFileBytes;
        _fileDescription = logFilePath ?? "";
        if (logFilePath == null) return;
        try
        {
            _file = OpenFresh(logFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            FileFailed(e);
        }
    }

    private DebugLog(Stream file, bool echoToStandardError, long maxFileBytes)
    {
        EchoToStandardError = echoToStandardError;
        _maxFileBytes = maxFileBytes;
        _fileDescription = "the log stream";
        _file = file;
    }

    /// <summary>A log on a stream the caller opened (tests hand it one that fails).</summary>
    public static DebugLog OnStream(Stream file, bool echoToStandardError = true, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new DebugLog(file, echoToStandardError, maxFileBytes);
    }

    public bool EchoToStandardError { get; set; }

    /// <summary>Whether lines still reach the log file.</summary>
    public bool IsWritingFile
    {
        get { lock (_gate) return _file != null && !_capped; }
    }

    /// <summary>Writes one line. Safe from any thread: the remote-config chain logs from the thread pool.</summary>
    public void Write(string line) => Write(line, fatal: false);

    /// <summary>
    /// Writes the line of an error that ends the run: also past the size limit, and to the console
    /// whatever the echo setting, since nothing comes after it.
    /// </summary>
    public void WriteFatal(string line) => Write(line, fatal: true);

    private void Write(string line, bool fatal)
    {
        line ??= "";
        lock (_gate)
        {
            Remember(line);
            bool echoed = fatal || EchoToStandardError || _fileFailed || _capped;
            if (echoed) ToConsole(line);
            if (_file == null) return;
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (!fatal && _fileBytes + bytes > _maxFileBytes)
            {
                if (_capped) return;
                _capped = true;
                var notice = $"The debug log reached its limit of {_maxFileBytes} bytes; later lines go to the console only";
                Remember(notice);
                if (!echoed) ToConsole(line);
                ToConsole(notice);
                ToFile(notice);
                return;
            }
            if (fatal && _fileBytes + bytes > _maxFileBytes + ReserveBytes) return;
            // the line that found the disk full goes to the console with the notice
            if (!ToFile(line) && !echoed) ToConsole(line);
        }
    }

    private void Remember(string line)
    {
        _recent.Enqueue(line);
        while (_recent.Count > KeptLines) _recent.Dequeue();
    }

    private bool ToFile(string line)
    {
        try
        {
            // one buffer for every line: a level logs a fixed line on every step of some contacts
            int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            if (_lineBytes.Length < needed) _lineBytes = new byte[Math.Max(needed, _lineBytes.Length * 2)];
            int count = Encoding.UTF8.GetBytes(line, 0, line.Length, _lineBytes, 0);
            _lineBytes[count++] = (byte)'\n';
            _file!.Write(_lineBytes, 0, count);
            _file.Flush();
            _fileBytes += count;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            try { _file?.Dispose(); }
            catch (Exception) { }
            _file = null;
            FileFailed(e);
            return false;
        }
    }

    private void FileFailed(Exception e)
    {
        _fileFailed = true;
        var notice = $"The debug log can't be written to {_fileDescription} ({e.Message}); it goes on in memory and on the console";
        Remember(notice);
        ToConsole(notice);
    }

    private static void ToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { } // a closed or full standard error must not stop the game either
    }

    private static Stream OpenFresh(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (DataFiles.Exists(path) && DataFiles.MoveAside(path, PreviousRunSuffix) == null)
            File.Delete(path);
        // a new file: whatever had the name (a pipe would block the open) is gone by now
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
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
            try { _file?.Dispose(); }
            catch (Exception) { }
            _file = null;
        }
    }
}
