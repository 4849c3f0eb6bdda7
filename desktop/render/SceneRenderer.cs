/*
 * Runs a frame from target to window: Draw lets BeginScene choose the target and set the lights,
 * warms up, clears, draws the cameras one after another and copies an offscreen result to the back
 * buffer. DrawCamera first stores the view, eye, range and fog in fields, which the passes after
 * it read, so no pass may run before it. The solid passes also prepare the later ones: they mark
 * the stencil for shadows and collect casters and see-through parts. Each pass sets the device
 * states it needs. Uploaded buffers carry the frame they were last used in, and Prune frees them
 * by that stamp.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Bounds = Zorvanta.Platform.Render.Bounds;
using EngineColor = Zorvanta.Platform.Engine.Color;
using Material = Zorvanta.Platform.Render.Material;
using Mesh = Zorvanta.Platform.Render.Mesh;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// Draws a world's scene with MonoGame's stock effects: for each enabled camera by depth, into
/// its rectangle, the sky, the static batches, the other meshes, shadows, see-through surfaces and
/// particles. Meshes are uploaded once and kept while they are drawn; nothing is allocated per
/// frame once the scene's buffers exist.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    // buffers not drawn for this many frames are freed (old batches, meshes of past scenes), but
    // never what the scene now shown may still draw
    private const int PruneFrames = 600;
    /// <summary>
    /// Bands in the sky strip. They need one more row of vertex pairs than there are bands: 25
    /// rows, 50 vertices, 48 triangles.
    /// </summary>
    private const int SkyRows = 24;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _lit;
    private readonly BasicEffect _flat;
    private readonly TextureLibrary _textures;
    private readonly SpriteBatch _blit;
    /// <summary>
    /// Owns the uploaded buffers, which are released in Prune or Dispose.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    /// <summary>
    /// Keyed by renderer and not by mesh, because the texture transform comes from the renderer's
    /// materials and two renderers may share one mesh.
    /// </summary>
    private readonly Dictionary<MeshRenderer, UvCopy> _uvCopies = new();
    /// <summary>
    /// Prune gathers keys here before removing them, and reuses the list so that a sweep needn't
    /// allocate a new one.
    /// </summary>
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<MeshRenderer> _staleCopies = new();
    private readonly BoundingFrustum _frustum = new(Matrix.Identity);
    private readonly VertexPositionColor[] _sky = new VertexPositionColor[(SkyRows + 1) * 2];
    private readonly VertexPositionColor[] _quad = new VertexPositionColor[4];
    /// <summary>
    /// Doubles when full and never shrinks; entries from _transparentCount onwards are not part of
    /// the current camera.
    /// </summary>
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;

    /// <summary>
    /// Passes whatever was there before and overwrites it, so a quad drawn with this resets depth
    /// and sets stencil to 0 inside the current viewport alone. A device clear would not stop at
    /// the camera's rectangle.
    /// </summary>
    private readonly DepthStencilState _clearDepth = new()
    {
        DepthBufferEnable = true, DepthBufferFunction = CompareFunction.Always, DepthBufferWriteEnable = true,
        StencilEnable = true, StencilFunction = CompareFunction.Always, StencilPass = StencilOperation.Replace, ReferenceStencil = 0,
    };
    /// <summary>
    /// Writes 1 where shadows may fall; _nonReceiver writes 0 and so covers up the mark of a
    /// receiver behind it.
    /// </summary>
    private readonly DepthStencilState _receiver = Opaque(1);
    private readonly DepthStencilState _nonReceiver = Opaque(0);
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    // the stock effects put out colour already multiplied by its alpha: blending by alpha again
    // would darken every see-through surface
    private static BlendState SeeThrough => BlendState.AlphaBlend;

    private RenderTarget2D? _target;
    private float _viewportScale = 1f;
    /// <summary>
    /// The sample count last asked for, which EnsureTarget compares with the next request.
    /// </summary>
    private int _targetSamples;
    /// <summary>
    /// Advanced once per Draw, and the clock for both LastUsed stamps and pruning.
    /// </summary>
    private long _frame;

    // the camera being drawn
    private Matrix _view;
    private Matrix _projection;
    private NVector3 _eye;
    private NVector3 _eyeForward;
    private NVector3 _eyeRight;
    private NVector3 _eyeUp;
    /// <summary>
    /// Draw range after the quality limit, used for the projection, the distance test and the fog
    /// limits alike.
    /// </summary>
    private float _far;
    private float _fogStart;
    private float _fogEnd;
    private bool _fog;
    private QualityProfile _quality;
    private bool _hasStencil;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _textures = new TextureLibrary(device, TextureUploaded);
        _blit = new SpriteBatch(device);
        _lit = new BasicEffect(device)
        {
            LightingEnabled = true,
            VertexColorEnabled = true,
            SpecularColor = new Vector3(0.12f),
            SpecularPower = 28f,
        };
        _lit.DirectionalLight0.Enabled = true;
        _lit.DirectionalLight1.Enabled = true;
        _lit.DirectionalLight2.Enabled = false;
        _flat = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true };
        // Corners in strip order: top left, top right, bottom left, bottom right. They are already
        // in clip space, just short of the far plane at 1, and stay fixed; FillViewport changes
        // their colours only.
        for (int i = 0; i < _quad.Length; i++) _quad[i].Position = new Vector3(i % 2 == 0 ? -1 : 1, i < 2 ? 1 : -1, 0.99999f);
        InitParticles();
        InitShadows();
    }

    /// <summary>
    /// Share of the window's pixels the scene is drawn at (0.5 to 1), then stretched to the window:
    /// fewer pixels for a slow machine. The interface is drawn afterwards at full size, so it stays sharp.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        // NaN or infinity falls back to full size, since Clamp would let NaN through into the
        // target's dimensions.
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    private float _renderScale = 1f;

    /// <summary>Draw calls of the last frame drawn, all passes included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame drawn.</summary>
    public int Triangles { get; private set; }

    /// <summary>Draws the world's scene over the whole back buffer; without cameras it only clears to the sky.</summary>
    public void Draw(World? world)
    {
        DrawCalls = 0;
        Triangles = 0;
        _frame++;
        var pp = _device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        var system = world?.TryService<RenderSystem>();
        // Covers both a null world and a world without a render system.
        if (system == null)
        {
            _device.Clear(XnaConvert.ToXna(RenderSettings.DefaultSkyHorizon));
            return;
        }
        float scale = _renderScale;
        int drawWidth = width, drawHeight = height;
        if (scale < 0.999f)
        {
            // At a scale of 0.75 a 1280 by 720 window is drawn at 960 by 540. At least one pixel
            // is kept, because a target can't have a zero side.
            drawWidth = Math.Max(1, (int)MathF.Round(width * scale));
            drawHeight = Math.Max(1, (int)MathF.Round(height * scale));
        }
        bool offscreen = BeginScene(world!, system, drawWidth, drawHeight, forceTarget: drawWidth != width || drawHeight != height);
        // before the clear, which wipes what it draws
        WarmUp(system);
        // Set again because DrawCamera leaves a viewport of one pixel when it runs for warm-up.
        _device.Viewport = new Viewport(0, 0, drawWidth, drawHeight);
        // Stencil is cleared only on our own target, which EnsureTarget creates with one.
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | (offscreen ? ClearOptions.Stencil : 0),
            XnaConvert.ToXna(system.Settings.SkyHorizonColor), 1f, 0);

        var cameras = system.CamerasByDepth();
        // Cameras give their rectangles in window pixels, and DrawCamera multiplies them by this
        // ratio to fit the smaller target.
        _viewportScale = (float)drawHeight / height;
        for (int i = 0; i < cameras.Count; i++) DrawCamera(system, cameras[i], height);
        _viewportScale = 1f;
        // a scene without a camera shows a calm sky rather than an empty screen
        if (cameras.Count == 0) DrawEmptySky(system.Settings);

        if (offscreen)
        {
            // The target has to be unbound before it can be read as a texture.
            _device.SetRenderTarget(null);
            _device.Viewport = new Viewport(0, 0, width, height);
            bool stretched = drawWidth != width || drawHeight != height;
            // An unscaled copy maps pixel to pixel, so point sampling keeps it exact; a stretched
            // one is smoothed. Opaque blending ignores whatever alpha the scene left in the
            // target.
            _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, stretched ? SamplerState.LinearClamp : SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _blit.Draw(_target!, new Rectangle(0, 0, width, height), XnaColor.White);
            _blit.End();
            DrawCalls++;
        }
        // Leaves the full window as viewport for what is drawn after the scene.
        _device.Viewport = new Viewport(0, 0, width, height);
        if (_frame % 120 == 0) Prune();
    }

    /// <summary>
    /// Uploads what the world's scene draws and warms the driver up for it, without drawing
    /// anything that stays: for the time before the window is first shown.
    /// </summary>
    public void Prepare(World? world)
    {
        var system = world?.TryService<RenderSystem>();
        if (system == null) return;
        var pp = _device.PresentationParameters;
        // Goes through the same setup as Draw, at full window size, but neither advances the frame
        // count nor draws a camera. A bound target is released so the next user of the device gets
        // the back buffer.
        if (BeginScene(world!, system, pp.BackBufferWidth, pp.BackBufferHeight)) _device.SetRenderTarget(null);
    }

    // the frame's target, lights and uploads; true when drawing goes to our own target
    private bool BeginScene(World world, RenderSystem system, int width, int height, bool forceTarget = false)
    {
        _quality = system.Quality;
        // Drops the samples in this frame's copy of the profile; the system's own setting stays as
        // it is.
        if (_quality.MultiSampleCount > 0 && !KeepsSmoothEdges()) _quality = _quality with { MultiSampleCount = 0 };

        // shadows need a stencil and smooth edges need samples: both come with our own target
        bool offscreen = forceTarget || _quality.MultiSampleCount > 0 || _quality.Shadows != ShadowMode.Off;
        if (offscreen)
        {
            EnsureTarget(width, height, _quality.MultiSampleCount);
            _device.SetRenderTarget(_target);
        }
        _hasStencil = offscreen;
        // trilinear, never anisotropic: a software renderer takes seconds per frame for it
        _device.SamplerStates[0] = SamplerState.LinearWrap;
        SetLights(system);
        _device.Viewport = new Viewport(0, 0, width, height);
        Prepare(world, system);
        _device.Viewport = new Viewport(0, 0, width, height);
        return offscreen;
    }

    private void EnsureTarget(int width, int height, int samples)
    {
        // Reused until size or sample count changes, so a resized window or a new render scale
        // costs one reallocation.
        if (_target != null && _target.Width == width && _target.Height == height && _targetSamples == samples) return;
        _target?.Dispose();
        _targetSamples = samples;
        // Discarded contents don't survive unbinding, so a frame must be drawn in full before the
        // target is let go.
        _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, samples, RenderTargetUsage.DiscardContents);
    }

    private void SetLights(RenderSystem system)
    {
        var s = system.Settings;
        var sun = system.Sun;
        // Without a sun the scene is lit by a fixed slanting light, with the matching colour below
        // and a default shadow strength.
        var sunDir = sun != null ? sun.Direction : NVector3.Normalize(new NVector3(0.3f, -1f, 0.4f));
        var sunColour = sun != null ? XnaConvert.ToVector3(sun.color) * sun.intensity : new Vector3(1f, 0.96f, 0.88f);
        _lit.AmbientLightColor = XnaConvert.ToVector3(s.AmbientColor);
        _lit.DirectionalLight0.Direction = XnaConvert.ToXna(sunDir);
        _lit.DirectionalLight0.DiffuseColor = sunColour;
        _lit.DirectionalLight0.SpecularColor = sunColour;
        // a faint cool fill from the sky opposite the sun, so faces in shade keep their shape
        var fill = NVector3.Normalize(new NVector3(-sunDir.X, -0.6f, -sunDir.Z));
        // The fill mirrors the sun sideways but still shines downwards: a sun along (0.6, -0.8, 0)
        // gives about (-0.71, -0.71, 0). Its fixed Y keeps the length above zero, so this fallback
        // is for sun values that aren't finite.
        if (!float.IsFinite(fill.X)) fill = -NVector3.UnitY;
        _lit.DirectionalLight1.Direction = XnaConvert.ToXna(fill);
        _lit.DirectionalLight1.DiffuseColor = XnaConvert.ToVector3(s.SkyTopColor) * 0.22f;
        _lit.DirectionalLight1.SpecularColor = Vector3.Zero;
        _lit.PreferPerPixelLighting = _quality.PerPixelLighting;
        // Kept for the shadow passes, which must agree with the light just set on the effect.
        _sunDirection = sunDir;
        _shadowStrength = sun?.shadowStrength ?? 0.45f;
    }

    /// <summary>
    /// Draws one camera into its rectangle. The order of passes matters: shadows need the depth and
    /// stencil of the solid meshes, and see-through surfaces blend over the finished, shadowed
    /// ground.
    /// </summary>
    private void DrawCamera(RenderSystem system, Camera cam, int screenHeight, bool warmUp = false)
    {
        var px = cam.PixelRect;
        if (px.Width <= 0 || px.Height <= 0) return;
        float k = _viewportScale;
        // At a scale of 0.5 a rectangle at X 640 and 641 wide starts at 320 and is 320 wide.
        // Positions are cut to whole pixels, sizes are rounded and never fall below one.
        _device.Viewport = warmUp ? new Viewport(0, 0, 1, 1)
            : k == 1f ? new Viewport(px.X, px.TopFromTop(screenHeight), px.Width, px.Height)
            : new Viewport((int)(px.X * k), (int)(px.TopFromTop(screenHeight) * k), Math.Max(1, (int)MathF.Round(px.Width * k)), Math.Max(1, (int)MathF.Round(px.Height * k)));

        var t = cam.Transform;
        _eye = t.Position;
        _eyeForward = t.Forward;
        _eyeRight = t.Right;
        _eyeUp = t.Up;
        // Stays at least one unit beyond the near plane, whatever the limits say, as a projection
        // needs far greater than near.
        _far = MathF.Max(cam.nearClip + 1f, MathF.Min(cam.farClip, _quality.DrawDistance));
        _view = XnaConvert.ToXna(cam.ViewMatrix);
        _projection = XnaConvert.ToXna(cam.ProjectionFor(_far));
        _frustum.Matrix = _view * _projection;

        var s = system.Settings;
        _fog = s.FogEnabled;
        // Fog is complete just before the far limit, so objects fade out instead of being cut off
        // in plain sight. With _far at 400 it ends by 392 and starts by 333.2, and the start stays
        // below the end for the divisions that use both.
        _fogEnd = MathF.Min(s.FogEnd * _quality.FogScale, _far * 0.98f);
        _fogStart = MathF.Min(s.FogStart * _quality.FogScale, _fogEnd * 0.85f);
        _lit.View = _view;
        _lit.Projection = _projection;
        _lit.FogEnabled = _fog;
        _lit.FogColor = XnaConvert.ToVector3(s.FogColor);
        _lit.FogStart = _fogStart;
        _lit.FogEnd = _fogEnd;

        // Each case also resets depth and stencil inside the viewport, so a later camera isn't
        // hidden by what an earlier one drew there. DepthOnly leaves the earlier colours visible.
        switch (cam.clearFlags)
        {
            case CameraClear.Sky: DrawSky(cam.fieldOfView, s); break;
            case CameraClear.SolidColor: FillViewport(cam.backgroundColor, true); break;
            case CameraClear.DepthOnly: FillViewport(EngineColor.Black, false); break;
        }

        // Reset here as well as after drawing, because with shadows off nothing else empties the
        // caster list.
        _casterCount = 0;
        _transparentCount = 0;
        DrawBatches(system);
        DrawRenderers(system);
        if (_quality.Shadows != ShadowMode.Off) DrawShadows(system);
        DrawTransparent();
        DrawParticles(system, s);
    }

    // the gradient follows the camera's pitch: each band takes the colour of the sky it looks at
    private void DrawSky(float fieldOfView, RenderSettings s)
    {
        // Half the field of view in radians: 60 degrees gives tan 30°, about 0.58. The clamp keeps
        // the tangent finite.
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        for (int row = 0; row <= SkyRows; row++)
        {
            float y = 1f - 2f * row / SkyRows;
            var d = NVector3.Normalize(_eyeForward + _eyeUp * (y * tanHalf));
            float elevation = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
            EngineColor c;
            // The square-root-like exponent moves quickly away from the horizon colour: at 45
            // degrees up the mix is already about 0.68 towards the top. Below the horizon the
            // bottom colour is reached in full at 0.35 radians.
            if (elevation >= 0) c = EngineColor.Lerp(s.SkyHorizonColor, s.SkyTopColor, MathF.Pow(Math.Min(1f, elevation / (MathF.PI / 2)), 0.55f));
            else c = EngineColor.Lerp(s.SkyHorizonColor, s.SkyBottomColor, MathF.Pow(Math.Min(1f, -elevation / 0.35f), 0.8f));
            var colour = XnaConvert.ToXna(c.WithAlpha(1));
            _sky[row * 2] = new VertexPositionColor(new Vector3(-1, y, 0.99999f), colour);
            _sky[row * 2 + 1] = new VertexPositionColor(new Vector3(1, y, 0.99999f), colour);
        }
        BeginScreenQuad(BlendState.Opaque);
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _sky, 0, SkyRows * 2);
        DrawCalls++;
    }

    private void DrawEmptySky(RenderSettings s)
    {
        // DrawSky reads just the forward and up vectors, so those suffice without a camera. The
        // view tilts up by about 14 degrees, and the double cross product yields an up vector at
        // right angles to it.
        _eyeForward = NVector3.Normalize(new NVector3(0, 0.25f, 1));
        _eyeUp = NVector3.Normalize(NVector3.Cross(_eyeForward, NVector3.Cross(NVector3.UnitY, _eyeForward)));
        DrawSky(60f, s);
    }

    // a quad over the viewport at the far plane: clears depth and stencil there, and colour if asked
    private void FillViewport(EngineColor colour, bool writeColour)
    {
        var c = XnaConvert.ToXna(colour.WithAlpha(1));
        for (int i = 0; i < _quad.Length; i++) _quad[i].Color = c;
        BeginScreenQuad(writeColour ? BlendState.Opaque : _noColour);
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _quad, 0, 2);
        DrawCalls++;
    }

    /// <summary>
    /// Prepares _flat for vertices given directly in clip space, hence the three identity matrices.
    /// Callers issue their draw straight after, before anything else changes the device.
    /// </summary>
    private void BeginScreenQuad(BlendState blend)
    {
        _device.BlendState = blend;
        _device.DepthStencilState = _clearDepth;
        _device.RasterizerState = RasterizerState.CullNone;
        _flat.World = Matrix.Identity;
        _flat.View = Matrix.Identity;
        _flat.Projection = Matrix.Identity;
        _flat.TextureEnabled = false;
        _flat.VertexColorEnabled = true;
        _flat.FogEnabled = false;
        _flat.DiffuseColor = Vector3.One;
        _flat.Alpha = 1f;
        _flat.CurrentTechnique.Passes[0].Apply();
    }

    /// <summary>
    /// Batch meshes are already in world space, so they need no world matrix and their bounds go to
    /// the view test untransformed.
    /// </summary>
    private void DrawBatches(RenderSystem system)
    {
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = _receiver;
        _device.RasterizerState = RasterizerState.CullClockwise;
        _lit.World = Matrix.Identity;
        var combiners = system.Combiners;
        for (int c = 0; c < combiners.Count; c++)
        {
            var batches = combiners[c].Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var batch = batches[i];
                var mesh = batch.Mesh;
                // every batch is uploaded at the scene's first frame and kept while its combiner lives,
                // so driving into a new chunk neither stalls nor allocates
                var gpu = Gpu(mesh);
                if (!IsInView(mesh.Bounds)) continue;
                _device.SetVertexBuffer(gpu.Vertices);
                _device.Indices = gpu.Indices;
                // a material faded after merging still blends, if unsorted
                bool seeThrough = batch.Material.IsTransparent;
                _device.BlendState = seeThrough ? SeeThrough : BlendState.Opaque;
                // DepthRead writes neither depth nor stencil, so the ground behind a see-through
                // batch keeps its shadow mark.
                _device.DepthStencilState = seeThrough ? DepthStencilState.DepthRead : _receiver;
                ApplyMaterial(batch.Material);
                DrawRange(0, mesh.Indices.Length, gpu.VertexCount);
            }
        }
    }

    private void DrawRenderers(RenderSystem system)
    {
        var renderers = system.Renderers;
        _device.BlendState = BlendState.Opaque;
        _device.RasterizerState = RasterizerState.CullClockwise;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            // Combined renderers are skipped because their geometry is drawn by DrawBatches.
            if (mesh == null || !r.visible || r.IsCombined) continue;
            var world = system.DrawMatrix(r.Transform);
            var bounds = mesh.Bounds.Transform(world);
            if (!IsInView(bounds)) continue;

            var gpu = Gpu(mesh);
            var buffer = (VertexBuffer)gpu.Vertices;
            if (NeedsUvCopy(r))
            {
                var copy = UvCopyFor(r, gpu);
                // Refreshed here, before any draw; DrawTransparent later takes the same copy
                // without updating it.
                copy.Update(r, mesh.Indices);
                buffer = copy.Buffer;
            }
            // Reached only after the view test, so a mesh that fails it adds no caster.
            if (r.castShadows) AddCaster(r, world, bounds);

            _lit.World = XnaConvert.ToXna(world);
            _device.DepthStencilState = r.receiveShadows ? _receiver : _nonReceiver;
            // Buffers are bound at the first solid part, so a mesh made wholly of see-through
            // parts binds nothing here.
            bool bound = false;
            var subs = gpu.SubMeshes;
            for (int s = 0; s < subs.Length; s++)
            {
                var m = r.MaterialFor(s);
                if (m.IsTransparent)
                {
                    AddTransparent(r, s, world, bounds);
                    continue;
                }
                if (!bound)
                {
                    _device.SetVertexBuffer(buffer);
                    _device.Indices = gpu.Indices;
                    bound = true;
                }
                ApplyMaterial(m);
                DrawRange(subs[s].IndexStart, subs[s].IndexCount, gpu.VertexCount);
            }
        }
    }

    /// <summary>
    /// True as soon as one textured material shifts or scales its texture; the others can use the
    /// mesh's shared buffer.
    /// </summary>
    private static bool NeedsUvCopy(MeshRenderer r)
    {
        var materials = r.materials;
        for (int i = 0; i < materials.Length; i++)
            if (materials[i].Texture != TextureKind.None && materials[i].HasTextureTransform) return true;
        return false;
    }

    /// <summary>
    /// Queues one part of a mesh, keyed by the squared distance to the centre of the whole mesh's
    /// box. Parts of one mesh therefore tie, and the sort promises no order between them.
    /// </summary>
    private void AddTransparent(MeshRenderer r, int sub, in NMatrix world, in Bounds bounds)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new TransparentItem(r, sub, world, NVector3.DistanceSquared(bounds.Center, _eye));
    }

    // far to near, so nearer glass blends over farther glass
    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentItem.FarFirst);
        _device.BlendState = SeeThrough;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullClockwise;
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            var r = item.Renderer;
            var gpu = Gpu(r.mesh!);
            _device.SetVertexBuffer(NeedsUvCopy(r) ? UvCopyFor(r, gpu).Buffer : gpu.Vertices);
            _device.Indices = gpu.Indices;
            _lit.World = XnaConvert.ToXna(item.World);
            ApplyMaterial(r.MaterialFor(item.SubMesh));
            var sub = gpu.SubMeshes[item.SubMesh];
            DrawRange(sub.IndexStart, sub.IndexCount, gpu.VertexCount);
            // Emptied after use so the array holds no reference to a renderer that may be
            // destroyed later.
            item = default;
        }
        _transparentCount = 0;
    }

    /// <summary>
    /// Sends all of _lit's settings to the device, so _lit.World must be set before the call.
    /// </summary>
    private void ApplyMaterial(Material m)
    {
        var texture = _textures.For(m, out bool painted);
        _lit.TextureEnabled = texture != null;
        _lit.Texture = texture;
        // A painted texture already contains the material's colour, and tinting it again would
        // apply that colour twice.
        _lit.DiffuseColor = painted ? Vector3.One : XnaConvert.ToVector3(m.Color);
        _lit.Alpha = Math.Clamp(m.Color.A, 0f, 1f);
        _lit.LightingEnabled = !m.Emissive;
        _lit.CurrentTechnique.Passes[0].Apply();
    }

    private void DrawRange(int start, int count, int vertices)
    {
        // Counts are indices, three to a triangle: 7 draws two triangles and ignores the last
        // index, while fewer than 3 draws nothing.
        if (count < 3) return;
        // During warm-up NoteVariant can turn a draw down, and then the counters don't move
        // either.
        if (_warmPending && !NoteVariant()) return;
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, count / 3);
        DrawCalls++;
        Triangles += count / 3;
    }

    private bool IsInView(in Bounds b)
    {
        // An empty box is rejected even while warming, when everything else counts as visible.
        if (b.IsEmpty) return false;
        if (_warming) return true;
        // the nearest point of the box decides the distance
        var nearest = NVector3.Clamp(_eye, b.Min, b.Max);
        // With a range of 200, a box from 10 to 500 ahead is kept although its centre is 255 away.
        // An eye inside the box clamps to itself, at distance zero.
        if (NVector3.DistanceSquared(nearest, _eye) > _far * _far) return false;
        var box = XnaConvert.ToXna(b);
        return _frustum.Intersects(box);
    }

    private UvCopy UvCopyFor(MeshRenderer r, GpuMesh gpu)
    {
        // A copy belongs to one uploaded mesh. If the renderer has changed mesh, or its mesh was
        // uploaded anew, the old copy is disposed and replaced.
        if (!_uvCopies.TryGetValue(r, out var copy) || copy.Mesh != gpu)
        {
            copy?.Dispose();
            copy = new UvCopy(_device, gpu);
            _uvCopies[r] = copy;
            Uploads++;
            LastUpload = ("tiled copy", r.Object.Name);
        }
        copy.LastUsed = _frame;
        return copy;
    }

    /// <summary>
    /// Runs every 120 frames, so a buffer goes between 601 and 720 frames after its last use. Those
    /// pinned for the generation now prepared stay, however long they have been out of view.
    /// </summary>
    private void Prune()
    {
        _staleMeshes.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > PruneFrames && gpu.PinnedFor != _preparedGeneration) _staleMeshes.Add(mesh);
        foreach (var mesh in _staleMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _staleCopies.Clear();
        // A destroyed renderer loses its copy at once, pinned or not, since the dictionary would
        // otherwise keep the renderer in memory.
        foreach (var (r, copy) in _uvCopies)
            if ((_frame - copy.LastUsed > PruneFrames && copy.PinnedFor != _preparedGeneration) || r.IsDestroyed) _staleCopies.Add(r);
        foreach (var r in _staleCopies)
        {
            _uvCopies[r].Dispose();
            _uvCopies.Remove(r);
        }
    }

    /// <summary>
    /// The stencil is replaced only where the depth test passes, so each pixel ends up with the
    /// mark of its nearest solid surface.
    /// </summary>
    private static DepthStencilState Opaque(int stencil) => new()
    {
        DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.LessEqual,
        StencilEnable = true, StencilFunction = CompareFunction.Always, StencilPass = StencilOperation.Replace, ReferenceStencil = stencil,
    };

    /// <summary>
    /// Frees what this renderer created; the graphics device came from the caller and is left
    /// alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        foreach (var copy in _uvCopies.Values) copy.Dispose();
        _meshes.Clear();
        _uvCopies.Clear();
        _target?.Dispose();
        _textures.Dispose();
        _blit.Dispose();
        _lit.Dispose();
        _flat.Dispose();
        _clearDepth.Dispose();
        _receiver.Dispose();
        _nonReceiver.Dispose();
        _noColour.Dispose();
        DisposeParticles();
        DisposeShadows();
    }
}
