using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Race;

/// <summary>
/// The ghost files in the data folder, "ghosts/Level1.ghost". A file that can't be used is left
/// alone with one line in the debug log; the next best run replaces it.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";

    public static string PathFor(World world, string level) =>
        Path.Combine(world.DataFolder, FolderName, level + ".ghost");

    /// <summary>The level's ghost, or null (with one log line) when there is none that can be used.</summary>
    public static GhostRun? Load(World world, string level)
    {
        if (!GhostFile.IsUsableLevelName(level)) return null;
        var path = PathFor(world, level);
        // a write killed half way leaves its temporary file; the ghost itself is whole either way
        DataFiles.RemoveStaleTempFiles(path, TimeSpan.FromHours(1));
        try
        {
            if (!DataFiles.Exists(path))
            {
                world.Log.Write($"Ghost of {level}: none yet");
                return null;
            }
            return GhostFile.Decode(DataFiles.ReadRegular(path, GhostFile.MaxBytes), level);
        }
        catch (Exception e) when (e is GhostFileException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            world.Log.Write($"Ghost of {level} not used: {FolderName}/{level}.ghost {Why(e)}");
            return null;
        }
    }

    private static string Why(Exception e) => e switch
    {
        GhostFileException or InvalidDataException => e.Message,
        _ => "can't be read (" + e.Message + ")",
    };

    /// <summary>Writes the run as the level's ghost, whole or not at all; a failure is logged and play goes on.</summary>
    public static bool Save(World world, GhostRun run)
    {
        try
        {
            var path = PathFor(world, run.Level);
            var bytes = GhostFile.Encode(run);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DataFiles.WriteAtomic(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Write($"Ghost of {run.Level} couldn't be saved: {e.Message}");
            return false;
        }
    }
}
