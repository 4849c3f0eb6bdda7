namespace Zorvanta.Platform.Engine;

/// <summary>
/// A data folder held by one copy of the game for its whole run: a second copy on the same
/// folder would overwrite the first one's saves with its own older progress. The lock goes with
/// the process, also when it is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "zorvanta.lock";

    private readonly FileStream _lock;

    private DataFolderLock(string folder, FileStream lockFile)
    {
        Folder = folder;
        _lock = lockFile;
    }

    public string Folder { get; }

    /// <summary>Makes the folder where needed and takes it for this process.</summary>
    /// <exception cref="DataFolderException">The folder can't be used; the message says why and what to do.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        const string Fix = "set ZORVANTA_DATA_DIR to the folder the game should keep its saves in";
        if (File.Exists(full))
            throw new DataFolderException(full, $"The data folder {full} is a file, not a folder. Move or rename that file, or {Fix}.");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException(full, $"The data folder {full} can't be made ({e.Message}). Make it by hand, or {Fix}.", e);
        }

        var path = Path.Combine(full, LockFileName);
        try
        {
            // FileShare.None is an exclusive lock: flock on Unix, the file system's own on Windows
            var lockFile = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // who holds it, for a person looking at the folder
                lockFile.SetLength(0);
                lockFile.Write(System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n"));
                lockFile.Flush();
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                // the lock holds without the note (a pipe or a device in the lock file's place)
            }
            return new DataFolderLock(full, lockFile);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderException(full,
                $"Another copy of Zorvanta is already running on the data folder {full}. Close it first, or set ZORVANTA_DATA_DIR to another folder for this copy.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, $"The data folder {full} can't be used: {path} can't be opened ({e.Message}). Check the folder's permissions, or {Fix}.", e);
        }
    }

    // EAGAIN from flock on Unix; a sharing or lock violation on Windows
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose() => _lock.Dispose();
}
