namespace Zorvanta.Platform.Engine;

/// <summary>A scene or template file that the strict loader refused: it names the file, the object and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string objectPath, string? field, string problem, Exception? inner = null)
        : base($"{file}: {(objectPath.Length == 0 ? "(top)" : objectPath)}{(field == null ? "" : ": " + field)}: {problem}", inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string? Field { get; }
}
