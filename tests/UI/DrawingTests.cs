using System.Numerics;
using Xunit;
using Zorvanta.Desktop;
using Zorvanta.Desktop.UI;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.UI;

/// <summary>The parts of interface drawing that need no window: fill shapes, icons, toasts, line breaking.</summary>
public sealed class DrawingTests
{
    private static readonly UiRect Square = new(100, 200, 80, 80);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100, 200, 20, 80)]
    [InlineData(FillMethod.Horizontal, 1, 160, 200, 20, 80)]
    [InlineData(FillMethod.Vertical, 0, 100, 260, 80, 20)]   // from the bottom, and window y grows down
    [InlineData(FillMethod.Vertical, 1, 100, 200, 80, 20)]
    public void A_strip_fill_grows_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), FillGeometry.LinearFill(Square, method, origin, 0.25f));

    private static (float Area, Vector2 Centroid) FanArea(int origin, bool clockwise, float amount)
    {
        Span<Vector2> p = stackalloc Vector2[FillGeometry.MaxFanPoints];
        int n = FillGeometry.RadialFan(Square, origin, clockwise, amount, p);
        float area = 0;
        var centroid = Vector2.Zero;
        for (int i = 1; i + 1 < n; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            float t = MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
            area += t;
            centroid += t * (p[0] + p[i] + p[i + 1]) / 3;
        }
        return (area / (Square.Width * Square.Height), area > 0 ? centroid / area : Square.Center);
    }

    [Fact]
    public void A_radial_fill_covers_its_share_of_the_rectangle_from_its_origin()
    {
        // every eighth of a turn on a square sweeps an eighth of its area
        for (int k = 0; k <= 8; k++)
            Assert.Equal(k / 8f, FanArea(2, true, k / 8f).Area, 4);

        // a quarter from the top: clockwise fills the top right, the other way the top left
        var (_, cw) = FanArea(2, true, 0.25f);
        var (_, ccw) = FanArea(2, false, 0.25f);
        Assert.True(cw.X > Square.Center.X && cw.Y < Square.Center.Y, $"clockwise centroid {cw}");
        Assert.True(ccw.X < Square.Center.X && ccw.Y < Square.Center.Y, $"counter-clockwise centroid {ccw}");
        // from the bottom a quarter clockwise fills the bottom left
        var (_, bottom) = FanArea(0, true, 0.25f);
        Assert.True(bottom.X < Square.Center.X && bottom.Y > Square.Center.Y, $"bottom centroid {bottom}");
    }

    [Fact]
    public void Every_icon_is_painted_and_none_is_blank_or_solid()
    {
        foreach (var icon in Enum.GetValues<SpriteIcon>())
        {
            var rgba = IconPainter.Paint(icon);
            int size = IconPainter.SizeOf(icon);
            Assert.Equal(size * size * 4, rgba.Length);
            double covered = 0;
            for (int i = 3; i < rgba.Length; i += 4)
            {
                covered += rgba[i] / 255.0;
                Assert.True(rgba[i - 1] <= rgba[i], $"{icon} is not premultiplied");
            }
            double share = covered / (size * size);
            if (icon == SpriteIcon.RoundedPanel) Assert.InRange(share, 0.85, 0.99);
            else Assert.InRange(share, 0.05, 0.8);
        }
    }

    [Fact]
    public void Toasts_show_for_two_seconds_each_in_turn_near_the_bottom()
    {
        var toasts = new ToastOverlay();
        var window = new Vector2(1280, 720);
        Assert.True(toasts.Items(0, window).IsEmpty);

        toasts.Show("Congratulation, You have got 2000 free coins");
        toasts.Show("Rewarded Video Skipped");
        var first = toasts.Items(10, window).ToArray();
        Assert.Equal("Congratulation, You have got 2000 free coins", first[1].Text);
        Assert.Equal(0f, first[0].Color.A);   // fading in
        var settled = toasts.Items(11, window).ToArray();
        Assert.True(settled[0].Color.A > 0.9f);
        Assert.True(settled[0].Bounds.YMax < 720 && settled[0].Bounds.Y > 600, $"{settled[0].Bounds}");
        Assert.Equal(640, settled[0].Bounds.Center.X, 2);

        Assert.Equal("Rewarded Video Skipped", toasts.Items(12.01, window)[1].Text);
        Assert.True(toasts.Items(14.02, window).IsEmpty);

        // from another thread, as an SDK callback would
        var worker = new Thread(() => toasts.Show("from elsewhere"));
        worker.Start();
        worker.Join();
        Assert.Equal("from elsewhere", toasts.Items(20, window)[1].Text);
    }

    [Fact]
    public void Long_labels_break_at_spaces_to_fit_their_width()
    {
        using var font = FontLocator.ForThisMachine().Load(FontFace.Regular);
        var f = font.GetFont(24);
        var layout = new TextLayout();
        const string text = "Sorry, Video is not ready yet. Please try again Later";
        float width = f.MeasureString(text).X;

        var one = layout.Lines(f, text, 24, false, 0).ToArray();
        Assert.Equal(text, text.Substring(one[0].Start, one[0].Length));
        Assert.Equal(width, one[0].Width, 1);

        var lines = layout.Lines(f, text, 24, false, (int)(width / 2)).ToArray();
        Assert.True(lines.Length >= 2);
        var rebuilt = string.Join(" ", lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(text, rebuilt);
        Assert.All(lines, l => Assert.True(l.Width <= width / 2 + 1));
        Assert.Equal(lines, layout.Lines(f, text, 24, false, (int)(width / 2)).ToArray());

        // a word longer than the width stays whole on its own line; line breaks in the text are kept
        var narrow = layout.Lines(f, "Congratulation, You", 24, false, 10).ToArray();
        Assert.Equal(["Congratulation,", "You"], narrow.Select(l => "Congratulation, You".Substring(l.Start, l.Length)));
        Assert.Equal(2, layout.Lines(f, "Not Enough\nCash", 24, false, 0).Length);
    }

    // A clock's label is a new text every tick: laying one out, or one seen before, allocates
    // nothing, and after the cache starts afresh the lines are still right.
    [Fact]
    public void Laying_out_new_texts_allocates_nothing_once_warm()
    {
        using var font = FontLocator.ForThisMachine().Load(FontFace.Regular);
        var f = font.GetFont(24);
        var layout = new TextLayout();
        var labels = Enumerable.Range(0, 2000).Select(i => $"{i / 60}:{i % 60:00} left, keep going").ToArray();
        // once through: the font's own caches of glyphs and letter pairs fill; the layout's holds
        // only the last few hundred, so the second pass lays most of them out again
        foreach (var l in labels) layout.Lines(f, l, 24, false, 120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in labels) layout.Lines(f, l, 24, false, 120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var last = labels[^1];
        var lines = layout.Lines(f, last, 24, false, 120).ToArray();
        Assert.Equal(last, string.Join(" ", lines.Select(l => last.Substring(l.Start, l.Length))));
    }
}
