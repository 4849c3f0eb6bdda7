using System.Collections;

namespace Zorvanta.Platform.Engine;

/// <summary>Runs the timed routines of a world: each resumes after the per-frame calls of the frame its wait ends in.</summary>
public sealed class RoutineRunner
{
    readonly World _world;
    readonly List<TimedRoutine> _running = new();
    bool _needsCompaction;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal TimedRoutine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new TimedRoutine(owner, body, name);
        if (!owner.IsLive)
        {
            // a routine cannot run on an inactive or disabled component
            r.IsRunning = false;
            _world.Log.Write($"Routine '{name ?? "?"}' not started: {owner} is not active");
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Component owner, TimedRoutine? routine)
    {
        if (routine == null || routine.Owner != owner || !routine.IsRunning) return;
        routine.IsRunning = false;
        _needsCompaction = true;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _running)
            if (r.Owner == owner && r.IsRunning && string.Equals(r.Name, name, StringComparison.Ordinal))
            {
                r.IsRunning = false;
                _needsCompaction = true;
            }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner && r.IsRunning)
            {
                r.IsRunning = false;
                _needsCompaction = true;
            }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    internal void RunDue()
    {
        var time = _world.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || time.FrameCount < r.ResumeFrame) continue;
            bool due = r.Kind switch
            {
                TimedRoutine.WaitKind.Scaled => time.TimeSinceStart >= r.Until - 1e-9,
                TimedRoutine.WaitKind.Real => time.RealTimeSinceStartup >= r.Until - 1e-9,
                _ => true,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    void Advance(TimedRoutine r)
    {
        bool more;
        r.Executing = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            _world.ReportError(e, r.Owner, $"routine '{r.Name ?? "?"}'");
        }
        finally
        {
            r.Executing = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            _needsCompaction = true;
            return;
        }
        var time = _world.Time;
        r.ResumeFrame = time.FrameCount + 1;
        switch (r.Body.Current)
        {
            case WaitSeconds s:
                r.Kind = TimedRoutine.WaitKind.Scaled;
                r.Until = time.TimeSinceStart + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.Kind = TimedRoutine.WaitKind.Real;
                r.Until = time.RealTimeSinceStartup + s.Seconds;
                break;
            default:
                r.Kind = TimedRoutine.WaitKind.Frame;
                break;
        }
    }

    void Compact()
    {
        if (!_needsCompaction) return;
        _running.RemoveAll(static r => !r.IsRunning);
        _needsCompaction = false;
    }
}
