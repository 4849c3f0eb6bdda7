/*
 * Finds, reads and caches scene and template definitions as JSON; building objects from them is
 * left to SceneLoader. The constructor reads the build order once, and Scene and Template then
 * load a file on first request and keep it, so later changes on disk go unnoticed by this
 * instance. Only the outer shape of a file is checked here, and faults surface as a
 * SceneFileException naming the path. Names pass IsName before they become part of a path that is
 * opened.
 */
using System.Text.Json;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// The game's scenes and templates on disk: scenes/NAME.json, scenes/templates/NAME.json, and
/// scenes/build.json listing the scene names in build order (their indices).
/// </summary>
public sealed class SceneLibrary
{
    private readonly string _folder;
    private readonly List<string> _order = new();
    private readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal SceneLibrary(string folder, World world)
    {
        _folder = folder;
        var build = Path.Combine(folder, "build.json");
        // Without build.json the build order is simply empty; a file that exists but has the wrong
        // shape is an error.
        if (File.Exists(build))
        {
            var root = Parse(build);
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(build, "", "scenes", "expected a list of scene names");
            int i = 0;
            foreach (var s in list.EnumerateArray())
            {
                // GetString throws on a number or an object, so those become null, which IsName
                // refuses with the entry's index in the message.
                var name = s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                if (!IsName(name)) throw new SceneFileException(build, "", $"scenes[{i}]", $"a scene name (letters, digits, '_' and '-'), not {s.GetRawText()}");
                _order.Add(name!);
                i++;
            }
        }
    }

    public string Folder => _folder;

    public IReadOnlyList<string> BuildOrder => _order;

    /// <summary>
    /// A listed name counts without a look at the disk. The names build and materials are kept out
    /// of the file test because their files in this folder are not scenes.
    /// </summary>
    public bool Has(string name) => IsName(name) && (_order.Contains(name) || (name is not ("build" or "materials") && File.Exists(ScenePath(name))));

    /// <summary>
    /// Whether <paramref name="name"/> can name a scene or template: letters, digits, '_' and
    /// '-' only, so that no name reaches a file outside the scenes folder.
    /// </summary>
    public static bool IsName(string? name)
    {
        // Runs before any path is made. The limit of 100 characters is inclusive, and only ASCII
        // letters and digits pass, so a dot or a slash is refused.
        if (string.IsNullOrEmpty(name) || name.Length > 100) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>
    /// Gives -1 for a name outside the build order, and NameAt answers such an index with null.
    /// </summary>
    public int IndexOf(string name) => _order.IndexOf(name);

    public string? NameAt(int index) => index >= 0 && index < _order.Count ? _order[index] : null;

    public IEnumerable<string> TemplateNames()
    {
        var dir = Path.Combine(_folder, "templates");
        if (!Directory.Exists(dir)) return [];
        // Sorted because GetFiles promises no order.
        return Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal);
    }

    public IEnumerable<string> SceneNames() =>
        Directory.GetFiles(_folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(n => n is not ("build" or "materials")).Order(StringComparer.Ordinal);

    private string ScenePath(string name) => Path.Combine(_folder, name + ".json");

    internal SceneFile Scene(string name)
    {
        // Only names that passed the checks below are ever stored, so a hit needs no further test.
        // A failed load stores nothing and is tried again on the next call.
        if (_scenes.TryGetValue(name, out var s)) return s;
        if (!IsName(name)) throw new SceneFileException(_folder, "", null, $"'{name}' is not a scene name (letters, digits, '_' and '-')");
        var path = ScenePath(name);
        if (!File.Exists(path)) throw new SceneFileException(path, "", null, $"scene '{name}' has no file");
        var root = Parse(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(path, "", "objects", "a scene file holds an object with an \"objects\" list");
        // Strict about the top level, so a misspelt entry is an error instead of being silently
        // ignored.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects" && p.Name != "comment")
                throw new SceneFileException(path, "", p.Name, "unknown entry");
        }

        s = new SceneFile(name, path, objects);
        _scenes[name] = s;
        return s;
    }

    public Template Template(string name)
    {
        // Shared by all copies made from this template; the cached value is the definition, not an
        // object.
        if (_templates.TryGetValue(name, out var t)) return t;
        if (!IsName(name)) throw new SceneFileException(Path.Combine(_folder, "templates"), "", null, $"'{name}' is not a template name (letters, digits, '_' and '-')");
        var path = Path.Combine(_folder, "templates", name + ".json");
        if (!File.Exists(path)) throw new SceneFileException(path, "", null, $"template '{name}' has no file");
        var root = Parse(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var obj) || obj.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(path, "", "object", "a template file holds an object with one \"object\"");
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "object" && p.Name != "comment")
                throw new SceneFileException(path, "", p.Name, "unknown entry");
        }

        t = new Template(name, path, obj);
        _templates[name] = t;
        return t;
    }

    private static JsonElement Parse(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed on return and its elements with it; Clone gives an element
            // that can be cached beyond that.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneFileException(path, "", null, "not valid JSON: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, "", null, "couldn't be read: " + e.Message, e);
        }
    }
}

/// <summary>
/// Objects is known to be a list, but its entries are first checked when SceneLoader builds them.
/// </summary>
internal sealed record SceneFile(string Name, string Path, JsonElement Objects);
