using System.Numerics;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.UI;

/// <summary>The player's interface scale on a canvas, and how far a canvas follows it.</summary>
public class InterfaceScaleTests
{
    [Theory]
    // window, the canvas's fit size, interface scale, pixels per design unit
    [InlineData(1280, 720, 1280, 720, 1.0f, 1.0f)]
    [InlineData(1280, 720, 1280, 720, 0.8f, 0.8f)]
    // a canvas that needs the whole design area can't grow on a 16:9 window
    [InlineData(1280, 720, 1280, 720, 1.5f, 1.0f)]
    // small panels grow to the full scale, or as far as they still fit
    [InlineData(1280, 720, 640, 360, 1.5f, 1.5f)]
    [InlineData(1280, 720, 1000, 600, 1.5f, 1.2f)]
    [InlineData(2560, 1440, 640, 360, 1.5f, 3.0f)]
    // a wide window leaves room across, so the whole-area canvas grows as far as its height allows
    [InlineData(2560, 720, 1280, 720, 1.5f, 1.0f)]
    [InlineData(1280, 1080, 1280, 720, 1.5f, 1.0f)]
    public void A_canvas_follows_the_interface_scale_as_far_as_its_content_fits(int width, int height, float fitX, float fitY, float interfaceScale, float expected)
    {
        using var rig = new UiRig(width, height, game: false);
        var canvas = rig.Canvas("C");
        canvas.GetComponent<Canvas>()!.fitSize = new Vector2(fitX, fitY);
        rig.Ui.InterfaceScale = interfaceScale;
        rig.Ui.Refresh();
        Assert.Equal(expected, canvas.GetComponent<Canvas>()!.Scale, 3);
    }

    [Theory]
    // window size, the window's centre from the canvas's centre, slide, interface scale, zoom expected
    // room all round: the full rest of the scale
    [InlineData(400, 300, 0, 0, false, 1.5f, 1.5f)]
    // the canvas shrinks below 100 % by itself: nothing to make up
    [InlineData(400, 300, 0, 0, false, 0.8f, 1f)]
    // too big to grow the whole way: as far as it fits, 12 units from the edges
    [InlineData(800, 600, 0, 0, false, 1.5f, (720f - 24f) / 600f)]
    // near the right edge it grows about its centre only as far as that edge allows ...
    [InlineData(400, 300, 400, 0, false, 1.5f, (240f - 12f) / 200f)]
    // ... unless it may slide away from the edge
    [InlineData(400, 300, 400, 0, true, 1.5f, 1.5f)]
    public void A_window_on_a_whole_screen_canvas_grows_by_what_the_canvas_left_as_far_as_it_stays_whole(float w, float h, float x, float y, bool slide, float interfaceScale, float expected)
    {
        using var rig = new UiRig(1280, 720, game: false);
        var canvas = rig.Canvas("C");
        var window = rig.Panel(canvas, "Window", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        var zoom = window.Object.AddComponent<InterfaceZoom>();
        zoom.slide = slide;
        var button = rig.Button(window.Object, "OK", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 60));
        rig.Ui.InterfaceScale = interfaceScale;
        var drawn = rig.ScreenRect(window.Object);
        Assert.Equal(expected, zoom.Zoom, 3);
        float k = (interfaceScale < 1f ? interfaceScale : 1f) * expected;
        Assert.Equal(w * k, drawn.Width, 1);
        Assert.True(drawn.X >= 0 && drawn.Y >= 0 && drawn.XMax <= 1280 && drawn.YMax <= 720, $"the window {drawn} leaves the screen");

        // a press lands on the button where it is drawn, text and all at the window's scale
        var ok = rig.ScreenRect(button.Object);
        Assert.Equal(200 * k, ok.Width, 1);
        Assert.Equal(k, button.GetComponent<RectLayout>()!.PixelsPerUnit, 3);
        rig.Click(new System.Numerics.Vector2(ok.X + ok.Width / 2, ok.Y + ok.Height / 2));
        Assert.Equal(["OK"], rig.Clicks);
    }
}
