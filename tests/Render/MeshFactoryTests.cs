using System.Numerics;
using Zorvanta.Platform.Render;

namespace Zorvanta.Tests.Render;

public class MeshFactoryTests
{
    public static TheoryData<string, Mesh, Vector3, Vector3, bool> Shapes => new()
    {
        // name, mesh, bounds min, bounds max, closed and convex (every face looks away from the centre)
        { "box", MeshFactory.Box(), new(-0.5f), new(0.5f), true },
        { "sized box", MeshFactory.Box(new Vector3(4, 1, 10)), new(-2, -0.5f, -5), new(2, 0.5f, 5), true },
        { "wedge", MeshFactory.Wedge(), new(-0.5f), new(0.5f), true },
        { "cylinder", MeshFactory.Cylinder(16), new(-0.5f), new(0.5f), true },
        { "sphere", MeshFactory.Sphere(16, 12), new(-0.5f), new(0.5f), true },
        { "plane", MeshFactory.Plane(4), new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), false },
        { "blade", MeshFactory.Blade(12, 0.1f), new(-0.5f, -0.05f, -0.5f), new(0.5f, 0.05f, 0.5f), false },
        { "arch", MeshFactory.Arch(10, 5, 0.6f), new(-5.72f, 0, -0.3f), new(5.72f, 5.78f, 0.3f), false },
        { "track", MeshFactory.Track(20, 8), new(-4, -0.6f, 0), new(4, 0.5f, 20), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_bounds_unit_normals_and_outward_winding(string name, Mesh mesh, Vector3 min, Vector3 max, bool convex)
    {
        AssertNear(min, mesh.Bounds.Min, name + " min");
        AssertNear(max, mesh.Bounds.Max, name + " max");
        var v = mesh.Vertices;
        // the mean of the corners lies inside a convex solid (the middle of a wedge's box is on its slope)
        var center = Vector3.Zero;
        foreach (var x in v) center += x.Position;
        center /= v.Length;
        var idx = mesh.Indices;
        for (int tri = 0; tri < mesh.TriangleCount; tri++)
        {
            var face = mesh.FaceNormal(tri);
            Assert.True(face != Vector3.Zero, $"{name}: triangle {tri} is degenerate");
            for (int k = 0; k < 3; k++)
            {
                var n = v[idx[tri * 3 + k]].Normal;
                Assert.Equal(1f, n.Length(), 3);
                // the winding agrees with the normals the lighting uses (a smooth surface may bend a little)
                Assert.True(Vector3.Dot(face, n) > 0.3f, $"{name}: triangle {tri} is wound against its normals");
            }
            if (convex)
            {
                var centroid = (v[idx[tri * 3]].Position + v[idx[tri * 3 + 1]].Position + v[idx[tri * 3 + 2]].Position) / 3;
                Assert.True(Vector3.Dot(face, centroid - center) > 0, $"{name}: triangle {tri} faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(-45f, 3f)]
    public void A_track_piece_ends_where_the_next_one_starts(float bend, float rise)
    {
        var mesh = MeshFactory.Track(24, 8, bend, rise);
        var end = MeshFactory.TrackEnd(24, bend, rise);
        var endCenter = end.Translation;
        var ahead = Vector3.Normalize(new Vector3(end.M31, end.M32, end.M33));

        // the driving surface (sub-mesh 0) reaches the end frame's centre line, level with it
        var road = mesh.SubMeshes[0];
        float closest = float.MaxValue;
        for (int i = road.IndexStart; i < road.IndexStart + road.IndexCount; i++)
        {
            var p = mesh.Vertices[mesh.Indices[i]].Position;
            var d = p - endCenter;
            if (MathF.Abs(Vector3.Dot(d, ahead)) < 1e-3f) closest = MathF.Min(closest, MathF.Abs(d.Y));
        }
        Assert.True(closest < 1e-3f, $"no road edge at the end frame (closest {closest})");
        Assert.Equal(bend, MathF.Atan2(ahead.X, ahead.Z) * 180 / MathF.PI, 2);
        Assert.Equal(3, mesh.SubMeshCount);
    }

    [Fact]
    public void Appending_a_mirrored_mesh_keeps_its_faces_outward()
    {
        var b = new MeshBuilder();
        b.Append(MeshFactory.Box(), Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0), Platform.Engine.Color.White);
        var mesh = b.Build("mirrored");
        for (int tri = 0; tri < mesh.TriangleCount; tri++)
        {
            var a = mesh.Vertices[mesh.Indices[tri * 3]];
            Assert.True(Vector3.Dot(mesh.FaceNormal(tri), a.Normal) > 0.99f);
        }
        AssertNear(new Vector3(9, -0.5f, -0.5f), mesh.Bounds.Min, "min");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }
}
