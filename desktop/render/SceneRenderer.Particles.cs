using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Render;
using NVector3 = System.Numerics.Vector3;

namespace Zorvanta.Desktop.Render;

// Live particles as quads facing the camera, written into one dynamic buffer: one draw for the
// glowing ones and one for the rest (more only past MaxQuads).
public sealed partial class SceneRenderer
{
    private const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] _particleVertices = new VertexPositionColorTexture[MaxQuads * 4];
    private DynamicVertexBuffer _particleBuffer = null!;
    private IndexBuffer _quadIndices = null!;
    private BasicEffect _particleEffect = null!;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    private void InitParticles()
    {
        _particleBuffer = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, _particleVertices.Length, BufferUsage.WriteOnly);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        _quadIndices = new IndexBuffer(_device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        _quadIndices.SetData(indices);
        _particleEffect = new BasicEffect(_device) { LightingEnabled = false, TextureEnabled = true, VertexColorEnabled = true };
    }

    private void DisposeParticles()
    {
        _particleBuffer.Dispose();
        _quadIndices.Dispose();
        _particleEffect.Dispose();
    }

    private void DrawParticles(RenderSystem system, RenderSettings settings)
    {
        if (_frame != _particleFrame)
        {
            _particleFrame = _frame;
            ParticlesDrawn = 0;
        }
        var emitters = system.Emitters;
        if (emitters.Count == 0 && !_warming) return;
        _particleEffect.World = Matrix.Identity;
        _particleEffect.View = _view;
        _particleEffect.Projection = _projection;
        _particleEffect.Texture = _textures.Spot;
        _particleEffect.FogColor = XnaConvert.ToVector3(settings.FogColor);
        _particleEffect.FogStart = _fogStart;
        _particleEffect.FogEnd = _fogEnd;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        DrawParticlePass(emitters, additive: true);
        DrawParticlePass(emitters, additive: false);
        _device.SamplerStates[0] = SamplerState.LinearWrap;
    }

    private long _particleFrame = -1;

    private void DrawParticlePass(IReadOnlyList<ParticleEmitter> emitters, bool additive)
    {
        int quads = 0;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.Additive != additive || emitter.Count == 0) continue;
            if (NVector3.DistanceSquared(emitter.Transform.Position, _eye) > _far * _far) continue;
            // confetti flakes are solid: all four corners sample the opaque middle of the spot
            bool solid = emitter.kind == ParticleKind.Confetti;
            float stretch = emitter.Settings.Stretch;
            var motion = emitter.Velocity;
            float moving = motion.Length();
            if (stretch > 0f && moving < 1f) continue;
            foreach (ref readonly var p in emitter.Live)
            {
                if (quads == MaxQuads)
                {
                    FlushParticles(quads, additive);
                    quads = 0;
                }
                float half = p.Size * 0.5f;
                NVector3 right, up;
                if (stretch > 0f)
                {
                    // a streak: long along the way the emitter moves, thin across the view
                    var along = motion / moving;
                    var across = NVector3.Cross(along, p.Position - _eye);
                    float al = across.Length();
                    if (al < 1e-4f) continue;
                    right = across / al * half;
                    up = along * MathF.Min(moving * stretch, 4f) * 0.5f;
                }
                else
                {
                    float cos = MathF.Cos(p.Spin), sin = MathF.Sin(p.Spin);
                    right = (_eyeRight * cos + _eyeUp * sin) * half;
                    up = (_eyeUp * cos - _eyeRight * sin) * half;
                }
                var colour = XnaConvert.ToXna(p.Color);
                int v = quads * 4;
                _particleVertices[v] = new VertexPositionColorTexture(XnaConvert.ToXna(p.Position - right + up), colour, solid ? new Vector2(0.5f) : new Vector2(0, 0));
                _particleVertices[v + 1] = new VertexPositionColorTexture(XnaConvert.ToXna(p.Position + right + up), colour, solid ? new Vector2(0.5f) : new Vector2(1, 0));
                _particleVertices[v + 2] = new VertexPositionColorTexture(XnaConvert.ToXna(p.Position + right - up), colour, solid ? new Vector2(0.5f) : new Vector2(1, 1));
                _particleVertices[v + 3] = new VertexPositionColorTexture(XnaConvert.ToXna(p.Position - right - up), colour, solid ? new Vector2(0.5f) : new Vector2(0, 1));
                quads++;
            }
        }
        // sparks and flames come later in a level: their pass is drawn once while warming up anyway
        if (quads == 0 && _warming)
        {
            var at = XnaConvert.ToXna(_eye + _eyeForward);
            for (int v = 0; v < 4; v++) _particleVertices[v] = new VertexPositionColorTexture(at, Color.Transparent, Vector2.Zero);
            quads = 1;
        }
        if (quads > 0) FlushParticles(quads, additive);
    }

    private void FlushParticles(int quads, bool additive)
    {
        _particleBuffer.SetData(_particleVertices, 0, quads * 4, SetDataOptions.Discard);
        _device.BlendState = additive ? BlendState.Additive : BlendState.NonPremultiplied;
        // fog would tint glowing particles; the others fade into it like everything else
        _particleEffect.FogEnabled = _fog && !additive;
        _particleEffect.CurrentTechnique.Passes[0].Apply();
        _device.SetVertexBuffer(_particleBuffer);
        _device.Indices = _quadIndices;
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, quads * 2);
        DrawCalls++;
        Triangles += quads * 2;
        ParticlesDrawn += quads;
    }
}
