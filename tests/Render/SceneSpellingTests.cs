using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Render;

public class SceneSpellingTests
{
    private static TestWorld Load(string fields, string type = "MeshRenderer")
    {
        var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["S"] = "{\"objects\": [{\"name\": \"Thing\", \"components\": [{\"type\": \"" + type + "\", \"fields\": " + fields + "}]}]}",
        }, game: false);
        try
        {
            t.World.LoadSceneNow("S");
            return t;
        }
        catch
        {
            t.Dispose();
            throw;
        }
    }

    [Fact]
    public void Meshes_and_materials_are_spelled_by_name_or_by_settings()
    {
        using var t = Load("""
        {"mesh": {"kind": "track", "length": 30, "width": 10, "bend": 20, "rail": 0.8},
         "materials": [
           "#3366FF",
           {"name": "arrows", "color": "#FFCC00", "color2": [0.1, 0.1, 0.1], "texture": "arrows", "scale": [4, 1], "offset": [0.5, 0], "emissive": true}
         ],
         "castShadows": false}
        """);
        var r = t.World.Find("Thing")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("track", r.mesh!.Name);
        Assert.Equal(0.8f, r.mesh.Bounds.Max.Y, 3);
        Assert.False(r.castShadows);

        var plain = r.materials[0];
        Assert.Equal(new Color(0.2f, 0.4f, 1f), plain.Color);
        Assert.Equal(TextureKind.None, plain.Texture);

        var arrows = r.materials[1];
        Assert.Equal(("arrows", TextureKind.Arrows, new Vector2(4, 1), new Vector2(0.5f, 0), true),
            (arrows.Name, arrows.Texture, arrows.MainTextureScale, arrows.MainTextureOffset, arrows.Emissive));
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), arrows.SecondColor);
    }

    [Theory]
    [InlineData("\"box\"", "box", 24)]
    [InlineData("{\"kind\": \"box\", \"size\": [2, 1, 6]}", "box", 24)]
    [InlineData("\"ramp\"", "wedge", 18)]
    [InlineData("{\"kind\": \"cylinder\", \"segments\": 8}", "cylinder", 36)]
    [InlineData("\"sphere\"", "sphere", 425)]
    [InlineData("{\"kind\": \"plane\", \"subdivisions\": 2}", "plane", 9)]
    [InlineData("\"blade\"", "blade", 146)]
    [InlineData("{\"kind\": \"arch\", \"width\": 12}", "arch", 72)]
    public void Each_mesh_kind_can_be_spelled(string mesh, string name, int vertices)
    {
        using var t = Load("{\"mesh\": " + mesh + "}");
        var m = t.World.Find("Thing")!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal((name, vertices), (m.Name, m.VertexCount));
    }

    [Fact]
    public void Alike_spellings_share_one_mesh_and_one_material()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["S"] = """
            {"objects": [
              {"name": "A", "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 12}, "materials": [{"texture": "checker", "scale": [4, 1]}]}}]},
              {"name": "B", "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 12}, "materials": [{"texture": "checker", "scale": [4, 1]}]}}]},
              {"name": "C", "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 14}, "materials": [{"texture": "checker", "scale": [2, 1]}]}}]}
            ]}
            """,
        }, game: false);
        t.World.LoadSceneNow("S");
        MeshRenderer R(string n) => t.World.Find(n)!.GetComponent<MeshRenderer>()!;
        Assert.Same(R("A").mesh, R("B").mesh);
        Assert.Same(R("A").SharedMaterial, R("B").SharedMaterial);
        Assert.NotSame(R("A").mesh, R("C").mesh);
        Assert.NotSame(R("A").SharedMaterial, R("C").SharedMaterial);
    }

    [Theory]
    [InlineData("{\"mesh\": \"teapot\"}", "unknown mesh kind 'teapot'")]
    [InlineData("{\"mesh\": {\"size\": [1, 1, 1]}}", "\"kind\"")]
    [InlineData("{\"mesh\": {\"kind\": \"box\", \"radius\": 2}}", "not 'radius'")]
    [InlineData("{\"mesh\": {\"kind\": \"wedge\", \"size\": [1, 2, 3]}}", "takes no settings")]
    [InlineData("{\"mesh\": {\"kind\": \"box\", \"size\": [1, 0, 3]}}", "above 0")]
    [InlineData("{\"mesh\": {\"kind\": \"cylinder\", \"segments\": 2}}", "from 3 to 256")]
    [InlineData("{\"mesh\": {\"kind\": \"track\", \"length\": \"long\"}}", "expected a number")]
    [InlineData("{\"mesh\": 3}", "a mesh is")]
    [InlineData("{\"materials\": [{\"colour\": \"#FF0000\"}]}", "not 'colour'")]
    [InlineData("{\"materials\": [{\"texture\": \"marble\"}]}", "unknown texture 'marble'")]
    [InlineData("{\"materials\": [{\"texture\": \"Checker\"}]}", "unknown texture 'Checker'")]
    [InlineData("{\"materials\": [\"red\"]}", "no material named 'red'")]
    [InlineData("{\"materials\": [{\"scale\": [1, 2, 3]}]}", "\"scale\" is [u, v]")]
    [InlineData("{\"materials\": [{\"emissive\": 1}]}", "true or false")]
    [InlineData("{\"materials\": {\"color\": \"#FF0000\"}}", "expected a list")]
    public void Wrong_spellings_are_errors_that_name_the_field(string fields, string message)
    {
        var e = Assert.Throws<SceneFileException>(() => Load(fields).Dispose());
        Assert.Contains("Thing", e.Message);
        Assert.Contains("MeshRenderer.", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{\"rect\": [0, 0.14]}", "[x, y, width, height]")]
    [InlineData("{\"rect\": [0, 0, -1, 1]}", "negative size")]
    [InlineData("{\"clearFlags\": \"Skybox\"}", "Skybox")]
    public void Wrong_camera_spellings_are_errors(string fields, string message)
    {
        var e = Assert.Throws<SceneFileException>(() => Load(fields, "Camera").Dispose());
        Assert.Contains("Camera.", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_named_material_is_defined_once_and_shared_by_everything_that_names_it()
    {
        using var t = TestWorld.WithGameScenes();
        t.World.LoadSceneNow("Level1");
        var json = t.World.Service<RenderSystem>().Json;
        var asphalt = json.Named("asphalt");
        Assert.Equal(TextureKind.Asphalt, asphalt.Texture);
        var road = t.World.Find("Track")!.FindChild("Road/Start")!.GetComponent<MeshRenderer>()!;
        Assert.Same(asphalt, road.materials[0]);
        var e = Assert.Throws<FormatException>(() => json.Named("tarmac"));
        Assert.Contains("asphalt", e.Message);
    }
}
