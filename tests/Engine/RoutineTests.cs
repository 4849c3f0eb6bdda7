using System.Collections;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

/// <summary>What a timed routine may yield besides the plain waits: nested routines, another routine's handle, and nothing else.</summary>
public class RoutineTests
{
    private readonly List<string> _log = new();

    private IEnumerator Outer(IEnumerator inner)
    {
        _log.Add("outer");
        yield return inner;
        _log.Add("after");
    }

    private IEnumerator Inner(object? wait)
    {
        _log.Add("inner");
        yield return wait;
        _log.Add("inner again");
    }

    [Fact]
    public void A_nested_routine_runs_in_place_with_its_waits_and_the_outer_goes_on_when_it_ends()
    {
        using var t = TimeTests.OneCounter(out var c);

        // nested steps run at once, up to the nested wait; the outer goes on in the same pass
        c.StartRoutine(Outer(Inner(null)));
        Assert.Equal(["outer", "inner"], _log);
        t.RunFrame();
        Assert.Equal(["outer", "inner", "inner again", "after"], _log);

        // a nested scaled wait holds the outer too; two levels deep
        _log.Clear();
        c.StartRoutine(Outer(Outer(Inner(Wait.Seconds(0.5f)))));
        t.RunSeconds(0.45);
        Assert.Equal(["outer", "outer", "inner"], _log);
        t.RunSeconds(0.1);
        Assert.Equal(["outer", "outer", "inner", "inner again", "after", "after"], _log);

        // stopping the routine stops the nested one with it
        _log.Clear();
        var r = c.StartRoutine(Outer(Inner(Wait.RealSeconds(0.2f))));
        c.StopRoutine(r);
        t.RunSeconds(0.5);
        Assert.Equal(["outer", "inner"], _log);
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void A_routine_waits_for_the_end_of_another_whose_handle_it_yields()
    {
        using var t = TimeTests.OneCounter(out var c);
        var counting = c.StartRoutine(c.FrameCounter(3));
        c.StartRoutine(Outer(Inner(counting)));
        Assert.Equal(["outer", "inner"], _log);
        t.RunFrames(2);
        Assert.True(counting.IsRunning);
        Assert.Equal(["outer", "inner"], _log);
        t.RunFrame();
        Assert.False(counting.IsRunning);
        Assert.Equal(["outer", "inner", "inner again", "after"], _log);
    }

    public static TheoryData<object> NotWaits => new() { 5, "later", 0.5f, new List<int>() };

    [Theory]
    [MemberData(nameof(NotWaits))]
    public void Yielding_anything_else_is_an_error_naming_the_routine_and_stops_it(object yielded)
    {
        using var t = TimeTests.OneCounter(out var c);
        var r = c.StartRoutine(Outer(Inner(yielded)));
        t.RunFrames(2);
        Assert.False(r.IsRunning);
        Assert.Equal(["outer", "inner"], _log);
        var error = Assert.IsType<InvalidOperationException>(t.World.LastError);
        Assert.Contains("Routine 'Outer'", error.Message);
        Assert.Contains(yielded.GetType().Name, error.Message);
    }

    [Fact]
    public void A_routine_that_waits_for_itself_is_stopped_rather_than_hung()
    {
        using var t = TimeTests.OneCounter(out var c);
        TimedRoutine? self = null;
        IEnumerator WaitsForItself()
        {
            yield return null;
            yield return self;
            _log.Add("never");
        }
        self = c.StartRoutine(WaitsForItself());
        t.RunFrames(3);
        Assert.False(self.IsRunning);
        Assert.Empty(_log);
        Assert.Contains("waits for itself", t.World.LastError!.Message);
    }
}
