using Microsoft.Xna.Framework;
using Xunit;
using Zorvanta.Desktop.Render;

namespace Zorvanta.Tests.Desktop;

public sealed class BoxRendererTests
{
    // A wrong winding culls the faces the camera sees and shows the inside of every box.
    [Fact]
    public void UnitCubeFacesPointOutAndAreWoundClockwiseFromOutside()
    {
        var (vertices, indices) = BoxRenderer.BuildUnitCube();

        Assert.Equal(36, indices.Length);
        var normals = new HashSet<Vector3>();
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            Assert.True(a.Normal == b.Normal && b.Normal == c.Normal, $"triangle {i / 3} mixes normals");

            var centre = (a.Position + b.Position + c.Position) / 3;
            Assert.True(Vector3.Dot(a.Normal, centre) > 0, $"triangle {i / 3} has an inward normal");

            // Right-handed: a counter-clockwise triangle's cross product points at the viewer.
            var facing = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            Assert.True(Vector3.Dot(facing, a.Normal) < 0, $"triangle {i / 3} is wound counter-clockwise from outside");
            normals.Add(a.Normal);
        }
        Assert.Equal(6, normals.Count);

        foreach (var vertex in vertices)
        {
            foreach (var coordinate in (float[])[vertex.Position.X, vertex.Position.Y, vertex.Position.Z])
            {
                Assert.Equal(0.5f, MathF.Abs(coordinate));
            }
        }
    }
}
