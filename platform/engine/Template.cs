using System.Text.Json;

namespace Zorvanta.Platform.Engine;

/// <summary>A stored object with its children and components, from which copies are made.</summary>
public sealed class Template
{
    internal Template(string name, string file, JsonElement root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    public string Name { get; }
    public string File { get; }
    internal JsonElement Root { get; }

    public override string ToString() => "template " + Name;
}
