using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// How scene files spell meshes and materials. Alike spellings give the same shared instance, as
/// one asset would.
/// <code>
/// "mesh": "box"                       box, wedge (or ramp), cylinder, sphere, plane, blade, arch, track, chevron
/// "mesh": {"kind": "track", "length": 20, "width": 8, "bend": 15}
/// "materials": ["#3366FF", {"color": "#FFCC00", "color2": "#303030", "texture": "arrows", "scale": [4, 1], "emissive": true}]
/// "materials": ["asphalt", "rail"]   named materials, defined once in scenes/materials.json
/// "rect": [0, 0.14, 1, 1]
/// </code>
/// Unknown kinds, keys and textures are errors.
/// </summary>
public sealed class RenderJson
{
    private static readonly Dictionary<string, string[]> MeshKeys = new(StringComparer.Ordinal)
    {
        ["box"] = ["size"],
        ["wedge"] = [],
        ["ramp"] = [],
        ["cylinder"] = ["segments"],
        ["sphere"] = ["segments", "rings"],
        ["plane"] = ["subdivisions"],
        ["blade"] = ["teeth", "thickness"],
        ["arch"] = ["width", "height", "thickness"],
        ["track"] = ["length", "width", "bend", "rise", "thickness", "rail", "railWidth"],
        ["chevron"] = ["thickness"],
    };

    private static readonly string[] MaterialKeys = ["name", "color", "color2", "texture", "scale", "offset", "emissive"];

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private Dictionary<string, Material>? _named;

    /// <summary>The file of named materials: <c>{"materials": {"asphalt": {...}, ...}}</c>; read when a name is first asked for.</summary>
    public string? NamedMaterialsFile { get; set; }

    /// <summary>Every mesh the scene files have spelled so far, drawn or not yet.</summary>
    public IEnumerable<Mesh> Meshes => _meshes.Values;

    /// <summary>Every material the scene files have spelled so far, drawn or not yet.</summary>
    public IEnumerable<Material> Materials => _materials.Values;

