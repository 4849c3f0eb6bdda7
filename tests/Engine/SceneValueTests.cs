using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

/// <summary>
/// Wrong kinds of JSON and unusable numbers in a scene are scene errors that name the file, the
/// object and the field, never raw exceptions, and never reach the physics engine.
/// </summary>
public class SceneValueTests
{
    private const string Template = """{"object": {"name": "Box", "children": [{"name": "Lid", "components": [{"type": "BoxCollider"}]}]}}""";

    public static TheoryData<string, string, string, string> BadValues => new()
    {
        // object (one entry of the file), then the object path, field and a part of the problem the error names
        { """{"name": 5}""", "objects[0]", "name", "a name is a string" },
        { """{"name": "A", "template": 5}""", "A", "template", "string" },
        { """{"name": "A", "template": "Box", "overrides": {"path": "Lid"}}""", "A", "overrides", "list" },
        { """{"name": "A", "components": {"type": "Counter"}}""", "A", "components", "list" },
        { """{"name": "A", "children": {"name": "B"}}""", "A", "children", "list" },
        { """{"name": "A", "children": [{"name": "B"}, {"name": ["C"]}]}""", "A/children[1]", "name", "string" },
        { """{"name": "A", "components": [{"type": 5}]}""", "A", "type", "a component type is named by a string" },
        { """{"name": "A", "components": [{"type": "Counter", "enabled": "yes"}]}""", "A", "Counter.enabled", "true or false" },
        { """{"name": "A", "active": "yes"}""", "A", "active", "true or false" },
        { """{"name": "A", "tag": 5}""", "A", "tag", "string" },
        { """{"name": "A", "layer": "water"}""", "A", "layer", "whole number" },
        { """{"name": "A", "layer": 32}""", "A", "layer", "0 to 31" },
        { """{"name": "A", "layer": -1}""", "A", "layer", "0 to 31" },
        { """{"name": "A", "position": [0, "up", 0]}""", "A", "position", "number" },
        { """{"name": "A", "position": [0, 1e39, 0]}""", "A", "position", "1e39" },
        { """{"name": "A", "rotation": [0, 0, -1e39]}""", "A", "rotation", "-1e39" },
        { """{"name": "A", "scale": 1e39}""", "A", "scale", "1e39" },
        { """{"name": "A", "scale": [1, 1]}""", "A", "scale", "[x, y, z]" },
        { """{"name": "A", "template": "Box", "overrides": [{"path": "Lid", "component": 5}]}""", "A/Lid", "component", "string" },
        { """{"name": "A", "template": "Box", "overrides": [{"path": "Lid", "position": [1e39, 0, 0]}]}""", "A/Lid", "position", "1e39" },
        { """{"name": "A", "components": [{"type": "BoxCollider", "fields": {"size": [1, 1e39, 1]}}]}""", "A", "BoxCollider.size", "1e39" },
        { """{"name": "A", "components": [{"type": "BoxCollider", "fields": {"size": [1, 0, 1]}}]}""", "A", "BoxCollider.size", "above 0" },
        { """{"name": "A", "components": [{"type": "BoxCollider", "fields": {"size": [-2, 1, 1]}}]}""", "A", "BoxCollider.size", "above 0" },
        { """{"name": "A", "components": [{"type": "SphereCollider", "fields": {"radius": 0}}]}""", "A", "SphereCollider.radius", "above 0" },
        { """{"name": "A", "components": [{"type": "BoxCollider", "fields": {"friction": 1e39}}]}""", "A", "BoxCollider.friction", "1e39" },
        { """{"name": "A", "components": [{"type": "BoxCollider", "fields": {"isTrigger": "yes"}}]}""", "A", "BoxCollider.isTrigger", "true or false" },
        { """{"name": "A", "components": [{"type": "Counter", "fields": {"lastArg": 5}}]}""", "A", "Counter.lastArg", "string" },
        { """{"name": "A", "components": [{"type": "Counter", "fields": {"tint": [1, 1e39, 1]}}]}""", "A", "Counter.tint", "1e39" },
        { """{"name": "A", "components": [{"type": "Counter", "fields": {"onClick": {"target": 5, "component": "Counter", "operation": "Tick"}}}]}""", "A", "Counter.onClick", "string" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_wrong_value_is_a_scene_error_naming_file_object_and_field(string definition, string objectPath, string field, string problem)
    {
        using var t = TestWorld.WithScenes(
            new Dictionary<string, string> { ["Bad"] = $$"""{"objects": [{{definition}}]}""" },
            new Dictionary<string, string> { ["Box"] = Template },
            game: false);

        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("Bad"));

        Assert.EndsWith("Bad.json", e.File);
        Assert.Equal((objectPath, field), (e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("""{"scenes": ["Start", 5]}""", "scenes[1]")]
    [InlineData("""{"scenes": ["../x"]}""", "scenes[0]")]
    [InlineData("""{"scenes": "Level1"}""", "scenes")]
    [InlineData("{not json", null)]
    public void The_build_order_is_a_list_of_scene_names(string build, string? field)
    {
        using var scenes = new TempFolder();
        File.WriteAllText(scenes.File("build.json"), build);
        var e = Assert.Throws<SceneFileException>(() => new WorldRunner(scenes.Path, scenes.File("data"), [typeof(World).Assembly], []));
        Assert.EndsWith("build.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
