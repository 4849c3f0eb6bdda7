/*
 * Collects the shadow casters of one camera's view and darkens the ground beneath them.
 * DrawRenderers feeds AddCaster while it draws the solid meshes, then DrawShadows picks the planar
 * or the blob pass from the quality profile and empties the list. Both passes ask the render
 * system for the ground under each caster and take their darkness from ShadowFade. They must run
 * after the solid surfaces, whose draws leave 1 in the stencil where shadows may fall. InitShadows
 * has to come first, since it creates the effect and the depth state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Render;
using Bounds = Zorvanta.Platform.Render.Bounds;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zorvanta.Desktop.Render;

// Shadows with the stock effects: a soft spot under each caster, or at the higher levels the
// caster's mesh flattened along the sunlight onto the surface below it. Both draw only where
// the stencil marks a surface that takes shadows, and only once per pixel, so overlaps don't
// darken twice and nothing hangs in the air past the track's edge.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Casters that arrive once the list is full get no shadow for that camera. The count also
    /// sizes _blobs at six vertices a caster, so a full list of 256 fits exactly in 1536 vertices.
    /// </summary>
    private const int MaxCasters = 256;
    private const float ShadowRange = 90f;
    private const float PlanarRange = 60f;
    private const float GroundSearch = 40f;
    private const int MaxPlanarVertices = 8000;

    private readonly Caster[] _casters = new Caster[MaxCasters];
    private readonly VertexPositionColorTexture[] _blobs = new VertexPositionColorTexture[MaxCasters * 6];
    private int _casterCount;
    private bool _shadowDrawing;
    private NVector3 _sunDirection = -NVector3.UnitY;
    private float _shadowStrength = 0.45f;
    private BasicEffect _shadowEffect = null!;
    private DepthStencilState _shadowDepth = null!;

    private readonly struct Caster(MeshRenderer renderer, NMatrix world, Bounds bounds)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly NMatrix World = world;
        public readonly Bounds Bounds = bounds;
    }

    private void InitShadows()
    {
        // Fog stays off because ShadowFade works it into the alpha: a shadow in fog has to vanish,
        // not take on the fog's colour.
        _shadowEffect = new BasicEffect(_device) { LightingEnabled = false, FogEnabled = false };
        // A pixel passes while its stencil holds 1, and passing raises it to 2, so a second shadow
        // there fails the test. Depth is tested but not written, which leaves the depth buffer as
        // the solid surfaces made it.
        _shadowDepth = new DepthStencilState
        {
            DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.LessEqual,
            StencilEnable = true, StencilFunction = CompareFunction.Equal, ReferenceStencil = 1, StencilPass = StencilOperation.Increment,
        };
    }

    private void DisposeShadows()
    {
        _shadowEffect.Dispose();
        _shadowDepth.Dispose();
    }

    /// <summary>
    /// Expects a renderer whose mesh isn't null, as both shadow passes read the mesh without
    /// asking.
    /// </summary>
    private void AddCaster(MeshRenderer r, in NMatrix world, in Bounds bounds)
    {
        if (_casterCount == MaxCasters) return;
        var size = bounds.Size;
        // the ground and other big slabs cast nothing worth drawing
        if (size.X > 20f || size.Z > 20f) return;
        // While warming, distance is ignored so that far casters reach the shadow pass too.
        if (NVector3.DistanceSquared(bounds.Center, _eye) > ShadowRange * ShadowRange && !_warming) return;
        _casters[_casterCount++] = new Caster(r, world, bounds);
    }

    private void DrawShadows(RenderSystem system)
    {
        if (_casterCount == 0) return;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = _shadowDepth;
        _device.RasterizerState = RasterizerState.CullNone;
        _shadowDrawing = true;
        if (_quality.Shadows == ShadowMode.Planar) DrawPlanarShadows(system);
        else DrawBlobShadows(system);
        _shadowDrawing = false;
        // Clearing the used slots lets go of the renderers, so the array doesn't keep a destroyed
        // object in memory.
        for (int i = 0; i < _casterCount; i++) _casters[i] = default;
        _casterCount = 0;
    }

    /// <summary>
    /// Multiplies three factors: what fog leaves visible, nearness to the ground and the sun's
    /// strength. With fog from 50 to 100, a distance of 75 gives 0.5, a height of 7 halves that,
    /// and a strength of 0.45 brings it to about 0.11. From a height of 14 the result is zero.
    /// </summary>
    private float ShadowFade(float distance, float height)
    {
        float fade = 1f;
        if (_fog && _fogEnd > _fogStart) fade = 1f - Math.Clamp((distance - _fogStart) / (_fogEnd - _fogStart), 0f, 1f);
        fade *= Math.Clamp(1f - height / 14f, 0f, 1f);
        return fade * _shadowStrength;
    }

    private void DrawBlobShadows(RenderSystem system)
    {
        int n = 0;
        for (int i = 0; i < _casterCount; i++)
        {
            ref readonly var c = ref _casters[i];
            // one spot per hierarchy: the parts of a car share the body's
            if (HasCastingAncestor(c.Renderer)) continue;
            var b = c.Bounds;
            if (!system.TryFindGround(b.Center, GroundSearch, out var ground, out var normal)) continue;
            // Height is measured from the lowest point of the box, and a caster sunk into the
            // ground counts as zero.
            float alpha = ShadowFade(NVector3.Distance(ground, _eye), MathF.Max(0, b.Min.Y - ground.Y));
            if (alpha <= 0.01f) continue;

            // an ellipse the size of the footprint, turned with the object
            var w = c.World;
            var ext = c.Renderer.mesh!.Bounds.Extents;
            var ahead = new NVector3(w.M31, w.M32, w.M33);
            var side = new NVector3(w.M11, w.M12, w.M13);
            // Mesh extents are in local units, so each is scaled by the length of its world axis
            // and then widened: an extent of 2 at scale 1 gives 2.7. The lengths are taken before
            // ahead is laid flat, so a tilted object keeps its full size.
            float halfAhead = ext.Z * ahead.Length() * 1.25f + 0.2f, halfSide = ext.X * side.Length() * 1.25f + 0.2f;
            // Removing the part along the normal lays the heading in the ground's plane. An object
            // pointing along the normal has nothing left to normalise, so another direction is
            // taken.
            ahead -= normal * NVector3.Dot(ahead, normal);
            if (ahead.LengthSquared() < 1e-6f) ahead = NVector3.Cross(normal, NVector3.UnitX);
            ahead = NVector3.Normalize(ahead);
            var across = NVector3.Cross(normal, ahead);
            // Lifted slightly, or the quad would compete with the ground for the same depth.
            var center = ground + normal * 0.04f;
            var colour = new XnaColor(0f, 0f, 0f, alpha);
            var a = XnaConvert.ToXna(center - ahead * halfAhead - across * halfSide);
            var bq = XnaConvert.ToXna(center + ahead * halfAhead - across * halfSide);
            var cq = XnaConvert.ToXna(center + ahead * halfAhead + across * halfSide);
            var d = XnaConvert.ToXna(center - ahead * halfAhead + across * halfSide);
            int k = n * 6;
            _blobs[k] = new VertexPositionColorTexture(a, colour, new Vector2(0, 0));
            _blobs[k + 1] = new VertexPositionColorTexture(bq, colour, new Vector2(1, 0));
            _blobs[k + 2] = new VertexPositionColorTexture(cq, colour, new Vector2(1, 1));
            _blobs[k + 3] = _blobs[k];
            _blobs[k + 4] = _blobs[k + 2];
            _blobs[k + 5] = new VertexPositionColorTexture(d, colour, new Vector2(0, 1));
            n++;
        }
        if (n == 0) return;
        _shadowEffect.World = Matrix.Identity;
        _shadowEffect.View = _view;
        _shadowEffect.Projection = _projection;
        _shadowEffect.TextureEnabled = true;
        _shadowEffect.Texture = _textures.Spot;
        _shadowEffect.VertexColorEnabled = true;
        _shadowEffect.DiffuseColor = Vector3.One;
        _shadowEffect.Alpha = 1f;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _shadowEffect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _blobs, 0, n * 2);
        DrawCalls++;
        Triangles += n * 2;
        // Later passes rely on the wrapping sampler that BeginScene sets once, so it is put back
        // here.
        _device.SamplerStates[0] = SamplerState.LinearWrap;
    }

    /// <summary>
    /// Walks up through all parents, not just the nearest. One that is hidden, disabled or combined
    /// doesn't count, so its child keeps a spot of its own.
    /// </summary>
    private static bool HasCastingAncestor(MeshRenderer r)
    {
        for (var o = r.Object.Parent; o != null; o = o.Parent)
        {
            var p = o.GetComponent<MeshRenderer>();
            if (p != null && p.castShadows && p.visible && p.IsActiveAndEnabled && !p.IsCombined) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws each caster's mesh again, projected onto the plane of the ground under its centre.
    /// Child meshes aren't left out as in the blob pass, since each adds its own outline.
    /// </summary>
    private void DrawPlanarShadows(RenderSystem system)
    {
        _shadowEffect.View = _view;
        _shadowEffect.Projection = _projection;
        _shadowEffect.TextureEnabled = false;
        _shadowEffect.VertexColorEnabled = false;
        _shadowEffect.DiffuseColor = Vector3.Zero;
        // CreateShadow wants the direction towards the light, while _sunDirection is the way the
        // light travels.
        var toLight = XnaConvert.ToXna(-_sunDirection);
        for (int i = 0; i < _casterCount; i++)
        {
            ref readonly var c = ref _casters[i];
            var mesh = c.Renderer.mesh!;
            if (mesh.VertexCount > MaxPlanarVertices) continue;
            var b = c.Bounds;
            if (NVector3.DistanceSquared(b.Center, _eye) > PlanarRange * PlanarRange && !_warming) continue;
            if (!system.TryFindGround(b.Center, GroundSearch, out var ground, out var normal)) continue;
            float alpha = ShadowFade(NVector3.Distance(ground, _eye), MathF.Max(0, b.Min.Y - ground.Y));
            if (alpha <= 0.01f) continue;

            var n = XnaConvert.ToXna(normal);
            var lifted = XnaConvert.ToXna(ground) + n * 0.03f;
            // A plane through point p with normal n has D = -n·p: for level ground at height 2,
            // lifted lies at 2.03 and D is -2.03.
            var plane = new Plane(n, -Vector3.Dot(n, lifted));
            // XNA matrices apply from left to right, so the mesh is placed in the world first and
            // flattened after.
            _shadowEffect.World = XnaConvert.ToXna(c.World) * Matrix.CreateShadow(toLight, plane);
            _shadowEffect.Alpha = alpha;
            _shadowEffect.CurrentTechnique.Passes[0].Apply();
            // The shared buffer serves even a renderer with its own UV copy, because no texture is
            // read here.
            var gpu = Gpu(mesh);
            _device.SetVertexBuffer(gpu.Vertices);
            _device.Indices = gpu.Indices;
            DrawRange(0, mesh.Indices.Length, gpu.VertexCount);
        }
    }
}
