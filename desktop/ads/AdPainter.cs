using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop.Ads;

/// <summary>A text an ad draws: what, at most how large, in how wide a space.</summary>
internal readonly record struct AdText(string Text, int MaxSize, int MaxWidth, bool Bold);

/// <summary>Flat shapes, text and the house ads' drawn art, on one sprite batch.</summary>
internal sealed class AdPainter : IDisposable
{
    private const int DiscSize = 128;

    private readonly FontSystem _regular = null!;
    private readonly FontSystem _bold = null!;
    private readonly Texture2D _pixel = null!;
    private readonly Texture2D _disc = null!;
    private readonly GraphicsDevice _device = null!;
    private readonly RasterizerState _clipped = null!;
    private readonly Dictionary<(string Text, int Width, int Size, bool Bold), int> _fittedSizes = new();
    // a recorder draws nothing: it lists the texts, so they can be made ready before an ad shows
    private readonly List<AdText>? _recording;

    public AdPainter(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        _device = device;
        _regular = regular;
        _bold = bold;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
        _disc = MakeDisc(device);
        _clipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    private AdPainter(List<AdText> recording) => _recording = recording;

    /// <summary>A painter that only lists the texts drawn with it; it needs no device, so any thread may use it.</summary>
    public static AdPainter Recorder(List<AdText> into) => new(into);

    /// <summary>
    /// Fits the text and puts its glyphs in the font's atlas, drawn off screen, so that its first
    /// showing costs a normal frame.
    /// </summary>
    public void Prepare(AdText text)
    {
        int size = FittedSize(text.Text, text.MaxSize, text.MaxWidth, text.Bold);
        Batch.DrawString((text.Bold ? _bold : _regular).GetFont(size), text.Text, new Vector2(-4096, -4096), Color.Transparent);
    }

    /// <summary>The runtime compiles the fitting's cache the first time it is used: better on a worker than in a frame.</summary>
    public static void WarmUp()
    {
        var sizes = new Dictionary<(string Text, int Width, int Size, bool Bold), int>();
        // enough to make it grow, as the real one does
        for (int i = 0; i < 8; i++) sizes[("", i, i, false)] = i;
        // a hit, for the keys' equality: an ad's every frame after its first
        _ = sizes.TryGetValue(("", 1, 1, false), out _) || sizes.Count > 512;
        sizes.Clear();
    }

    public SpriteBatch Batch { get; set; } = null!;

    public void Fill(Rectangle r, Color c)
    {
        if (_recording == null) Batch.Draw(_pixel, r, c);
    }

    public void Fill(float x, float y, float w, float h, Color c)
    {
        if (_recording == null) Batch.Draw(_pixel, new Vector2(x, y), null, c, 0f, Vector2.Zero, new Vector2(w, h), SpriteEffects.None, 0f);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (_recording != null) return;
        var d = b - a;
        float angle = MathF.Atan2(d.Y, d.X);
        Batch.Draw(_pixel, a, null, c, angle, new Vector2(0, 0.5f), new Vector2(d.Length(), thickness), SpriteEffects.None, 0f);
    }

    public void Disc(Vector2 centre, float radius, Color c)
    {
        if (_recording == null) Batch.Draw(_disc, centre, null, c, 0f, new Vector2(DiscSize / 2f), radius * 2f / DiscSize, SpriteEffects.None, 0f);
    }

    public void Frame(Rectangle r, int thickness, Color c)
    {
        Fill(new Rectangle(r.X, r.Y, r.Width, thickness), c);
        Fill(new Rectangle(r.X, r.Bottom - thickness, r.Width, thickness), c);
        Fill(new Rectangle(r.X, r.Y, thickness, r.Height), c);
        Fill(new Rectangle(r.Right - thickness, r.Y, thickness, r.Height), c);
    }

    /// <summary>
    /// Text at the largest size up to <paramref name="maxSize"/> that fits the width; centred on
    /// <paramref name="at"/>, or ending there (<paramref name="toTheLeft"/>), or starting there.
    /// </summary>
    public void Text(string text, Vector2 at, int maxSize, int maxWidth, Color c, bool bold = false, bool centred = false, bool toTheLeft = false)
    {
        if (text.Length == 0 || maxWidth <= 0) return;
        if (_recording != null)
        {
            _recording.Add(new AdText(text, maxSize, maxWidth, bold));
            return;
        }
        int size = FittedSize(text, maxSize, maxWidth, bold);
        var font = (bold ? _bold : _regular).GetFont(size);
        if (centred) at.X -= font.MeasureString(text).X / 2f;
        else if (toTheLeft) at.X -= font.MeasureString(text).X;
        Batch.DrawString(font, text, at, c);
    }

    public float LineHeight(int size) => size * 1.25f;

    private int FittedSize(string text, int maxSize, int maxWidth, bool bold)
    {
        var key = (text, maxWidth, maxSize, bold);
        if (_fittedSizes.TryGetValue(key, out int size)) return size;
        var fonts = bold ? _bold : _regular;
        size = Math.Max(6, maxSize);
        while (size > 6 && fonts.GetFont(size).MeasureString(text).X > maxWidth) size--;
        if (_fittedSizes.Count > 512) _fittedSizes.Clear(); // a window being resized by hand
        _fittedSizes[key] = size;
        return size;
    }

    /// <summary>The house ad's little scene, animated by <paramref name="t"/> seconds, clipped to its frame.</summary>
    public void Art(HouseAd ad, Rectangle r, double t)
    {
        // a recorder draws nothing, but going through the scene compiles its code off the game thread
        if (_recording != null)
        {
            Scene(ad, r, t);
            return;
        }
        var clip = Rectangle.Intersect(r, _device.Viewport.Bounds);
        if (clip.Width <= 0 || clip.Height <= 0) return;
        // the scenes move things in from beyond the frame: only the frame may show them
        Batch.End();
        var scissor = _device.ScissorRectangle;
        _device.ScissorRectangle = clip;
        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, _clipped);
        Scene(ad, r, t);
        Batch.End();
        _device.ScissorRectangle = scissor;
        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
    }

