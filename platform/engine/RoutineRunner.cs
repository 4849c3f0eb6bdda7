/*
 * Each body runs on a TimedRoutine that records what it waits for. Start runs it at once up to its
 * first yield, and RunDue resumes those whose wait has ended; both go through Advance, which calls
 * MoveNext, turns the yielded value into a wait and deals with nested bodies, errors and endings.
 * Stopping only clears IsRunning and sets _needsCompaction. Entries leave the list in Compact, at
 * the end of RunDue, so a routine may stop others, or itself, while the list is being walked.
 */
using System.Collections;

namespace Zorvanta.Platform.Engine;

/// <summary>Runs the timed routines of a world: each resumes after the per-frame calls of the frame its wait ends in.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private const int MaxNesting = 32;

    private readonly List<TimedRoutine> _running = new();
    private bool _needsCompaction;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes ended routines until the next RunDue removes them, even one that finished inside
    /// Start.
    /// </summary>
    public int Count => _running.Count;

    internal TimedRoutine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new TimedRoutine(owner, body, name);
        if (!owner.IsLive)
        {
            // a routine cannot run on an inactive or disabled component
            r.IsRunning = false;
            _world.Log.Write($"Routine '{r.Label}' not started: {owner} is not active");
            return r;
        }
        // Listed before it runs, so that a body which stops its owner's routines in its first part
        // is found too.
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Component owner, TimedRoutine? routine)
    {
        // A handle of another component, or of a routine that has ended, is ignored without an
        // error.
        if (routine == null || routine.Owner != owner || !routine.IsRunning) return;
        routine.IsRunning = false;
        _needsCompaction = true;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _running)
        {
            // Names need not be unique: each running routine of this owner with the name is
            // stopped.
            if (r.Owner == owner && r.IsRunning && string.Equals(r.Name, name, StringComparison.Ordinal))
            {
                r.IsRunning = false;
                _needsCompaction = true;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner && r.IsRunning)
            {
                r.IsRunning = false;
                _needsCompaction = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    internal void RunDue()
    {
        var time = _world.Time;
        // The list can grow while bodies run, which would break a foreach; entries past this count
        // are the newly started ones.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine stopped earlier in this pass is skipped. ResumeFrame is the frame after
            // the yield, so a wait of 0 seconds yielded in frame 10 ends in frame 11.
            if (!r.IsRunning || time.FrameCount < r.ResumeFrame) continue;
            // A wait on another routine ends however that one ended: finished, stopped or failed.
            // If it ended earlier in this pass, the waiter resumes in the same pass.
            bool due = r.Kind switch
            {
                TimedRoutine.WaitKind.Scaled => time.TimeSinceStart >= r.Until - 1e-9,
                TimedRoutine.WaitKind.Real => time.RealTimeSinceStartup >= r.Until - 1e-9,
                TimedRoutine.WaitKind.Routine => r.Awaited is not { IsRunning: true },
                _ => true,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    // Runs the routine up to its next wait. A nested routine it yields runs in its place from
    // there, at once, and when that one ends the outer one goes on in the same call.
    private void Advance(TimedRoutine r)
    {
        r.Awaited = null;
        while (true)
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
                // An error ends the whole chain: with Nested empty, no outer body is taken up
                // again below.
                r.Nested?.Clear();
                _world.ReportError(e, r.Owner, $"routine '{r.Label}'");
            }
            finally
            {
                r.Executing = false;
            }
            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then dropped.
            if (!r.IsRunning)
            {
                Finish(r);
                return;
            }
            if (!more)
            {
                // Nested holds the suspended outer bodies, innermost last. If A yields B and B
                // yields C, it is [A, B] while C runs; the end of C brings back B, then A.
                if (r.Nested is { Count: > 0 } outer)
                {
                    r.Body = outer[^1];
                    outer.RemoveAt(outer.Count - 1);
                    continue;
                }
                Finish(r);
                return;
            }

            var time = _world.Time;
            r.ResumeFrame = time.FrameCount + 1;
            switch (r.Body.Current)
            {
                case null:
                case WaitFrame:
                    r.Kind = TimedRoutine.WaitKind.Frame;
                    return;
                case WaitSeconds s:
                    r.Kind = TimedRoutine.WaitKind.Scaled;
                    r.Until = time.TimeSinceStart + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.Kind = TimedRoutine.WaitKind.Real;
                    r.Until = time.RealTimeSinceStartup + s.Seconds;
                    return;
                case TimedRoutine other when other != r:
                    r.Kind = TimedRoutine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator inner when inner != r.Body && !(r.Nested?.Contains(inner) ?? false):
                    // Allows 32 suspended bodies besides the running one.
                    if ((r.Nested?.Count ?? 0) >= MaxNesting)
                    {
                        Refuse(r, $"nests routines more than {MaxNesting} deep");
                        return;
                    }
                    (r.Nested ??= new List<IEnumerator>()).Add(r.Body);
                    r.Body = inner;
                    continue;
                case var unknown:
                    Refuse(r, unknown is TimedRoutine or IEnumerator
                        ? "waits for itself"
                        : $"yielded a {unknown.GetType().Name}, which is not something a routine can wait for (a frame, WaitSeconds, WaitRealSeconds, a nested routine or a routine's handle)");
                    return;
            }
        }
    }

    // a routine that yields what the engine can't wait for is stopped with an error naming it
    private void Refuse(TimedRoutine r, string why)
    {
        var e = new InvalidOperationException($"Routine '{r.Label}' {why}");
        _world.ReportError(e, r.Owner, $"routine '{r.Label}'");
        Finish(r);
    }

    private void Finish(TimedRoutine r)
    {
        r.IsRunning = false;
        r.Nested?.Clear();
        r.Awaited = null;
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _running.RemoveAll(static r => !r.IsRunning);
        _needsCompaction = false;
    }
}
