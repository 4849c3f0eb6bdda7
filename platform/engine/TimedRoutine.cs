using System.Collections;

namespace Zorvanta.Platform.Engine;

/// <summary>A routine that runs a step, waits frames or seconds, and goes on: the handle to stop it by.</summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }
    internal WaitKind Kind { get; set; }
    internal double Until { get; set; }
    internal long ResumeFrame { get; set; }
    internal bool Executing { get; set; }

    internal enum WaitKind { Frame, Scaled, Real }
}
