/*
 * Builds and caches delegates that store a float in a named component field. Describe finds the
 * field and checks its type and member, throwing a FormatException if a clip can't drive it;
 * Validate stops there, while Get goes on to Build, which compiles an expression tree for the
 * assignment. The component is a parameter of the delegate, so one setter serves all instances of
 * a type.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>
/// Compiled setters that write a float into a component's field (or one member of a vector or
/// colour field) without boxing, so an animated field costs nothing per frame.
/// </summary>
internal static class FieldSetters
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Shared by the whole process and keyed by type, field and member. A failed build stores
    /// nothing, so asking again throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, string), Action<Component, float>> Cache = new();

    /// <summary>Checks that the field can be animated; a <see cref="FormatException"/> says why not.</summary>
    public static void Validate(Type type, string field, string member) => _ = Describe(type, field, member);

    public static Action<Component, float> Get(Type type, string field, string member) =>
        Cache.GetOrAdd((type, field, member), static key => Build(key.Item1, key.Item2, key.Item3));

    private static (FieldInfo Field, Type ValueType) Describe(Type type, string name, string member)
    {
        FieldInfo? f = null;
        // Climbs from the most derived class and stops before Component. Each level is asked
        // separately because reflection doesn't return a base class's private fields through a
        // derived type.
        for (var t = type; t != null && t != typeof(Component) && f == null; t = t.BaseType)
        {
            var candidate = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            // Non-public fields count only when marked with SceneFieldAttribute, and readonly ones
            // are refused. A rejected field doesn't end the climb, so a base field of the same
            // name can still be found.
            if (candidate != null && !candidate.IsInitOnly && !candidate.IsLiteral && (candidate.IsPublic || candidate.GetCustomAttribute<SceneFieldAttribute>() != null))
                f = candidate;
        }
        if (f == null) throw new FormatException($"{type.Name} has no field '{name}' that a clip may animate");
        var ft = f.FieldType;
        if (member.Length == 0)
        {
            if (ft == typeof(float) || ft == typeof(double) || ft == typeof(int) || ft == typeof(bool)) return (f, ft);
            throw new FormatException($"{type.Name}.{name} is a {ft.Name}; a clip animates numbers and flags, or one member of a vector or colour (such as {name}.x)");
        }
        // Members are lower case only, and each type allows just its own: "z" passes for Vector3
        // but not for Vector2.
        bool ok = ft == typeof(Vector2) ? member is "x" or "y"
            : ft == typeof(Vector3) ? member is "x" or "y" or "z"
            : ft == typeof(Vector4) ? member is "x" or "y" or "z" or "w"
            : ft == typeof(Color) && member is "r" or "g" or "b" or "a";
        if (!ok) throw new FormatException($"{type.Name}.{name} ({ft.Name}) has no member '{member}' a clip can animate");
        return (f, ft);
    }

    private static Action<Component, float> Build(Type type, string name, string member)
    {
        var (field, ft) = Describe(type, name, member);
        var component = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(typeof(float), "v");
        // The cast makes the setter valid only for components of the type it was built for.
        var fieldAccess = Expression.Field(Expression.Convert(component, type), field);
        Expression body;
        if (member.Length == 0)
        {
            // An int is rounded first, as conversion alone would cut 2.9 to 2; MathF.Round sends
            // halves to the even number, so 2.5 gives 2 and 3.5 gives 4. A bool is true from 0.5
            // up, the same threshold as the "active" curve.
            Expression converted = ft == typeof(float) ? value
                : ft == typeof(double) ? Expression.Convert(value, typeof(double))
                : ft == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
                : Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f));
            body = Expression.Assign(fieldAccess, converted);
        }
        else if (ft == typeof(Color))
        {
            // a colour is read-only: make a new one with the member changed
            var old = Expression.Variable(typeof(Color), "old");
            // Yields the new value for the animated member and the old one for the rest: "a" at
            // 0.25 on (1, 0.5, 0, 1) makes (1, 0.5, 0, 0.25).
            Expression Part(string m, string prop) => member == m ? value : Expression.Property(old, prop);
            var ctor = typeof(Color).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
            body = Expression.Block([old],
                Expression.Assign(old, fieldAccess),
                Expression.Assign(fieldAccess, Expression.New(ctor, Part("r", "R"), Part("g", "G"), Part("b", "B"), Part("a", "A"))));
        }
        else
        {
            // The vector types name their fields X, Y, Z and W, hence the upper case. The
            // assignment goes into the component's own field, leaving the other members as they
            // are.
            body = Expression.Assign(Expression.Field(fieldAccess, member.ToUpperInvariant()), value);
        }
        return Expression.Lambda<Action<Component, float>>(body, component, value).Compile();
    }
}
