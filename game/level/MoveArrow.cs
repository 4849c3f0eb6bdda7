using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Game.Level;

/// <summary>Scrolls the object's texture (arrows on a boost strip) at a steady rate.</summary>
public class MoveArrow : Component
{
    /// <summary>Texture widths per second.</summary>
    public float speed;

    private Material mat = null!;

    protected override void OnStarted()
    {
        var renderer = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"MoveArrow on '{Object.Path}' needs a MeshRenderer");
        // the renderer's own copy, so other strips that share the material keep still
        mat = renderer.Material;
    }

    protected override void OnFrame()
    {
        var offset = mat.MainTextureOffset;
        mat.MainTextureOffset = new Vector2(offset.X - Time.FrameDeltaTime * speed, 0f);
    }
}
