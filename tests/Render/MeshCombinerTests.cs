using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Render;

public class MeshCombinerTests
{
    // two materials near the origin, one piece far away, a mover and an opted-out piece
    private const string Scene = """
    {"objects": [
      {"name": "Track", "components": [{"type": "MeshCombiner", "fields": {"chunkSize": 50}}], "children": [
        {"name": "Road1", "position": [0, 0, 0], "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 10}, "materials": [{"texture": "asphalt"}, "#CC3333"]}}]},
        {"name": "Road2", "position": [0, 0, 10], "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 10}, "materials": [{"texture": "asphalt"}, "#CC3333"]}}]},
        {"name": "Far", "position": [0, 0, 300], "components": [{"type": "MeshRenderer", "fields": {"mesh": {"kind": "track", "length": 10}, "materials": [{"texture": "asphalt"}, "#CC3333"]}}]},
        {"name": "Crate", "position": [2, 1, 5], "components": [{"type": "MeshRenderer", "fields": {"mesh": "box", "materials": ["#CC3333"]}}]},
        {"name": "Spinner", "position": [0, 2, 5], "children": [
          {"name": "Blade", "components": [{"type": "MeshRenderer", "fields": {"mesh": "blade", "materials": ["#CC3333"]}}]}],
         "components": [{"type": "RenderProbeMover"}]},
        {"name": "Loose", "components": [{"type": "MeshRenderer", "fields": {"mesh": "box", "isStatic": false}}]},
        {"name": "Glass", "position": [0, 1, 3], "components": [{"type": "MeshRenderer", "fields": {"mesh": "box", "materials": ["#88CCFF80"]}}]},
        {"name": "Later", "active": false, "components": [{"type": "MeshRenderer", "fields": {"mesh": "box"}}]}
      ]}
    ]}
    """;

    [Fact]
    public void Static_meshes_are_merged_by_material_and_chunk_and_their_originals_hidden()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var track = t.World.Find("Track")!;
        var combiner = track.GetComponent<MeshCombiner>()!;
        MeshRenderer R(string path) => track.FindChild(path)!.GetComponent<MeshRenderer>()!;

        Assert.True(R("Road1").IsCombined && R("Road2").IsCombined && R("Far").IsCombined && R("Crate").IsCombined);
        Assert.False(R("Spinner/Blade").IsCombined);
        Assert.False(R("Loose").IsCombined);
        Assert.False(R("Glass").IsCombined);
        Assert.False(R("Later").IsCombined);

        // near the origin: asphalt and red; far away: asphalt and red again
        var road = R("Road1");
        var asphalt = road.MaterialFor(0);
        var red = road.MaterialFor(1);
        Assert.Equal(4, combiner.Batches.Count);
        var nearRed = combiner.Batches.Single(b => b.Material == red && b.Cell == (0, 0));
        int roadSides = road.mesh!.Vertices.Length - Used(road.mesh, 0);
        Assert.Equal(2 * roadSides + 24, nearRed.Mesh.VertexCount);
        var nearRoad = combiner.Batches.Single(b => b.Material == asphalt && b.Cell == (0, 0));
        Assert.Equal(2 * Used(road.mesh, 0), nearRoad.Mesh.VertexCount);
        Assert.Equal(road.mesh.Bounds.Max.Z * 2, nearRoad.Bounds.Max.Z, 3);
        Assert.Contains(combiner.Batches, b => b.Cell == (0, 6));
    }

    [Fact]
    public void A_merged_piece_that_is_hidden_or_moved_leaves_its_batch()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var track = t.World.Find("Track")!;
        var combiner = track.GetComponent<MeshCombiner>()!;
        var crate = track.FindChild("Crate")!.GetComponent<MeshRenderer>()!;
        var road2 = track.FindChild("Road2")!;
        int merged = combiner.CombinedCount;

        road2.SetActive(false);
        Assert.False(road2.GetComponent<MeshRenderer>()!.IsCombined);
        crate.Transform.Position += new System.Numerics.Vector3(0, 1, 0);
        t.RunFrame();
        Assert.False(crate.IsCombined);
        Assert.Equal(merged - 2, combiner.CombinedCount);
        var nearRoad = combiner.Batches.Single(b => b.Cell == (0, 0) && b.Material.Texture == TextureKind.Asphalt);
        Assert.Equal(10f, nearRoad.Bounds.Max.Z, 3);

        // turned back on, it draws on its own
        road2.SetActive(true);
        Assert.Contains(road2.GetComponent<MeshRenderer>()!, t.World.Service<RenderSystem>().Renderers);
        Assert.False(road2.GetComponent<MeshRenderer>()!.IsCombined);
    }

    [Fact]
    public void Shadows_find_the_merged_track_below()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrame();
        var system = t.World.Service<RenderSystem>();
        Assert.True(system.TryFindGround(new(0, 3, 12), 20, out var ground, out var normal));
        Assert.Equal(0f, ground.Y, 3);
        Assert.True(normal.Y > 0.99f);
        // the rails are higher than the road
        Assert.True(system.TryFindGround(new(3.9f, 3, 12), 20, out var rail, out _));
        Assert.Equal(0.5f, rail.Y, 3);
        Assert.False(system.TryFindGround(new(30, 3, 12), 20, out _, out _));
    }

    private static int Used(Mesh mesh, int subMesh)
    {
        var s = mesh.SubMeshes[subMesh];
        var used = new HashSet<int>();
        for (int i = s.IndexStart; i < s.IndexStart + s.IndexCount; i++) used.Add(mesh.Indices[i]);
        return used.Count;
    }
}
