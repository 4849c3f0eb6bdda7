using System.Collections;

namespace Zorvanta.Platform.Engine;

/// <summary>A routine that runs a step, waits frames or seconds, and goes on: the handle to stop it by.</summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = _first = body;
        Name = name;
    }

    private readonly IEnumerator _first;

    // the compiler names an iterator's class "<Method>d__N"
    private static string MethodOf(IEnumerator body)
    {
        var type = body.GetType().Name;
        int end = type.IndexOf('>');
        return type.StartsWith('<') && end > 1 ? type[1..end] : type;
    }

    public Component Owner { get; }
    public string? Name { get; }

    /// <summary>The name for messages: the operation it was started by, or the iterator method it came from.</summary>
    internal string Label => Name ?? MethodOf(_first);
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The routine's body now running: the outermost one, or a routine it yielded.</summary>
    internal IEnumerator Body { get; set; }

    /// <summary>The bodies waiting for a nested routine to end, innermost last.</summary>
    internal List<IEnumerator>? Nested { get; set; }

    /// <summary>The routine whose end this one waits for.</summary>
    internal TimedRoutine? Awaited { get; set; }

    internal WaitKind Kind { get; set; }
    internal double Until { get; set; }
    internal long ResumeFrame { get; set; }
    internal bool Executing { get; set; }

    internal enum WaitKind { Frame, Scaled, Real, Routine }
}
