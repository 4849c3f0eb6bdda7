using System.Text.Json;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// How scene files spell values of the platform's own types (clips, meshes, materials, sprites):
/// each system registers a converter for its types when it is installed in a world.
/// </summary>
public sealed class ValueConverters
{
    private readonly Dictionary<Type, Func<JsonElement, object?>> _converters = new();

    public void Register<T>(Func<JsonElement, T?> convert) where T : class => _converters[typeof(T)] = e => convert(e);

    public void RegisterValue<T>(Func<JsonElement, T> convert) where T : struct => _converters[typeof(T)] = e => convert(e);

    internal bool TryGet(Type type, out Func<JsonElement, object?> convert)
    {
        if (_converters.TryGetValue(type, out convert!)) return true;
        foreach (var (t, c) in _converters)
            if (t.IsAssignableFrom(type) && t != typeof(object)) { convert = c; return true; }
        return false;
    }
}
