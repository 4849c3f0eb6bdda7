/*
 * Draw walks the items in order, limits each to its clip and the screen, and hands it to the text,
 * focus or image path. Those paths share one sprite batch through Begin and End: it stays open
 * while the clip is unchanged and is flushed when the clip changes or a radial fill needs the
 * device directly, so the painting order holds. Icon pixels and their mip levels are made on
 * worker threads through a static lazy task; the constructor waits for it and uploads the result.
 * Colours are premultiplied throughout, to match the blend state.
 */
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.UI;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using UiColor = Zorvanta.Platform.Engine.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorvanta.Desktop.UI;

/// <summary>
/// Draws the interface's draw list over the 3D view: rounded panels stretched by their border,
/// the built-in icons (painted by our own code at start-up), plain rectangles, partial fills
/// (strips by scissor, radial fills as a triangle fan) and word-wrapped text in the system font.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    // a panel's corners, in pixels at the design size
    private const float PanelCorner = 18f;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Texture2D _white;
    /// <summary>
    /// Indexed by the enum's numeric value, so SpriteIcon has to run from 0 without gaps.
    /// </summary>
    private readonly Texture2D[] _icons;
    private readonly Texture2D _focusRing;
    /// <summary>
    /// Drives only the pulse of the focus ring.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly BasicEffect _fanEffect;
    /// <summary>
    /// A fan of n points makes n - 2 triangles, stored here as three separate vertices each; reused
    /// between calls, like _fanPoints.
    /// </summary>
    private readonly VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[(FillGeometry.MaxFanPoints - 2) * 3];
    private readonly Vector2[] _fanPoints = new Vector2[FillGeometry.MaxFanPoints];
    /// <summary>
    /// The scissor rectangle has no effect unless the rasterizer state enables it. Culling is off,
    /// so fan triangles show whichever way they wind.
    /// </summary>
    private readonly RasterizerState _scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly TextLayout _layout = new();
    // font sizes whose figures are already in the glyph atlas
    private readonly HashSet<(int Size, bool Bold)> _figuresReady = new(64);
    private const string Figures = "0123456789:.,+-%/ ";
    /// <summary>
    /// True while the sprite batch is open; _clip is the scissor it was opened with and counts only
    /// then.
    /// </summary>
    private bool _begun;
    private Rectangle _clip;

    public InterfaceRenderer(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        _device = device;
        _regular = regular;
        _bold = bold;
        _batch = new SpriteBatch(device);
        // One white texel stands in for items without a sprite, so plain rectangles take the same
        // path and get their colour from the tint.
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        var icons = Enum.GetValues<SpriteIcon>();
        _icons = new Texture2D[icons.Length];
        // Blocks until the icons are painted, and starts the work if StartPainting was not called.
        // An exception from a painter surfaces here.
        var painted = IconLevels.Value.Result;
        foreach (var icon in icons) _icons[(int)icon] = MakeTexture(device, IconPainter.SizeOf(icon), painted[(int)icon]);
        _focusRing = new Texture2D(device, IconPainter.PanelSize, IconPainter.PanelSize);
        _focusRing.SetData(IconPainter.PaintFocusRing());
        // Texture times vertex colour, the same tinting the sprite batch applies, so a partial
        // radial fill matches the full image.
        _fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    public float MeasureText(string text, float fontSize, bool bold = false)
    {
        // Rounded and clamped as in DrawText, so a measured width belongs to the font size that is
        // drawn: 12.4 measures as 12.
        var font = (bold ? _bold : _regular).GetFont(Math.Clamp((int)MathF.Round(fontSize), 1, 400));
        return font.MeasureString(text).X;
    }

    /// <summary>Draws the list in order; call after the 3D view, with the back buffer's viewport set.</summary>
    public void Draw(UiDrawList list) => Draw(list.Items);

    public void Draw(ReadOnlySpan<UiDrawItem> items)
    {
        var vp = _device.Viewport;
        var screen = new Rectangle(0, 0, vp.Width, vp.Height);
        foreach (ref readonly var item in items)
        {
            // The clip is rounded outwards and cut to the screen; items left with no area are
            // skipped before any batch is opened for them.
            var clip = Rectangle.Intersect(ToRectangle(item.Clip), screen);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (item.Kind == UiDrawKind.Text) DrawText(in item, clip);
            else if (item.Kind == UiDrawKind.Focus) DrawFocus(in item, clip);
            else DrawImage(in item, clip);
        }
        // Sprites are only queued until the batch ends, so this sends out the last group and
        // leaves nothing open for the next call.
        End();
    }

    private void DrawImage(in UiDrawItem item, Rectangle clip)
    {
        var sprite = item.Sprite;
        var texture = sprite == null ? _white : _icons[(int)sprite.Icon];
        var bounds = item.Bounds;
        // Sliced sprites keep their full bounds, since their corners hold their shape when
        // stretched.
        if (item.PreserveAspect && sprite != null && !sprite.IsSliced) bounds = Fit(bounds, sprite.Aspect);
        var color = Premultiplied(item.Color);

        // A fill of 1 or more falls through to the ordinary drawing below, radial ones included.
        if (item.Type == ImageType.Filled && item.FillAmount < 1f)
        {
            if (item.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(texture, bounds, color, clip, in item);
                return;
            }
            // A strip is cut by narrowing the scissor, not the bounds, so the image is revealed
            // bit by bit and not squeezed.
            clip = Rectangle.Intersect(clip, ToRectangle(FillGeometry.LinearFill(bounds, item.FillMethod, item.FillOrigin, item.FillAmount)));
            if (clip.Width <= 0 || clip.Height <= 0) return;
        }

        Begin(clip);
        if (sprite is { IsSliced: true })
        {
            float scale = item.PixelsPerUnit;
            // The corner grows with the interface scale but stops at half the shorter side: at
            // scale 2 it is 36 pixels, yet a panel 50 pixels high gets 25.
            DrawNineSlice(texture, bounds, color, MathF.Min(PanelCorner * scale, MathF.Min(bounds.Width, bounds.Height) / 2));
        }
        else if (item.Rotation != 0)
        {
            // The origin is in texels and marks the texture's centre, which is placed on the
            // centre of the bounds, so the image turns in place.
            var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
            var scale = new XnaVector2(bounds.Width / texture.Width, bounds.Height / texture.Height);
            // SpriteBatch turns clockwise for positive radians; the minus sign makes positive
            // degrees in Rotation turn counter-clockwise.
            _batch.Draw(texture, new XnaVector2(bounds.Center.X, bounds.Center.Y), null, color, -item.Rotation * MathF.PI / 180f, origin, scale, SpriteEffects.None, 0);
        }
        else
        {
            _batch.Draw(texture, ToRectangleF(bounds), color);
        }
    }

    // a glowing outline just outside the focused widget, breathing slowly so the eye finds it
    private void DrawFocus(in UiDrawItem item, Rectangle clip)
    {
        float scale = item.PixelsPerUnit;
        float glow = IconPainter.FocusGlow * scale;
        var b = item.Bounds;
        // The ring's outline is painted FocusGlow texels in from the texture's edge, so the
        // rectangle grows by the scaled glow to bring the outline to about the widget's edge.
        var ring = new UiRect(b.X - glow, b.Y - glow, b.Width + 2 * glow, b.Height + 2 * glow);
        // Swings between 0.6 and 1 once every 1.2 seconds.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)_clock.Elapsed.TotalSeconds * MathF.Tau / 1.2f);
        var c = item.Color;
        // Alpha is changed before premultiplying, so the colour channels fade along with it.
        var color = Premultiplied(c with { A = c.A * pulse });
        var screen = new Rectangle(0, 0, _device.Viewport.Width, _device.Viewport.Height);
        // the glow may reach a little past the widget's own clip (a list's edge), never past the screen
        var wider = clip;
        wider.Inflate((int)MathF.Ceiling(glow), (int)MathF.Ceiling(glow));
        Begin(Rectangle.Intersect(wider, screen));
        // The corner includes the glow, because the texture's border holds both: 18 + 8 = 26
        // pixels at scale 1 for 24 texels.
        DrawNineSlice(_focusRing, ring, color, MathF.Min(PanelCorner * scale + glow, MathF.Min(ring.Width, ring.Height) / 2));
    }

    /// <summary>
    /// Draws nine pieces: corners at a fixed size, edges stretched one way and the middle both
    /// ways. The texture must be square with PanelBorder texels of border, and corner at most half
    /// of either side, which both callers ensure.
    /// </summary>
    private void DrawNineSlice(Texture2D texture, UiRect r, Color color, float corner)
    {
        int n = texture.Width, b = IconPainter.PanelBorder;
        float x0 = r.X, x1 = r.X + corner, x2 = r.XMax - corner, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + corner, y2 = r.YMax - corner, y3 = r.YMax;
        Span<float> xs = [x0, x1, x2, x3];
        Span<float> ys = [y0, y1, y2, y3];
        // Cuts in the texture, the same for both axes: 0, 24, 40 and 64 for a texture 64 wide.
        Span<int> us = [0, b, n - b, n];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Sizes are differences of rounded edges, so neighbouring pieces meet exactly.
                // From 28.4 to 60.6 the piece covers 28 to 61, 33 pixels; rounding the width of
                // 32.2 on its own would leave a one-pixel gap.
                var dest = new Microsoft.Xna.Framework.Rectangle(
                    (int)MathF.Round(xs[col]), (int)MathF.Round(ys[row]),
                    (int)MathF.Round(xs[col + 1]) - (int)MathF.Round(xs[col]), (int)MathF.Round(ys[row + 1]) - (int)MathF.Round(ys[row]));
                // The middle pieces vanish when the corners use up the whole side.
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                var source = new Rectangle(us[col], us[row], us[col + 1] - us[col], us[row + 1] - us[row]);
                _batch.Draw(texture, dest, source, color);
            }
        }
    }

    private void DrawRadial(Texture2D texture, UiRect bounds, Color color, Rectangle clip, in UiDrawItem item)
    {
        int n = FillGeometry.RadialFan(bounds, item.FillOrigin, item.FillClockwise, item.FillAmount, _fanPoints);
        // Fewer than three points enclose no area.
        if (n < 3) return;
        // Queued sprites must reach the screen before the fan, or they would be drawn over it
        // later. It also makes the next Begin set its own device state again.
        End();
        int v = 0;
        // Each triangle joins point 0 to two neighbouring points: five points give (0,1,2),
        // (0,2,3) and (0,3,4), nine vertices in all.
        for (int i = 1; i + 1 < n; i++)
        {
            _fan[v++] = Vertex(_fanPoints[0], bounds, color);
            _fan[v++] = Vertex(_fanPoints[i], bounds, color);
            _fan[v++] = Vertex(_fanPoints[i + 1], bounds, color);
        }
        var vp = _device.Viewport;
        // Maps pixels with the origin at the top left and y down, the space the sprite batch and
        // the bounds use.
        _fanEffect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _fanEffect.View = XnaMatrix.Identity;
        _fanEffect.World = XnaMatrix.Identity;
        _fanEffect.Texture = texture;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissored;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = clip;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _fan, 0, v / 3);
        }
    }

    /// <summary>
    /// Texture coordinates come from the point's place within the bounds, so the fan shows its part
    /// of the image undistorted; the centre gives (0.5, 0.5). The small floor avoids dividing by
    /// zero for flat bounds.
    /// </summary>
    private static VertexPositionColorTexture Vertex(Vector2 p, UiRect bounds, Color color) =>
        new(new XnaVector3(p.X, p.Y, 0), color,
            new XnaVector2((p.X - bounds.X) / MathF.Max(bounds.Width, 1e-3f), (p.Y - bounds.Y) / MathF.Max(bounds.Height, 1e-3f)));

    private void DrawText(in UiDrawItem item, Rectangle clip)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text)) return;
        int size = Math.Clamp((int)MathF.Round(item.FontSize), 1, 400);
        var font = (item.Bold ? _bold : _regular).GetFont(size);
        var bounds = item.Bounds;
        // Items that don't wrap pass a width of 0.
        var lines = _layout.Lines(font, text, size, item.Bold, item.Wrap ? (int)MathF.Floor(bounds.Width) : 0);
        float lineHeight = font.LineHeight;
        float total = lines.Length * lineHeight;
        // Reads Alignment as a cell in a 3 by 3 grid, counted row by row: 5 gives column 2, the
        // right, and band 1, the middle. Reordering the enum would break this.
        int column = (int)item.Alignment % 3, band = (int)item.Alignment / 3;
        float y = band switch
        {
            0 => bounds.Y,
            1 => bounds.Y + (bounds.Height - total) / 2,
            _ => bounds.YMax - total,
        };
        var color = Premultiplied(item.Color);
        // Scaling black by a factor lowers its alpha too, giving a premultiplied shadow at 35% of
        // the text's own opacity.
        var shadow = Color.Black * (0.35f * item.Color.A);
        // One pixel up to size 18, then in proportion: size 36 gives 2.
        float shadowOffset = MathF.Max(1f, size / 18f);

        // The batch has to be open before the hidden drawing of the figures as well as before the
        // lines.
        Begin(clip);
        // Texts that change while a level runs are clocks, speeds and coins: all their figures go
        // into the atlas the first time a size is used, not one new glyph a tick later on.
        if (_figuresReady.Add((size, item.Bold))) font.DrawText(_batch, Figures, new XnaVector2(-4096, -4096), Color.Transparent);
        foreach (var line in lines)
        {
            float x = column switch
            {
                0 => bounds.X,
                1 => bounds.X + (bounds.Width - line.Width) / 2,
                _ => bounds.XMax - line.Width,
            };
            // Refers to a range of the original string, so no substring is made for each line and
            // frame.
            var segment = new StringSegment(text, line.Start, line.Length);
            // Whole pixels keep the glyphs crisp. y itself stays unrounded, so rounding errors
            // don't build up from line to line.
            var at = new XnaVector2(MathF.Round(x), MathF.Round(y));
            font.DrawText(_batch, segment, at + new XnaVector2(shadowOffset, shadowOffset), shadow);
            font.DrawText(_batch, segment, at, color);
            y += lineHeight;
        }
    }

    private void Begin(Rectangle clip)
    {
        if (_begun && clip == _clip) return;
        // The old batch must end before the scissor changes: its sprites are drawn only at that
        // point, with whatever rectangle the device then holds.
        End();
        _device.ScissorRectangle = clip;
        _clip = clip;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissored);
        _begun = true;
    }

    private void End()
    {
        if (!_begun) return;
        _batch.End();
        _begun = false;
    }

    /// <summary>
    /// Clamps first, then scales the colour by alpha: opaque red at alpha 0.5 becomes (0.5, 0, 0,
    /// 0.5).
    /// </summary>
    private static Color Premultiplied(UiColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        // Too wide for the aspect: keep the height and centre across. A 200 by 100 rectangle at
        // aspect 1 becomes 100 by 100, moved 50 to the right; the other case does the same
        // downwards.
        if (r.Width / MathF.Max(r.Height, 1e-3f) > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// Rounds outwards so that a clip doesn't shave off partly covered pixels: 10.2 to 20.1 becomes
    /// 10 to 21. A reversed rectangle comes out empty.
    /// </summary>
    private static Rectangle ToRectangle(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Rounds each edge to the nearest pixel, so images that share an edge neither overlap nor
    /// leave a gap.
    /// </summary>
    private static Rectangle ToRectangleF(UiRect r)
    {
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        return new Rectangle(x0, y0, (int)MathF.Round(r.XMax) - x0, (int)MathF.Round(r.YMax) - y0);
    }

    // painting needs no device: it starts with the process, on worker threads
    private static readonly Lazy<Task<byte[][][]>> IconLevels = new(() => Task.Run(() =>
    {
        var icons = Enum.GetValues<SpriteIcon>();
        var levels = new byte[icons.Length][][];
        // Each worker writes only the slot of its own icon, so the array needs no lock.
        Parallel.ForEach(icons, icon => levels[(int)icon] = Levels(IconPainter.Paint(icon), IconPainter.SizeOf(icon)));
        return levels;
    }));

    /// <summary>Starts painting the icons in the background; the first renderer waits for them.</summary>
    public static void StartPainting() => _ = IconLevels.Value;

    // icons with their smaller levels, so they stay smooth when drawn small
    private static byte[][] Levels(byte[] rgba, int size)
    {
        var levels = new List<byte[]> { rgba };
        // size is the width of the last level in the list, which HalfSize needs; the loop stops
        // once a level of one texel has been added.
        for (; size > 1; size /= 2) levels.Add(HalfSize(levels[^1], size));
        return levels.ToArray();
    }

    private static Texture2D MakeTexture(GraphicsDevice device, int size, byte[][] levels)
    {
        var texture = new Texture2D(device, size, size, mipmap: true, SurfaceFormat.Color);
        // The texture has a full mip chain, and level i takes entry i of the list: eight for an
        // icon of 128.
        for (int level = 0; level < texture.LevelCount && level < levels.Length; level++)
            texture.SetData(level, null, levels[level], 0, levels[level].Length);
        return texture;
    }

    /// <summary>
    /// Averages each block of 2 by 2 texels; size must be even. Because the bytes are
    /// premultiplied, transparent texels don't tint the soft edges.
    /// </summary>
    private static byte[] HalfSize(byte[] rgba, int size)
    {
        int half = size / 2;
        var result = new byte[half * half * 4];
        for (int y = 0; y < half; y++)
        {
            for (int x = 0; x < half; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int sum = rgba[((2 * y) * size + 2 * x) * 4 + c] + rgba[((2 * y) * size + 2 * x + 1) * 4 + c]
                        + rgba[((2 * y + 1) * size + 2 * x) * 4 + c] + rgba[((2 * y + 1) * size + 2 * x + 1) * 4 + c];
                    // Adding 2 rounds to the nearest value: 255 + 255 + 0 + 0 gives 128, where
                    // plain division would give 127.
                    result[(y * half + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Releases the GPU objects created here; the device and both font systems were passed in and
    /// are left to the caller.
    /// </summary>
    public void Dispose()
    {
        _fanEffect.Dispose();
        foreach (var t in _icons) t.Dispose();
        _focusRing.Dispose();
        _white.Dispose();
        _scissored.Dispose();
        _batch.Dispose();
    }
}
