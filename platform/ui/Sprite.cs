using System.Text;
using System.Text.Json;

namespace Zorvanta.Platform.UI;

/// <summary>
/// A picture an image shows: one of the built-in icons, drawn in white and grey on transparent so
/// that the image's colour tints it. One shared instance per icon.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] ByIcon;
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    static Sprite()
    {
        var icons = Enum.GetValues<SpriteIcon>();
        ByIcon = new Sprite[icons.Length];
        foreach (var icon in icons)
        {
            var s = new Sprite(icon, SnakeCase(icon.ToString()));
            ByIcon[(int)icon] = s;
            ByName[s.Name] = s;
        }
        Names = ByIcon.Select(s => s.Name).ToArray();
    }

    private Sprite(SpriteIcon icon, string name)
    {
        Icon = icon;
        Name = name;
    }

    public SpriteIcon Icon { get; }

    /// <summary>The name scene files use.</summary>
    public string Name { get; }

    /// <summary>Width over height of the picture; every built-in one is square.</summary>
    public float Aspect => 1f;

    /// <summary>Stretched by its border (nine-slice) rather than scaled whole.</summary>
    public bool IsSliced => Icon == SpriteIcon.RoundedPanel;

    public static IReadOnlyList<string> Names { get; }

    public static Sprite Of(SpriteIcon icon) => ByIcon[(int)icon];

    /// <summary>The sprite of that name; an unknown name is a <see cref="FormatException"/> listing the known ones.</summary>
    public static Sprite Named(string name) =>
        ByName.TryGetValue(name, out var s) ? s
            : throw new FormatException($"'{name}' is not a built-in sprite; the sprites are: {string.Join(", ", Names)}");

    /// <summary>The scene-file spelling: "sprite": "pause".</summary>
    public static Sprite? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => Named(e.GetString()!),
        _ => throw new FormatException("a sprite is given by its name, for example \"pause\""),
    };

    public override string ToString() => Name;

    private static string SnakeCase(string pascal)
    {
        var b = new StringBuilder(pascal.Length + 4);
        for (int i = 0; i < pascal.Length; i++)
        {
            char c = pascal[i];
            if (char.IsUpper(c) && i > 0) b.Append('_');
            b.Append(char.ToLowerInvariant(c));
        }
        return b.ToString();
    }
}
