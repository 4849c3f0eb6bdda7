using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorvanta.Desktop.Render;

/// <summary>Our math and colour types to MonoGame's, in one place. Both use row vectors, so matrices copy as they are.</summary>
internal static class XnaConvert
{
    public static XnaMatrix ToXna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static XnaVector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static XnaVector2 ToXna(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector3 FromXna(XnaVector3 v) => new(v.X, v.Y, v.Z);

    public static XnaVector3 ToVector3(Platform.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>A colour as bytes, alpha not premultiplied.</summary>
    public static XnaColor ToXna(Platform.Engine.Color c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));

    public static Microsoft.Xna.Framework.BoundingBox ToXna(Platform.Render.Bounds b) => new(ToXna(b.Min), ToXna(b.Max));
}
