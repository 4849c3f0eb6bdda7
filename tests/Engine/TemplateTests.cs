using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

/// <summary>Template instances, variants of templates, overrides, builders, and a scene load that fails.</summary>
public class TemplateTests
{
    // a base car with a body and a wheel; its counter refers to the wheel inside it
    private const string Base = """
        {"object": {"name": "Base", "components": [{"type": "Counter", "fields": {"other": {"ref": "Body/Wheel"}, "calls": 1, "numbers": [1]}}],
          "children": [{"name": "Body", "position": [0, 1, 0], "components": [{"type": "Counter"}],
            "children": [{"name": "Wheel", "position": [1, 0, 2]}]}]}}
        """;

    // a variant: the base with another wheel place, a count, a reference into itself, a spoiler and a probe
    private const string Variant = """
        {"object": {"template": "Base", "name": "Variant", "overrides": [
          {"path": "Body/Wheel", "position": [1.5, 0, 2.5], "rotation": [0, 0, 90], "scale": 2},
          {"path": "", "component": "Counter", "fields": {"calls": 7, "peer": {"ref": "Body"}}},
          {"path": "Body", "children": [{"name": "Spoiler", "position": [0, 0.5, -2]}], "components": [{"type": "FrameOnly"}]}
        ]}}
        """;