    private void Scene(HouseAd ad, Rectangle r, double t)
    {
        Fill(r, ad.Sky);
        // a soft band of lighter sky near the horizon
        Fill(r.X, r.Y + r.Height * 0.45f, r.Width, r.Height * 0.2f, Color.White * 0.12f);
        float groundY = r.Y + r.Height * 0.68f;
        Fill(r.X, groundY, r.Width, r.Bottom - groundY, new Color(70, 104, 66));
        switch (ad.Art)
        {
            case HouseArt.Jump: Jump(ad, r, t); break;
            case HouseArt.Car: Showroom(ad, r, groundY, t, truck: false); break;
            case HouseArt.Truck: Showroom(ad, r, groundY, t, truck: true); break;
            case HouseArt.Garage: Garage(r, groundY, t); break;
            default: Clock(ad, r, groundY, t); break;
        }
    }

    private void Road(Rectangle r, float y, float thickness)
    {
        Fill(r.X, y, r.Width, thickness, new Color(116, 116, 122));
        float dash = r.Width / 12f;
        for (int i = 0; i < 12; i += 2)
            Fill(r.X + i * dash + dash * 0.25f, y + thickness * 0.45f, dash * 0.8f, Math.Max(1, thickness * 0.1f), Color.White * 0.8f);
    }

    private void Car(Vector2 at, float length, Color body)
    {
        float h = length * 0.28f;
        Fill(at.X, at.Y - h, length, h * 0.6f, body);
        Fill(at.X + length * 0.22f, at.Y - h * 1.45f, length * 0.5f, h * 0.5f, body * 0.9f);
        Fill(at.X + length * 0.28f, at.Y - h * 1.35f, length * 0.18f, h * 0.32f, new Color(180, 220, 240));
        Fill(at.X + length * 0.5f, at.Y - h * 1.35f, length * 0.16f, h * 0.32f, new Color(180, 220, 240));
        Wheels(at, length, h, length * 0.12f);
    }

