namespace Zorvanta.Platform.Engine;

/// <summary>
/// Reading and writing the small files of the data folder so that a hostile or broken folder
/// can't hang the game, and a crash or a second copy of the game never leaves a torn file.
/// </summary>
public static class DataFiles
{
    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes.
    /// </summary>
    /// <exception cref="InvalidDataException">The entry is a folder, empty, too large, or not a regular
    /// file; the message completes a sentence that starts with the file's name.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadRegular(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("there is no such file", path);
        // a link's own length says nothing about what it points at
        if (info.LinkTarget != null)
        {
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo { Exists: true } target)
                throw new InvalidDataException("is a link to nothing readable");
            info = target;
        }
        // Pipes, sockets and devices report no length: refusing an empty entry before opening it
        // keeps a pipe from blocking the open for good.
        long length = info.Length;
        if (length == 0) throw new InvalidDataException("is empty or not a regular file");
        if (length > maxBytes) throw new InvalidDataException($"is larger than the {maxBytes} bytes allowed ({length} bytes)");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        if (!stream.CanSeek || stream.Length == 0) throw new InvalidDataException("is not a regular file");
        // the file may have grown since it was measured: read at most one byte past the limit
        var buffer = new byte[Math.Min(maxBytes + 1L, length + 1)];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new InvalidDataException($"is larger than the {maxBytes} bytes allowed");
        if (total == 0) throw new InvalidDataException("is empty");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that the old file stays whole
    /// until the new one is on disk. Each write has a temporary file of its own, so two writers
    /// (or two copies of the game) never share or delete each other's.
    /// </summary>
    /// <param name="beforeReplace">Test seam: called with the temporary file's path just before the replace.</param>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string tempPath = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(tempPath);
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>A temporary name beside <paramref name="path"/> that no other write uses.</summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";

    /// <summary>Whether <paramref name="name"/> is one of the temporary files of <paramref name="fileName"/>'s writes.</summary>
    public static bool IsTempFileOf(string name, string fileName) =>
        name.StartsWith(fileName + ".", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> that a killed write left behind. Only
    /// old ones go: a write that is still running (another copy of the game's) takes milliseconds.
    /// </summary>
    public static void RemoveStaleTempFiles(string path, TimeSpan olderThan)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder == null || !Directory.Exists(folder)) return;
            var name = Path.GetFileName(path);
            var before = DateTime.UtcNow - olderThan;
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*.tmp"))
            {
                if (!IsTempFileOf(Path.GetFileName(file), name)) continue;
                if (File.GetLastWriteTimeUtc(file) < before) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // tidying up is a courtesy; a folder we can't list is reported by the reads and writes
        }
    }

    /// <summary>
    /// Moves a file or folder out of the way to <paramref name="path"/> + <paramref name="suffix"/>,
    /// replacing an earlier one set aside there. Answers where it went, or null when it couldn't be moved.
    /// </summary>
    public static string? MoveAside(string path, string suffix)
    {
        string aside = path + suffix;
        try
        {
            if (Directory.Exists(path))
            {
                if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
                else if (File.Exists(aside)) File.Delete(aside);
                Directory.Move(path, aside);
            }
            else
            {
                if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
                File.Move(path, aside, overwrite: true);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether anything (a file, a folder, a pipe ...) has that name.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
