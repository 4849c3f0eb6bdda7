using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvanta.Platform.Engine;

internal static class StaticResets
{
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> Cache = new();

    public static void Run(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            foreach (var m in Cache.GetOrAdd(a, Find))
                m.Invoke(null, null);
        }
    }

    private static MethodInfo[] Find(Assembly a) =>
        a.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<ResetStaticsAttribute>() != null && m.GetParameters().Length == 0)
            .ToArray();
}