    private void Truck(Vector2 at, float length, Color body)
    {
        float h = length * 0.36f;
        // a tall cab at the front, a load bed behind, big wheels
        Fill(at.X, at.Y - h * 0.95f, length, h * 0.55f, body);
        Fill(at.X + length * 0.5f, at.Y - h * 1.55f, length * 0.42f, h * 0.62f, body * 0.9f);
        Fill(at.X + length * 0.58f, at.Y - h * 1.45f, length * 0.28f, h * 0.34f, new Color(180, 220, 240));
        Fill(at.X + length * 0.04f, at.Y - h * 1.1f, length * 0.4f, h * 0.16f, body * 0.75f);
        Wheels(at, length, h * 0.8f, length * 0.15f);
    }

    private void Wheels(Vector2 at, float length, float h, float wheel)
    {
        Disc(new Vector2(at.X + length * 0.22f, at.Y - h * 0.35f), wheel, new Color(30, 30, 34));
        Disc(new Vector2(at.X + length * 0.78f, at.Y - h * 0.35f), wheel, new Color(30, 30, 34));
        Disc(new Vector2(at.X + length * 0.22f, at.Y - h * 0.35f), wheel * 0.45f, new Color(170, 170, 176));
        Disc(new Vector2(at.X + length * 0.78f, at.Y - h * 0.35f), wheel * 0.45f, new Color(170, 170, 176));
    }

    private void Jump(HouseAd ad, Rectangle r, double t)
    {
        // a road in the sky with a gap, a ramp before it, clouds below
        float deck = r.Y + r.Height * 0.62f;
        float thick = r.Height * 0.07f;
        float gapStart = r.X + r.Width * 0.46f, gapEnd = r.X + r.Width * 0.64f;
        Fill(r.X, r.Y + r.Height * 0.62f, r.Width, r.Bottom - deck, ad.Sky);
        for (int i = 0; i < 4; i++)
            Disc(new Vector2(r.X + r.Width * (0.12f + 0.27f * i), r.Y + r.Height * 0.9f), r.Height * 0.12f, Color.White * 0.85f);
        Fill(r.X, deck, gapStart - r.X, thick, new Color(116, 116, 122));
        Fill(gapEnd, deck, r.Right - gapEnd, thick, new Color(116, 116, 122));
        float rampW = r.Width * 0.1f, rampH = r.Height * 0.08f;
        const int slices = 24;
        for (int i = 0; i < slices; i++)
        {
            float f = (i + 1f) / slices;
            Fill(gapStart - rampW + rampW * ((float)i / slices), deck - rampH * f, rampW / slices + 1, rampH * f, new Color(236, 180, 40));
        }
        // the car runs in from the left, flies over the gap and lands on the far side
        float u = (float)(t * 0.22 % 1.0) * 1.3f - 0.15f;
        float x = r.X + u * r.Width;
        float length = r.Height * 0.34f;
        float nose = x + length;
        float y = deck;
        float a = (gapStart - r.X) / r.Width, b = (gapEnd - r.X) / r.Width + 0.06f;
        float front = (nose - r.X) / r.Width;
        if (front > a - 0.1f && front < a)
        {
            y = deck - rampH * (front - (a - 0.1f)) / 0.1f;
        }
        else if (front >= a && front < b)
        {
            float k = (front - a) / (b - a);
            y = deck - rampH - r.Height * 0.22f * 4f * k * (1f - k) + rampH * k;
        }
        Car(new Vector2(x, y), length, ad.Accent);
    }

