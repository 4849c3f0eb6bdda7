using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Progress;

/// <summary>
/// The save file on disk with the two files that keep progress from being lost: a backup of the
/// last good save, written before each replace, and the copy of a save that could not be read,
/// kept beside it before the first save that would overwrite it.
/// </summary>
public sealed class SaveSlot
{
    public const string BackupSuffix = ".bak";
    public const string RejectedSuffix = ".corrupt";

    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly DebugLog _log;
    private string? _lastBackupError;

    public SaveSlot(string path, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string RejectedPath => FilePath + RejectedSuffix;

    private string Name => Path.GetFileName(FilePath);

    /// <summary>
    /// The saved progress, or null when there is no save file. When the file can't be read but
    /// its backup can, the backup's progress, and the log says so.
    /// </summary>
    /// <exception cref="SaveFileException">Neither the file nor its backup reads.</exception>
    public playerData? Load()
    {
        DataFiles.RemoveStaleTempFiles(FilePath, StaleTempAge);
        DataFiles.RemoveStaleTempFiles(BackupPath, StaleTempAge);
        if (!DataFiles.Exists(FilePath)) return null;
        try
        {
            return SaveFileFormat.ReadFile(FilePath);
        }
        catch (SaveFileException e)
        {
            if (!DataFiles.Exists(BackupPath))
            {
                _log.Write($"{Name} couldn't be read ({e.Message}) and there is no backup; " +
                    $"it stays as it is until the next save, which keeps it as {Name}{RejectedSuffix}");
                throw;
            }
            try
            {
                var d = SaveFileFormat.ReadFile(BackupPath);
                _log.Write($"{Name} couldn't be read ({e.Message}); loaded the backup {Name}{BackupSuffix} instead, " +
                    $"and the next save keeps the unreadable file as {Name}{RejectedSuffix}");
                return d;
            }
            catch (SaveFileException backupError)
            {
                _log.Write($"{Name} couldn't be read ({e.Message}), nor its backup {Name}{BackupSuffix} ({backupError.Message}); " +
                    $"the next save keeps the unreadable file as {Name}{RejectedSuffix}");
                throw;
            }
        }
    }

    /// <summary>
    /// Writes the progress. The file it replaces becomes the backup when it reads, and is kept as
    /// the rejected copy when it doesn't.
    /// </summary>
    /// <exception cref="IOException">The save file could not be written; the old one is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The save file may not be written.</exception>
    public void Save(playerData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var bytes = SaveFileFormat.Write(d);
        if (DataFiles.Exists(FilePath)) KeepPrevious();
        DataFiles.WriteAtomic(FilePath, bytes);
    }

    private void KeepPrevious()
    {
        byte[]? current = null;
        try
        {
            current = SaveFileFormat.ReadFileBytes(FilePath);
            SaveFileFormat.Read(current);
        }
        catch (SaveFileException e)
        {
            SetRejectedAside(current, e.Message);
            return;
        }

        try
        {
            if (!SameAsBackup(current)) DataFiles.WriteAtomic(BackupPath, current);
            _lastBackupError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the save itself matters more than its backup: go on, and say so once
            var kind = $"{e.GetType().Name} {e.HResult}";
            if (kind != _lastBackupError)
                _log.Write($"The backup {Name}{BackupSuffix} couldn't be written: {e.Message}");
            _lastBackupError = kind;
        }
    }

    private void SetRejectedAside(byte[]? current, string reason)
    {
        string? kept = null;
        if (current != null)
        {
            // a copy, so that the save file itself is never missing, even for a moment
            try
            {
                DataFiles.WriteAtomic(RejectedPath, current);
                kept = RejectedPath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        else
        {
            kept = DataFiles.MoveAside(FilePath, RejectedSuffix);
        }
        _log.Write(kept != null
            ? $"{Name} couldn't be read ({reason}); kept it as {Path.GetFileName(kept)} before saving over it"
            : $"{Name} couldn't be read ({reason}) and couldn't be kept as {Name}{RejectedSuffix}; saving over it");
    }

    private bool SameAsBackup(byte[] current)
    {
        try
        {
            return DataFiles.Exists(BackupPath) && SaveFileFormat.ReadFileBytes(BackupPath).AsSpan().SequenceEqual(current);
        }
        catch (SaveFileException)
        {
            return false;
        }
    }
}
