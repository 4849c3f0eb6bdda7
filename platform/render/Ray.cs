using System.Numerics;

namespace Zorvanta.Platform.Render;

/// <summary>A half line from a point along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