    private void Showroom(HouseAd ad, Rectangle r, float groundY, double t, bool truck)
    {
        Fill(r.X, groundY, r.Width, r.Bottom - groundY, new Color(52, 54, 64));
        // spotlights sweeping over the car
        for (int i = 0; i < 3; i++)
        {
            float x = r.X + r.Width * (0.2f + 0.3f * i) + MathF.Sin((float)t * 1.3f + i) * r.Width * 0.05f;
            Disc(new Vector2(x, groundY), r.Height * 0.22f, Color.White * 0.07f);
        }
        float length = Math.Min(r.Width * 0.6f, r.Height * 1.2f);
        float bounce = MathF.Abs(MathF.Sin((float)t * 3f)) * r.Height * 0.015f;
        var at = new Vector2(r.Center.X - length / 2f, groundY - bounce + r.Height * 0.02f);
        if (truck) Truck(at, length * 0.9f, ad.Accent);
        else Car(at, length, ad.Accent);
        Fill(r.X, groundY + r.Height * 0.02f, r.Width, Math.Max(2, r.Height * 0.01f), ad.Accent * 0.6f);
    }

    // the garage's colours, slot by slot
    private static readonly Color[] GarageColours =
    [
        new(198, 40, 40), new(249, 200, 14), new(46, 158, 79), new(30, 91, 216), new(122, 127, 134),
        new(79, 107, 58), new(212, 166, 42), new(242, 242, 242), new(224, 16, 47), new(11, 61, 145),
    ];

    private void Garage(Rectangle r, float groundY, double t)
    {
        Fill(r.X, groundY, r.Width, r.Bottom - groundY, new Color(52, 54, 64));
        // five cars at a time, the row rolling on through all ten
        float slotW = r.Width / 5f;
        float length = Math.Min(slotW * 0.8f, r.Height * 0.5f);
        float shift = (float)(t * 0.25 % 1.0);
        int first = (int)(t * 0.25) % GarageColours.Length;
        for (int i = -1; i < 6; i++)
        {
            int slot = ((first + i) % GarageColours.Length + GarageColours.Length) % GarageColours.Length;
            var at = new Vector2(r.X + (i - shift) * slotW + (slotW - length) / 2f, groundY + r.Height * 0.02f);
            // slots 4 and 5 are the trucks
            if (slot is 4 or 5) Truck(at, length * 0.9f, GarageColours[slot]);
            else Car(at, length, GarageColours[slot]);
        }
    }

    private void Clock(HouseAd ad, Rectangle r, float groundY, double t)
    {
        float roadH = r.Height * 0.1f;
        Road(r, groundY - roadH * 0.5f, roadH);
        var centre = new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.32f);
        float radius = r.Height * 0.24f;
        Disc(centre, radius, new Color(240, 240, 236));
        Disc(centre, radius * 0.9f, new Color(30, 34, 48));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            Line(centre + dir * radius * 0.7f, centre + dir * radius * 0.82f, Math.Max(2, radius * 0.05f), Color.White);
        }
        float hand = (float)t * 1.2f;
        Line(centre, centre + new Vector2(MathF.Sin(hand), -MathF.Cos(hand)) * radius * 0.75f, Math.Max(2, radius * 0.06f), ad.Accent);
        Disc(centre, radius * 0.08f, ad.Accent);
        float carX = r.X + (float)((t * 0.25) % 1.0) * (r.Width + r.Height * 0.84f) - r.Height * 0.42f;
        Car(new Vector2(carX, groundY), r.Height * 0.42f, new Color(214, 40, 40));
    }

    private static Texture2D MakeDisc(GraphicsDevice device)
    {
        var data = new Color[DiscSize * DiscSize];
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0f, 1f); // one pixel of soft edge
                data[y * DiscSize + x] = Color.White * a;
            }
        }

        var tex = new Texture2D(device, DiscSize, DiscSize);
        tex.SetData(data);
        return tex;
    }

    public void Dispose()
    {
        _clipped?.Dispose();
        _pixel?.Dispose();
        _disc?.Dispose();
    }
}
