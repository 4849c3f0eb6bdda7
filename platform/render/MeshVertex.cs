using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>One corner of a mesh: position, unit normal, texture coordinate and a colour that tints the material.</summary>
public struct MeshVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
{
    public Vector3 Position = position;
    public Vector3 Normal = normal;
    public Vector2 Uv = uv;
    public Color Color = color;

    public MeshVertex(Vector3 position, Vector3 normal, Vector2 uv) : this(position, normal, uv, Color.White) { }
}
