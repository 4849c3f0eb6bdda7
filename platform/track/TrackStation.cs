using System.Numerics;

namespace Zorvanta.Platform.Track;

/// <summary>
/// A place on a track's centre line, in the track's own space: where the road's top is, which
/// way it runs, how it climbs and leans, and how wide it is there.
/// </summary>
/// <param name="Distance">Metres from the track's start, measured on the level.</param>
/// <param name="Position">The centre of the road's top.</param>
/// <param name="Yaw">Heading in radians; 0 runs along +Z, a positive turn is to the left (towards +X).</param>
/// <param name="Pitch">Climb in radians, nose up positive.</param>
/// <param name="Bank">Lean in radians, positive with the left side down.</param>
/// <param name="Width">The drivable width, metres.</param>
public readonly record struct TrackStation(double Distance, Vector3 Position, float Yaw, float Pitch, float Bank, float Width)
{
    public Vector3 Forward => new(MathF.Sin(Yaw) * MathF.Cos(Pitch), MathF.Sin(Pitch), MathF.Cos(Yaw) * MathF.Cos(Pitch));

    /// <summary>The road's own left, along its surface (tilted by the bank).</summary>
    public Vector3 Left
    {
        get
        {
            var (left0, up0) = Unbanked();
            return left0 * MathF.Cos(Bank) - up0 * MathF.Sin(Bank);
        }
    }

    /// <summary>The road surface's normal.</summary>
    public Vector3 Up
    {
        get
        {
            var (left0, up0) = Unbanked();
            return up0 * MathF.Cos(Bank) + left0 * MathF.Sin(Bank);
        }
    }

    /// <summary>The full turn of the road here: heading, climb and lean.</summary>
    public Quaternion Rotation
    {
        get
        {
            var l = Left;
            var u = Up;
            var f = Forward;
            var m = new Matrix4x4(l.X, l.Y, l.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    /// <summary>The heading alone, upright: how arches and signs stand.</summary>
    public Quaternion Heading => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw);

    /// <summary>A point across the road: <paramref name="left"/> metres to the left, <paramref name="up"/> above the surface.</summary>
    public Vector3 Across(float left, float up = 0f) => Position + Left * left + Up * up;

    private (Vector3 Left, Vector3 Up) Unbanked()
    {
        var f = Forward;
        var left0 = new Vector3(MathF.Cos(Yaw), 0f, -MathF.Sin(Yaw));
        var up0 = new Vector3(f.Y * left0.Z, f.Z * left0.X - f.X * left0.Z, -f.Y * left0.X);
        return (left0, Vector3.Normalize(up0));
    }
}
