using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// Draws lit, fogged, opaque boxes with the stock <see cref="BasicEffect"/>: one unit cube in GPU
/// buffers, placed by a world matrix per box. Nothing is allocated per frame.
/// </summary>
public sealed class BoxRenderer : IDisposable
{
    private const int FaceCount = 6;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexBuffer _vertices;
    private readonly IndexBuffer _indices;
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public BoxRenderer(GraphicsDevice device)
    {
        _device = device;
        var (vertices, indices) = BuildUnitCube();
        _vertices = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        _vertices.SetData(vertices);
        _indices = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        _indices.SetData(indices);

        _effect = new BasicEffect(device)
        {
            LightingEnabled = true,
            PreferPerPixelLighting = true,
            TextureEnabled = false,
            VertexColorEnabled = false,
            SpecularColor = new Vector3(0.08f),
            SpecularPower = 24f,
            FogEnabled = true,
        };
        _effect.DirectionalLight0.Enabled = true;
        _effect.DirectionalLight1.Enabled = false;
        _effect.DirectionalLight2.Enabled = false;

        SunColor = new Color(255, 244, 224);
        AmbientColor = new Color(96, 104, 124);
        FogColor = new Color(186, 208, 232);
        FogStart = 40f;
        FogEnd = 260f;
        View = Matrix.CreateLookAt(new Vector3(0, 5, 10), Vector3.Zero, Vector3.Up);
        Projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60), 16f / 9f, 0.1f, 1000f);
    }

    /// <summary>The way the sunlight travels (from the sun towards the ground); normalised on set.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set
        {
            var length = value.Length();
            _sunDirection = length > 1e-6f ? value / length : -Vector3.UnitY;
        }
    }

    public Color SunColor { get; set; }

    public Color AmbientColor { get; set; }

    /// <summary>What distant boxes fade into; match it to the sky at the horizon.</summary>
    public Color FogColor { get; set; }

    /// <summary>View distance at which fog starts.</summary>
    public float FogStart { get; set; }

    /// <summary>View distance at which a box is all fog.</summary>
    public float FogEnd { get; set; }

    public Matrix View { get; set; }

    public Matrix Projection { get; set; }

    /// <summary>Draws the boxes into the current render target with depth testing.</summary>
    public void Draw(ReadOnlySpan<BoxInstance> boxes)
    {
        if (boxes.IsEmpty)
        {
            return;
        }

        Begin();
        var pass = _effect.CurrentTechnique.Passes[0];
        foreach (ref readonly var box in boxes)
        {
            _effect.World = box.World;
            _effect.DiffuseColor = box.Color.ToVector3();
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, FaceCount * 2);
        }
    }

    /// <summary>Draws one box.</summary>
    public void Draw(in BoxInstance box) => Draw(new ReadOnlySpan<BoxInstance>(in box));

    public void Dispose()
    {
        _effect.Dispose();
        _vertices.Dispose();
        _indices.Dispose();
    }

    private void Begin()
    {
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SetVertexBuffer(_vertices);
        _device.Indices = _indices;

        _effect.View = View;
        _effect.Projection = Projection;
        _effect.AmbientLightColor = AmbientColor.ToVector3();
        _effect.DirectionalLight0.Direction = _sunDirection;
        _effect.DirectionalLight0.DiffuseColor = SunColor.ToVector3();
        _effect.DirectionalLight0.SpecularColor = SunColor.ToVector3();
        _effect.FogColor = FogColor.ToVector3();
        _effect.FogStart = FogStart;
        _effect.FogEnd = MathF.Max(FogEnd, FogStart + 0.01f);
    }

    /// <summary>
    /// The unit cube: four vertices per face so that each face has its own outward normal, and
    /// triangles wound clockwise as seen from outside (the winding the default cull mode keeps).
    /// </summary>
    internal static (VertexPositionNormalTexture[] Vertices, short[] Indices) BuildUnitCube()
    {
        Span<Vector3> normals =
        [
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        ];
        var vertices = new VertexPositionNormalTexture[FaceCount * 4];
        var indices = new short[FaceCount * 6];
        for (var face = 0; face < FaceCount; face++)
        {
            var n = normals[face];
            // u x v = n, so corners taken -u-v, +u-v, +u+v, -u+v run counter-clockwise from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = face * 4;
            vertices[first + 0] = new VertexPositionNormalTexture((n - u - v) * 0.5f, n, new Vector2(0, 1));
            vertices[first + 1] = new VertexPositionNormalTexture((n + u - v) * 0.5f, n, new Vector2(1, 1));
            vertices[first + 2] = new VertexPositionNormalTexture((n + u + v) * 0.5f, n, new Vector2(1, 0));
            vertices[first + 3] = new VertexPositionNormalTexture((n - u + v) * 0.5f, n, new Vector2(0, 0));

            // Reversed to clockwise.
            var at = face * 6;
            indices[at + 0] = (short)first;
            indices[at + 1] = (short)(first + 2);
            indices[at + 2] = (short)(first + 1);
            indices[at + 3] = (short)first;
            indices[at + 4] = (short)(first + 3);
            indices[at + 5] = (short)(first + 2);
        }
        return (vertices, indices);
    }
}
