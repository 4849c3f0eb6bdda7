using System.Reflection;

namespace Zorvanta.Platform.Engine;

/// <summary>The component types scene files may name, by their class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        var list = new List<Assembly> { typeof(World).Assembly };
        foreach (var a in assemblies)
            if (!list.Contains(a)) list.Add(a);
        Assemblies = list;
        foreach (var a in list)
        {
            foreach (var t in a.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsNested && !t.IsNestedPublic) continue;
                if (_byName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"Two component types are named '{t.Name}': {other.FullName} and {t.FullName}");
                _byName[t.Name] = t;
            }
        }
    }

    public IReadOnlyList<Assembly> Assemblies { get; }

    public Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;
}
