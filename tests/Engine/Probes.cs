using System.Collections;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Engine;

/// <summary>Writes every hook it receives into a shared journal, as "label:hook".</summary>
public sealed class Probe : Component
{
    // one journal per test thread, so that tests running side by side keep theirs apart
    [ThreadStatic] private static List<string>? _journal;
    public static List<string> Journal => _journal ??= new();
    public string label = "";

    [ResetStatics]
    private static void Reset() => Journal.Clear();

    private void Note(string hook) => Journal.Add(label + ":" + hook);

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note("step");
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

/// <summary>Counts calls of its operations, for scheduled calls, routines and bindings.</summary>
public sealed class Counter : Component
{
    public int calls;
    public int steps;
    public string lastArg = "";
    public SceneObject? other;
    public Counter? peer;
    public Template? spawn;
    public Binding? onClick;
    public int[] numbers = [];
    public Color tint;

    public void Tick() => calls++;

    public void Take(string arg) { calls++; lastArg = arg; }

    public void Boom() => throw new InvalidOperationException("boom");

    public IEnumerator FrameCounter(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            steps++;
            yield return null;
        }
        steps = -1;
    }

    public IEnumerator ScaledWait()
    {
        yield return new WaitSeconds(1f);
        calls++;
    }

    public IEnumerator RealWait()
    {
        yield return new WaitRealSeconds(1f);
        calls++;
    }

    public IEnumerator StopsItself()
    {
        steps++;
        yield return null;
        steps++;
        StopAllRoutines();
        yield return null;
        steps = 100;
    }
}

/// <summary>Only a per-frame hook, so it can be counted in benchmarks too.</summary>
public sealed class FrameOnly : Component
{
    public int frames;
    protected override void OnFrame() => frames++;
}
