using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop.Ads;

/// <summary>Flat shapes, text and the house ads' drawn art, on one sprite batch.</summary>
internal sealed class AdPainter : IDisposable
{
    const int DiscSize = 128;

    readonly FontSystem _regular;
    readonly FontSystem _bold;
    readonly Texture2D _pixel;
    readonly Texture2D _disc;
    readonly Dictionary<(string Text, int Width, int Size, bool Bold), int> _fittedSizes = new();

    public AdPainter(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        _regular = regular;
        _bold = bold;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
        _disc = MakeDisc(device);
    }

    public SpriteBatch Batch { get; set; } = null!;

    public void Fill(Rectangle r, Color c) => Batch.Draw(_pixel, r, c);

    public void Fill(float x, float y, float w, float h, Color c) =>
        Batch.Draw(_pixel, new Vector2(x, y), null, c, 0f, Vector2.Zero, new Vector2(w, h), SpriteEffects.None, 0f);

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        float angle = MathF.Atan2(d.Y, d.X);
        Batch.Draw(_pixel, a, null, c, angle, new Vector2(0, 0.5f), new Vector2(d.Length(), thickness), SpriteEffects.None, 0f);
    }

    public void Disc(Vector2 centre, float radius, Color c) =>
        Batch.Draw(_disc, centre, null, c, 0f, new Vector2(DiscSize / 2f), radius * 2f / DiscSize, SpriteEffects.None, 0f);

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
        int size = FittedSize(text, maxSize, maxWidth, bold);
        var font = (bold ? _bold : _regular).GetFont(size);
        if (centred) at.X -= font.MeasureString(text).X / 2f;
        else if (toTheLeft) at.X -= font.MeasureString(text).X;
        Batch.DrawString(font, text, at, c);
    }

    public float LineHeight(int size) => size * 1.25f;

    int FittedSize(string text, int maxSize, int maxWidth, bool bold)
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

    /// <summary>The house ad's little scene, animated by <paramref name="t"/> seconds.</summary>
    public void Art(HouseAd ad, Rectangle r, double t)
    {
        Fill(r, ad.Sky);
        // a soft band of lighter sky near the horizon
        Fill(r.X, r.Y + r.Height * 0.45f, r.Width, r.Height * 0.2f, Color.White * 0.12f);
        float groundY = r.Y + r.Height * 0.68f;
        Fill(r.X, groundY, r.Width, r.Bottom - groundY, new Color(70, 104, 66));
        switch (ad.Art)
        {
            case HouseArt.Pendulum: Pendulum(ad, r, groundY, t); break;
            case HouseArt.Bridge: Bridge(ad, r, groundY, t); break;
            case HouseArt.Car: Showroom(ad, r, groundY, t); break;
            default: Clock(ad, r, groundY, t); break;
        }
    }

    void Road(Rectangle r, float y, float thickness)
    {
        Fill(r.X, y, r.Width, thickness, new Color(116, 116, 122));
        float dash = r.Width / 12f;
        for (int i = 0; i < 12; i += 2)
            Fill(r.X + i * dash + dash * 0.25f, y + thickness * 0.45f, dash * 0.8f, Math.Max(1, thickness * 0.1f), Color.White * 0.8f);
    }

    void Car(Vector2 at, float length, Color body)
    {
        float h = length * 0.28f;
        Fill(at.X, at.Y - h, length, h * 0.6f, body);
        Fill(at.X + length * 0.22f, at.Y - h * 1.45f, length * 0.5f, h * 0.5f, body * 0.9f);
        Fill(at.X + length * 0.28f, at.Y - h * 1.35f, length * 0.18f, h * 0.32f, new Color(180, 220, 240));
        Fill(at.X + length * 0.5f, at.Y - h * 1.35f, length * 0.16f, h * 0.32f, new Color(180, 220, 240));
        float wheel = length * 0.12f;
        Disc(new Vector2(at.X + length * 0.22f, at.Y - h * 0.35f), wheel, new Color(30, 30, 34));
        Disc(new Vector2(at.X + length * 0.78f, at.Y - h * 0.35f), wheel, new Color(30, 30, 34));
        Disc(new Vector2(at.X + length * 0.22f, at.Y - h * 0.35f), wheel * 0.45f, new Color(170, 170, 176));
        Disc(new Vector2(at.X + length * 0.78f, at.Y - h * 0.35f), wheel * 0.45f, new Color(170, 170, 176));
    }

    void Pendulum(HouseAd ad, Rectangle r, float groundY, double t)
    {
        float roadH = r.Height * 0.1f;
        Road(r, groundY - roadH * 0.5f, roadH);
        float beamY = r.Y + r.Height * 0.08f;
        Fill(r.X + r.Width * 0.3f, beamY, r.Width * 0.5f, Math.Max(3, r.Height * 0.04f), new Color(60, 60, 70));
        for (int i = 0; i < 2; i++)
        {
            var pivot = new Vector2(r.X + r.Width * (0.42f + 0.26f * i), beamY);
            float len = r.Height * 0.5f;
            float angle = 0.75f * MathF.Sin((float)t * 2.2f + i * 2.4f);
            var bob = pivot + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * len;
            Line(pivot, bob, Math.Max(2, r.Height * 0.015f), new Color(40, 40, 46));
            Disc(bob, r.Height * 0.09f, new Color(50, 50, 58));
            Disc(bob - new Vector2(r.Height * 0.025f), r.Height * 0.03f, Color.White * 0.35f);
        }
        float carX = r.X + (float)((t * 0.18) % 1.0) * (r.Width + r.Height) - r.Height;
        Car(new Vector2(carX, groundY), r.Height * 0.45f, ad.Accent);
    }

    void Bridge(HouseAd ad, Rectangle r, float groundY, double t)
    {
        float deckY = groundY - r.Height * 0.12f;
        Fill(r.X, groundY, r.Width, r.Bottom - groundY, new Color(40, 88, 140)); // the river
        int planks = 14;
        float w = r.Width / (float)planks;
        double run = (t * 0.2) % 1.0;
        for (int i = 0; i < planks; i++)
        {
            float fall = 0;
            double behind = run * planks - i;
            if (i > 1 && i < planks - 1 && behind > 1) fall = (float)Math.Min(r.Height, (behind - 1) * (behind - 1) * r.Height * 0.08);
            Fill(r.X + i * w + 1, deckY + fall, w - 2, r.Height * 0.05f, new Color(150, 104, 62));
        }
        Fill(r.X, deckY - r.Height * 0.25f, r.Width, Math.Max(2, r.Height * 0.012f), new Color(90, 70, 50));
        Car(new Vector2(r.X + (float)run * r.Width - r.Height * 0.3f, deckY), r.Height * 0.4f, ad.Accent);
    }

    void Showroom(HouseAd ad, Rectangle r, float groundY, double t)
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
        Car(new Vector2(r.Center.X - length / 2f, groundY - bounce + r.Height * 0.02f), length, ad.Accent);
        Fill(r.X, groundY + r.Height * 0.02f, r.Width, Math.Max(2, r.Height * 0.01f), ad.Accent * 0.6f);
    }

    void Clock(HouseAd ad, Rectangle r, float groundY, double t)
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
        float carX = r.X + (float)((t * 0.25) % 1.0) * (r.Width * 0.6f) - r.Height * 0.2f;
        Car(new Vector2(carX, groundY), r.Height * 0.42f, new Color(214, 40, 40));
    }

    static Texture2D MakeDisc(GraphicsDevice device)
    {
        var data = new Color[DiscSize * DiscSize];
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0f, 1f); // one pixel of soft edge
                data[y * DiscSize + x] = Color.White * a;
            }
        var tex = new Texture2D(device, DiscSize, DiscSize);
        tex.SetData(data);
        return tex;
    }

    public void Dispose()
    {
        _pixel.Dispose();
        _disc.Dispose();
    }
}
