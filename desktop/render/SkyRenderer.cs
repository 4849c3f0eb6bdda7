using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// Fills the viewport with a vertical gradient from the zenith colour at the top to the horizon
/// colour at the bottom. Draw it first; it writes no depth.
/// </summary>
public sealed class SkyRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColor[] _quad = new VertexPositionColor[4];

    public SkyRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            TextureEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
        // A strip in clip space: top-left, top-right, bottom-left, bottom-right.
        _quad[0].Position = new Vector3(-1, 1, 0);
        _quad[1].Position = new Vector3(1, 1, 0);
        _quad[2].Position = new Vector3(-1, -1, 0);
        _quad[3].Position = new Vector3(1, -1, 0);
        ZenithColor = new Color(74, 128, 204);
        HorizonColor = new Color(186, 208, 232);
    }

    public Color ZenithColor
    {
        get => _quad[0].Color;
        set => _quad[0].Color = _quad[1].Color = value;
    }

    /// <summary>The colour at the bottom of the viewport; the box renderer's fog should match it.</summary>
    public Color HorizonColor
    {
        get => _quad[2].Color;
        set => _quad[2].Color = _quad[3].Color = value;
    }

    public void Draw()
    {
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _quad, 0, 2);
    }

    public void Dispose() => _effect.Dispose();
}
