using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

public class LifecycleTests
{
    private const string TwoObjects = """
    {"objects": [
      {"name": "A", "components": [{"type": "Probe", "fields": {"label": "a"}}]},
      {"name": "B", "active": false, "components": [{"type": "Probe", "fields": {"label": "b"}}],
       "children": [{"name": "C", "components": [{"type": "Probe", "fields": {"label": "c"}}]}]}
    ]}
    """;

    [Fact]
    public void Scene_load_creates_and_enables_everything_before_anything_starts()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = TwoObjects }, game: false);
        t.World.LoadSceneNow("S");
        Assert.Equal(["a:created", "a:enabled"], Probe.Journal);

        t.RunFrame(0.02f);
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:step", "a:frame", "a:late"], Probe.Journal);
    }

    [Fact]
    public void An_object_that_starts_inactive_creates_its_components_when_first_activated()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = TwoObjects }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        Probe.Journal.Clear();

        var b = t.World.Find("B")!;
        b.SetActive(true);
        // created and enabled at once, inside the call; parent before child
        Assert.Equal(["b:created", "b:enabled", "c:created", "c:enabled"], Probe.Journal);

        Probe.Journal.Clear();
        t.RunFrame();
        Assert.Equal("b:started", Probe.Journal.First(e => e.StartsWith("b:")));
        Assert.Contains("c:started", Probe.Journal);

        Probe.Journal.Clear();
        b.SetActive(false);
        Assert.Equal(["b:disabled", "c:disabled"], Probe.Journal);

        Probe.Journal.Clear();
        b.SetActive(true);
        t.RunFrame();
        // created and started never run twice
        Assert.DoesNotContain("b:created", Probe.Journal);
        Assert.DoesNotContain("b:started", Probe.Journal);
        Assert.Contains("b:enabled", Probe.Journal);
        Assert.Contains("b:frame", Probe.Journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_hooks_and_its_routines_but_not_its_scheduled_calls()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = """
            {"objects": [{"name": "A", "components": [{"type": "Counter"}, {"type": "Probe", "fields": {"label": "a"}}]}]}
            """ }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var counter = t.World.Find("A")!.GetComponent<Counter>()!;
        counter.StartRoutine(nameof(Counter.FrameCounter), 100);
        counter.Schedule(nameof(Counter.Tick), 0.5f);
        t.World.Find("A")!.SetActive(false);
        int steps = counter.steps;
        t.RunSeconds(1);
        Assert.Equal(steps, counter.steps);
        Assert.Equal(1, counter.calls);
        Assert.DoesNotContain("a:frame", Probe.Journal.SkipWhile(e => e != "a:disabled"));
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = TwoObjects }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var a = t.World.Find("A")!;
        t.World.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, t.World.Find("A"));
        Probe.Journal.Clear();
        t.RunFrame(0.02f);
        Assert.True(a.IsDestroyed);
        Assert.Null(t.World.Find("A"));
        Assert.Equal(["a:step", "a:frame", "a:late", "a:disabled", "a:destroyed"], Probe.Journal);
    }

    [Fact]
    public void An_error_in_a_callback_ends_that_callback_only()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = """
            {"objects": [{"name": "A", "components": [{"type": "Counter"}]},
                         {"name": "B", "components": [{"type": "Probe", "fields": {"label": "b"}}]}]}
            """ }, game: false);
        t.World.LoadSceneNow("S");
        var counter = t.World.Find("A")!.GetComponent<Counter>()!;
        counter.Schedule(nameof(Counter.Boom), 0f);
        t.RunFrames(2);
        Assert.Contains(t.World.Log.Lines, l => l.Contains("Counter") && l.Contains("'A'") && l.Contains("boom"));
        Assert.Equal(2, Probe.Journal.Count(e => e == "b:frame"));
    }

    [Fact]
    public void Templates_are_instantiated_at_a_position_with_their_components_alive_at_once()
    {
        using var t = TestWorld.WithScenes(
            new Dictionary<string, string> { ["S"] = """{"objects": [{"name": "Spawner", "components": [{"type": "Counter", "fields": {"spawn": {"template": "Thing"}}}]}]}""" },
            new Dictionary<string, string> { ["Thing"] = """{"object": {"name": "Thing", "components": [{"type": "Probe", "fields": {"label": "t"}}], "children": [{"name": "Part"}]}}""" }, game: false);
        t.World.LoadSceneNow("S");
        var spawner = t.World.Find("Spawner")!.GetComponent<Counter>()!;
        var o = t.World.Instantiate(spawner.spawn!, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(["t:created", "t:enabled"], Probe.Journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), o.Transform.Position);
        Assert.NotNull(o.FindChild("Part"));
        t.RunFrame();
        Assert.Contains("t:started", Probe.Journal);
    }
}