    private static TestWorld World(string scene, IDictionary<string, string>? more = null)
    {
        var templates = new Dictionary<string, string> { ["Base"] = Base, ["Variant"] = Variant };
        if (more != null) foreach (var (k, v) in more) templates[k] = v;
        return TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = scene }, templates, game: false);
    }

    [Fact]
    public void A_variant_of_a_template_keeps_what_it_does_not_override_and_resolves_references_into_itself()
    {
        using var t = World("""{"objects": [{"template": "Variant"}]}""");
        t.World.LoadSceneNow("S");
        var car = t.World.Find("Variant")!;
        var counter = car.GetComponent<Counter>()!;
        Assert.Equal(7, counter.calls);
        Assert.Equal([1], counter.numbers);
        Assert.Same(car.FindChild("Body/Wheel"), counter.other);
        Assert.Same(car.FindChild("Body")!.GetComponent<Counter>(), counter.peer);

        var wheel = car.FindChild("Body/Wheel")!.Transform;
        Assert.Equal(new Vector3(1.5f, 0, 2.5f), wheel.LocalPosition);
        Assert.Equal(90f, wheel.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2f), wheel.LocalScale);
        Assert.Equal(new Vector3(0, 1.5f, -2), car.FindChild("Body/Spoiler")!.Transform.Position);
        // the added component came to life with the rest
        t.RunFrame();
        Assert.Equal(1, car.FindChild("Body")!.GetComponent<FrameOnly>()!.frames);
    }

    [Fact]
    public void A_scene_places_a_variant_inside_its_own_objects_and_overrides_it_with_references_to_both()
    {
        using var t = World("""
            {"objects": [
              {"name": "Garage", "children": [
                {"template": "Variant", "name": "Car", "position": [10, 0, 0], "overrides": [
                  {"path": "Body/Wheel", "active": false},
                  {"path": "Body", "component": "Counter", "enabled": false, "fields": {"other": {"ref": "Garage/Car/Body/Spoiler"}, "peer": {"ref": "Lamp"}}}
                ]}]},
              {"name": "Lamp", "components": [{"type": "Counter"}]}
            ]}
            """);
        t.World.LoadSceneNow("S");
        var car = t.World.Find("Garage")!.FindChild("Car")!;
        Assert.Equal(new Vector3(10, 0, 0), car.Transform.Position);
        Assert.False(car.FindChild("Body/Wheel")!.ActiveSelf);
        var body = car.FindChild("Body")!.GetComponent<Counter>()!;
        Assert.False(body.IsEnabled);
        Assert.Same(car.FindChild("Body/Spoiler"), body.other);
        Assert.Same(t.World.Find("Lamp")!.GetComponent<Counter>(), body.peer);
        // the variant's own override still holds underneath
        Assert.Equal(7, car.GetComponent<Counter>()!.calls);
    }

    [Theory]
    [InlineData("""{"template": "Variant", "name": "Car", "overrides": [{"path": "Body/Exhaust", "active": false}]}""", "Car", "no object 'Body/Exhaust' inside 'Car' (an instance of template 'Variant')")]
    [InlineData("""{"template": "Variant", "name": "Car", "overrides": [{"path": "Body/Spoiler", "component": "Counter", "fields": {"calls": 1}}]}""", "Car/Body/Spoiler", "no Counter on this object")]
    [InlineData("""{"template": "Variant", "name": "Car", "overrides": [{"path": "Body", "fields": {"calls": 2}}]}""", "Car/Body", "names its \"component\"")]
    [InlineData("""{"template": "Variant", "name": "Car", "overrides": [{"path": "Body", "colour": "red"}]}""", "Car", "colour")]
    [InlineData("""{"template": "Variant", "name": "Car", "overrides": [{"path": "", "component": "Counter", "fields": {"other": {"ref": "Nowhere"}}}]}""", "Car", "no object 'Nowhere'")]
    [InlineData("""{"name": "Car", "anchor": "Gate"}""", "Car", "no anchor 'Gate'")]
    public void A_bad_override_names_the_file_the_instance_and_what_is_wrong(string obj, string objectPath, string expected)
    {
        using var t = World($$"""{"objects": [{{obj}}]}""");
        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("S"));
        Assert.Contains("S.json", e.Message);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_bad_override_inside_a_variant_names_the_variant_file()
    {
        using var t = World("""{"objects": [{"template": "Broken"}]}""",
            new Dictionary<string, string> { ["Broken"] = """{"object": {"template": "Base", "overrides": [{"path": "Body/Tail", "scale": 2}]}}""" });
        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("S"));
        Assert.EndsWith("Broken.json", e.File);
        Assert.Contains("'Body/Tail'", e.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_current_scene_running()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Good"] = """{"objects": [{"name": "Clock", "components": [{"type": "FrameOnly"}]}]}""",
            ["Bad"] = """{"objects": [{"name": "Half"}, {"name": "Broken", "components": [{"type": "NoSuchThing"}]}]}""",
            ["Torn"] = """{"objects": [{"name": "Half" """,
        }, game: false);
        t.World.LoadSceneNow("Good");
        var clock = t.World.Find("Clock")!.GetComponent<FrameOnly>()!;
        t.RunFrame();

        foreach (var bad in new[] { "Bad", "Torn" })
        {
            t.World.LoadScene(bad);
            t.RunFrame();
            Assert.Equal("Good", t.World.CurrentSceneName);
            Assert.Same(clock.Object, t.World.Find("Clock"));
            Assert.Null(t.World.Find("Half"));
            Assert.Single(t.World.Objects.Roots);
            Assert.Contains(t.World.Log.Lines, l => l.Contains($"Scene '{bad}' couldn't be loaded, staying in 'Good'") && l.Contains(bad + ".json"));
        }
        int frames = clock.frames;
        t.RunFrames(3);
        Assert.Equal(frames + 3, clock.frames);

        // asked for at once, it throws, and the scene is still there
        Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("Bad"));
        Assert.Equal("Good", t.World.CurrentSceneName);
        Assert.False(clock.Object.IsDestroyed);
        t.World.LoadScene("Good");
        t.RunFrame();
        Assert.True(clock.Object.IsDestroyed);
        Assert.NotNull(t.World.Find("Clock"));
    }

    [Fact]
    public void An_object_kept_across_loads_from_inside_another_leaves_its_siblings_behind()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["A"] = """{"objects": [{"name": "Services", "position": [5, 0, 0], "children": [{"name": "Store", "position": [1, 0, 0]}, {"name": "Sound"}]}]}""",
            ["B"] = """{"objects": []}""",
        }, game: false);
        t.World.LoadSceneNow("A");
        var store = t.World.Find("Store")!;
        t.World.KeepAcrossLoads(store);
        Assert.Null(store.Parent);
        Assert.Equal(new Vector3(6, 0, 0), store.Transform.Position);
        t.World.LoadSceneNow("B");
        Assert.False(store.IsDestroyed);
        Assert.Null(t.World.Find("Sound"));
        Assert.Null(t.World.Find("Services"));
    }

    [Fact]
    public void A_builder_adds_objects_and_anchors_that_later_objects_of_the_file_stand_on()
    {
        using var t = World("""
            {"objects": [
              {"name": "Road", "position": [0, 10, 0], "rotation": [0, 90, 0], "components": [{"type": "GateBuilder", "fields": {"gates": 3, "spacing": 5}}]},
              {"name": "Sign", "anchor": "gate2", "position": [0, 2, 0]}
            ]}
            """);
        t.World.LoadSceneNow("S");
        var road = t.World.Find("Road")!;
        Assert.Equal(3, road.Children.Count);
        // the gates' components came to life with the scene
        t.RunFrame();
        Assert.All(road.Children, g => Assert.Equal(1, g.GetComponent<FrameOnly>()!.frames));
        var sign = t.World.Find("Sign")!.Transform;
        Assert.True(Vector3.Distance(new Vector3(10, 12, 0), sign.Position) < 1e-4f, sign.Position.ToString());
        Assert.Equal(90f, sign.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_value_a_builder_refuses_is_a_scene_file_error_naming_the_field()
    {
        using var t = World("""{"objects": [{"name": "Road", "components": [{"type": "GateBuilder", "fields": {"gates": -1}}]}]}""");
        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("S"));
        Assert.Equal("Road", e.ObjectPath);
        Assert.Equal("GateBuilder.gates", e.Field);
        Assert.Contains("S.json", e.Message);
        Assert.Empty(t.World.Objects.Roots);
    }
}

/// <summary>Puts a row of gates along its object's forward axis, each an anchor "gateN".</summary>
public sealed class GateBuilder : Component, IBuildsAtLoad
{
    public int gates = 1;
    public float spacing = 10;

    public void BuildAtLoad(SceneBuild build)
    {
        if (gates < 0) throw new SceneValueException("gates", "can't be negative");
        for (int i = 1; i <= gates; i++)
        {
            var g = build.CreateObject("Gate" + i, Object);
            g.Transform.LocalPosition = new Vector3(0, 0, spacing * i);
            g.AddComponent<FrameOnly>();
            build.DefineAnchor("gate" + i, new AnchorFrame(g.Transform.Position, g.Transform.Rotation));
        }
    }
}