    /// <summary>The texture names scene files use: the kinds in lower case.</summary>
    public static string TextureName(TextureKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParseTexture(string name, out TextureKind kind)
    {
        foreach (var k in Enum.GetValues<TextureKind>())
            if (string.Equals(TextureName(k), name, StringComparison.Ordinal)) { kind = k; return true; }
        kind = TextureKind.None;
        return false;
    }

    public Mesh ReadMesh(JsonElement e)
    {
        string kind;
        if (e.ValueKind == JsonValueKind.String)
        {
            kind = e.GetString()!;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
                throw new FormatException("a mesh is a name like \"box\" or an object with a \"kind\"");
            kind = k.GetString()!;
        }
        else
        {
            throw new FormatException("a mesh is a name like \"box\" or an object with a \"kind\"");
        }

        if (!MeshKeys.TryGetValue(kind, out var allowed))
            throw new FormatException($"unknown mesh kind '{kind}' (known: {string.Join(", ", MeshKeys.Keys)})");

        var p = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.Name == "kind") continue;
                if (Array.IndexOf(allowed, prop.Name) < 0)
                {
                    throw new FormatException(allowed.Length == 0
                        ? $"mesh kind '{kind}' takes no settings, not '{prop.Name}'"
                        : $"mesh kind '{kind}' takes {string.Join(", ", allowed)}; not '{prop.Name}'");
                }

                p[prop.Name] = prop.Value;
            }
        }

        // the key is what the mesh is made from, so that alike spellings share one mesh
        var key = new StringBuilder(kind);
        foreach (var name in allowed)
            if (p.TryGetValue(name, out var v)) key.Append('|').Append(name).Append('=').Append(v.GetRawText());
        var k2 = key.ToString();
        if (_meshes.TryGetValue(k2, out var cached)) return cached;

        var mesh = kind switch
        {
            "box" => p.ContainsKey("size") ? MeshFactory.Box(Positive(Vec3(p["size"], "size"), "size")) : MeshFactory.Box(),
            "wedge" or "ramp" => MeshFactory.Wedge(),
            "cylinder" => MeshFactory.Cylinder(Int(p, "segments", 24, 3, 256)),
            "sphere" => MeshFactory.Sphere(Int(p, "segments", 24, 3, 256), Int(p, "rings", 16, 2, 256)),
            "plane" => MeshFactory.Plane(Int(p, "subdivisions", 1, 1, 128)),
            "blade" => MeshFactory.Blade(Int(p, "teeth", 12, 3, 64), Float(p, "thickness", 0.06f, 0.001f, 1f)),
            "chevron" => MeshFactory.Chevron(Float(p, "thickness", 0.4f, 0.05f, 0.95f)),
            "arch" => MeshFactory.Arch(Float(p, "width", 10f, 0.01f, 1000f), Float(p, "height", 5f, 0.01f, 1000f), Float(p, "thickness", 0.6f, 0.01f, 100f)),
            _ => MeshFactory.Track(
                Float(p, "length", 10f, 0.01f, 10000f), Float(p, "width", 8f, 0.01f, 1000f),
                Float(p, "bend", 0f, -360f, 360f), Float(p, "rise", 0f, -10000f, 10000f),
                Float(p, "thickness", 0.6f, 0.01f, 100f), Float(p, "rail", 0.5f, 0f, 100f), Float(p, "railWidth", 0.3f, 0f, 100f)),
        };
        _meshes[k2] = mesh;
        return mesh;
    }

    public Material ReadMaterial(JsonElement e)
    {
        var name = "material";
        var color = Color.White;
        Color? second = null;
        var texture = TextureKind.None;
        var scale = Vector2.One;
        var offset = Vector2.Zero;
        bool emissive = false;
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (!text.StartsWith('#')) return Named(text);
            color = Color.Parse(text);
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in e.EnumerateObject())
            {
                var v = prop.Value;
                switch (prop.Name)
                {
                    case "name": name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("a material's \"name\" is a string"); break;
                    case "color": color = ReadColor(v); break;
                    case "color2": second = ReadColor(v); break;
                    case "texture":
                        var t = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("a material's \"texture\" is a name");
                        if (!TryParseTexture(t, out texture))
                            throw new FormatException($"unknown texture '{t}' (known: {string.Join(", ", Enum.GetValues<TextureKind>().Select(TextureName))})");
                        break;
                    case "scale": scale = Vec2(v, "scale"); break;
                    case "offset": offset = Vec2(v, "offset"); break;
                    case "emissive": emissive = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException("a material's \"emissive\" is true or false"); break;
                    default: throw new FormatException($"a material takes {string.Join(", ", MaterialKeys)}; not '{prop.Name}'");
                }
            }
        }
        else
        {
            throw new FormatException("a material is a colour like \"#3366FF\" or an object of color, texture, scale, offset, emissive");
        }

        var key = string.Create(CultureInfo.InvariantCulture,
            $"{name}|{color.R:R},{color.G:R},{color.B:R},{color.A:R}|{second}|{texture}|{scale.X:R},{scale.Y:R}|{offset.X:R},{offset.Y:R}|{emissive}");
        if (_materials.TryGetValue(key, out var cached)) return cached;
        var m = new Material(color, texture)
        {
            Name = name,
            SecondColor = second,
            MainTextureScale = scale,
            MainTextureOffset = offset,
            Emissive = emissive,
        };
        _materials[key] = m;
        return m;
    }

    /// <summary>A material defined once by name, shared by everything that names it.</summary>
    public Material Named(string name)
    {
        _named ??= ReadNamed();
        if (_named.TryGetValue(name, out var m)) return m;
        throw new FormatException(_named.Count == 0
            ? $"no material named '{name}': {NamedMaterialsFile ?? "no file of named materials"} defines none"
            : $"no material named '{name}' (named: {string.Join(", ", _named.Keys.Order(StringComparer.Ordinal))})");
    }

    private Dictionary<string, Material> ReadNamed()
    {
        var named = new Dictionary<string, Material>(StringComparer.Ordinal);
        var path = NamedMaterialsFile;
        if (path == null || !File.Exists(path)) return named;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{path}: not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("materials", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{path}: expected {{\"materials\": {{NAME: material, ...}}}}");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("materials" or "comment")) throw new FormatException($"{path}: unknown entry '{p.Name}'");
            foreach (var p in list.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}: '{p.Name}' is a material object (color, texture ...)");
                try
                {
                    var m = ReadMaterial(p.Value);
                    if (m.Name == "material") m.Name = p.Name;
                    named[p.Name] = m;
                }
                catch (FormatException e) { throw new FormatException($"{path}: '{p.Name}': {e.Message}", e); }
            }
        }
        return named;
    }

    public static ViewportRect ReadRect(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4)
            throw new FormatException("a viewport rectangle is [x, y, width, height] in fractions of the screen, y from the bottom");
        var r = new ViewportRect(Num(e[0]), Num(e[1]), Num(e[2]), Num(e[3]));
        if (r.Width < 0 || r.Height < 0) throw new FormatException("a viewport rectangle can't have a negative size");
        return r;
    }

    private static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return Color.Parse(v.GetString()!);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
            return new Color(Num(v[0]), Num(v[1]), Num(v[2]), v.GetArrayLength() == 4 ? Num(v[3]) : 1f);
        throw new FormatException("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    private static float Num(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a number, not {v.GetRawText()}");
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new FormatException($"{v.GetRawText()} is not a usable number");
        return f;
    }

    private static Vector2 Vec2(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException($"\"{what}\" is [u, v]");
        return new Vector2(Num(v[0]), Num(v[1]));
    }

    private static Vector3 Vec3(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"\"{what}\" is [x, y, z]");
        return new Vector3(Num(v[0]), Num(v[1]), Num(v[2]));
    }

    private static Vector3 Positive(Vector3 v, string what) =>
        v.X > 0 && v.Y > 0 && v.Z > 0 ? v : throw new FormatException($"\"{what}\" needs sizes above 0");

    private static int Int(Dictionary<string, JsonElement> p, string name, int fallback, int min, int max)
    {
        if (!p.TryGetValue(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new FormatException($"\"{name}\" is a whole number");
        if (i < min || i > max) throw new FormatException($"\"{name}\" is {i}; it must be from {min} to {max}");
        return i;
    }

    private static float Float(Dictionary<string, JsonElement> p, string name, float fallback, float min, float max)
    {
        if (!p.TryGetValue(name, out var v)) return fallback;
        float f = Num(v);
        if (f < min || f > max) throw new FormatException($"\"{name}\" is {f.ToString(CultureInfo.InvariantCulture)}; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }
}
