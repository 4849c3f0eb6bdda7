using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Render;

public class MaterialTests
{
    private const string Scene = """
    {"objects": [
      {"name": "Track", "components": [{"type": "MeshCombiner"}], "children": [
        {"name": "A", "components": [{"type": "MeshRenderer", "fields": {"mesh": "box", "materials": [{"color": "#FFCC00", "texture": "arrows"}]}}]},
        {"name": "B", "position": [0, 0, 4], "components": [{"type": "MeshRenderer", "fields": {"mesh": "box", "materials": [{"color": "#FFCC00", "texture": "arrows"}]}}]}
      ]}
    ]}
    """;

    [Fact]
    public void Asking_for_a_renderers_material_gives_it_its_own_copy_once()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        var a = t.World.Find("Track")!.FindChild("A")!.GetComponent<MeshRenderer>()!;
        var b = t.World.Find("Track")!.FindChild("B")!.GetComponent<MeshRenderer>()!;

        // alike spellings in a scene are one shared material, as one asset would be
        var shared = a.SharedMaterial!;
        Assert.Same(shared, b.SharedMaterial);

        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);

        // scrolling the copy's texture leaves the other renderer and the shared material alone
        own.MainTextureOffset = new System.Numerics.Vector2(-0.5f, 0);
        own.Color = Color.Black;
        Assert.Equal(System.Numerics.Vector2.Zero, b.SharedMaterial!.MainTextureOffset);
        Assert.Equal(System.Numerics.Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(TextureKind.Arrows, own.Texture);
        Assert.False(b.HasOwnMaterial);

        // sharing a material again drops the copy
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_merged_renderer_that_takes_its_own_material_leaves_the_batch()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var combiner = t.World.Find("Track")!.GetComponent<MeshCombiner>()!;
        var a = t.World.Find("Track")!.FindChild("A")!.GetComponent<MeshRenderer>()!;
        Assert.True(a.IsCombined);
        int before = combiner.Batches[0].Mesh.VertexCount;

        a.Material.MainTextureOffset = new System.Numerics.Vector2(0.25f, 0);

        Assert.False(a.IsCombined);
        Assert.Equal(before / 2, combiner.Batches[0].Mesh.VertexCount);
    }

    [Fact]
    public void A_renderer_without_materials_copies_the_default_not_changes_it()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = """{"objects": [{"name": "A", "components": [{"type": "MeshRenderer", "fields": {"mesh": "sphere"}}]}]}""" }, game: false);
        t.World.LoadSceneNow("S");
        var a = t.World.Find("A")!.GetComponent<MeshRenderer>()!;
        Assert.Same(RenderSystem.DefaultMaterial, a.MaterialFor(0));
        a.Material.Color = Color.Black;
        Assert.NotEqual(Color.Black, RenderSystem.DefaultMaterial.Color);
    }
}
