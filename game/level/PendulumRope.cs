using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>
/// Draws a rope: stretches this object (a unit cylinder or box along its Y axis) from one point
/// to another after everything has moved this frame.
/// </summary>
public class PendulumRope : Component
{
    public Transform from = null!;
    public Transform to = null!;

    /// <summary>Rope diameter in metres.</summary>
    public float thickness = 0.08f;

    protected override void OnLateFrame()
    {
        var a = from.Position;
        var b = to.Position;
        var d = b - a;
        float length = d.Length();
        var t = Transform;
        t.Position = (a + b) * 0.5f;
        t.Rotation = length > 1e-5f ? FromUp(d / length) : Quaternion.Identity;
        t.LocalScale = new Vector3(thickness, length, thickness);
    }

    /// <summary>The turn that takes +Y onto a unit direction.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        float cos = Math.Clamp(direction.Y, -1f, 1f);
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float sin = axis.Length();
        if (sin < 1e-6f) return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }
}
