using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvanta.Platform.Engine;

/// <summary>Finds a component's operations by name, once per type and name.</summary>
public static class OperationInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    /// <summary>The operation of that name taking the given number of arguments, or none.</summary>
    public static MethodInfo? Find(Type type, string name, int argumentCount)
    {
        return Cache.GetOrAdd((type, name, argumentCount), key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !m.IsGenericMethodDefinition)
                        return m;
                }
            }
            return null;
        });
    }

    public static Action CreateAction(Component target, string operation)
    {
        var m = Find(target.GetType(), operation, 0)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no operation '{operation}' without arguments");
        return (Action)m.CreateDelegate(typeof(Action), target);
    }

    internal static IEnumerator CreateRoutine(Component target, string operation, object? argument, bool hasArgument)
    {
        var m = Find(target.GetType(), operation, hasArgument ? 1 : 0);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException($"{target.GetType().Name} has no routine '{operation}'");
        var result = m.Invoke(target, hasArgument ? new[] { argument } : null);
        return (IEnumerator)(result ?? throw new InvalidOperationException($"routine '{operation}' returned nothing"));
    }
}
