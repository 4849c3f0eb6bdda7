using System.Reflection;

namespace Zorvanta.Platform.Engine;

/// <summary>An interface binding: a component's operation, with an optional argument, called on a click or a change.</summary>
public sealed class Binding
{
    private readonly MethodInfo _method;
    private readonly object?[]? _arguments;

    public Binding(Component target, MethodInfo method, object? argument, bool hasArgument)
    {
        Target = target;
        _method = method;
        Operation = method.Name;
        _arguments = hasArgument ? [argument] : null;
    }

    public Component Target { get; }
    public string Operation { get; }

    /// <summary>Calls the operation; an error ends that call only, as for any callback.</summary>
    public void Invoke()
    {
        if (Target.IsDestroyed) return;
        try
        {
            _method.Invoke(Target, _arguments);
        }
        catch (TargetInvocationException e)
        {
            Target.World.ReportError(e.InnerException ?? e, Target, Operation);
        }
    }

    public override string ToString() => $"{Target.GetType().Name}.{Operation}";
}
