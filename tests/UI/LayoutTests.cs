using System.Numerics;
using Xunit;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.UI;

public sealed class LayoutTests
{
    private static void Near(UiRect expected, UiRect actual)
    {
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    // The design area 1280 x 720 is scaled by min(w / 1280, h / 720); a 4:3 window gets a taller canvas.
    [Theory]
    [InlineData(1280, 720, 1f, 540, 75, 200, 50, 1060, 620, 200, 80)]
    [InlineData(1920, 1080, 1.5f, 810, 112.5f, 300, 75, 1590, 930, 300, 120)]
    [InlineData(1024, 768, 0.8f, 432, 60, 160, 40, 848, 688, 160, 64)]
    public void Anchored_rectangles_follow_the_edges_at_any_size(int w, int h, float scale,
        float topX, float topY, float topW, float topH, float cornerX, float cornerY, float cornerW, float cornerH)
    {
        using var rig = new UiRig(w, h, game: false);
        var canvas = rig.Canvas("HUD");
        // 100 units below the top edge, centred
        var top = rig.Rect(canvas, "Top", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(200, 50));
        // bottom-right corner, pivot at the corner, 20 units in
        var corner = rig.Rect(canvas, "Corner", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80));
        corner.GetComponent<RectLayout>()!.pivot = new Vector2(1, 0);
        rig.Frame();

        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.Scale, 4);
        Near(new UiRect(topX, topY, topW, topH), rig.ScreenRect(top));
        Near(new UiRect(cornerX, cornerY, cornerW, cornerH), rig.ScreenRect(corner));
    }

    [Fact]
    public void Nested_rectangles_are_relative_to_their_parent_and_scale_about_the_pivot()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("HUD");
        // a 400 x 200 panel in the middle, with a child stretched inside it minus 10 units a side
        var panel = rig.Rect(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var inset = rig.Rect(panel, "Inset", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        // a 20 x 20 box at the panel's bottom-left, 10 units in, pivot at its own bottom-left
        var box = rig.Rect(panel, "Box", Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        box.GetComponent<RectLayout>()!.pivot = Vector2.Zero;
        rig.Frame();

        Near(new UiRect(440, 260, 400, 200), rig.ScreenRect(panel));
        Near(new UiRect(450, 270, 380, 180), rig.ScreenRect(inset));
        Near(new UiRect(450, 430, 20, 20), rig.ScreenRect(box));

        // the panel pulses to twice its size about its centre: children go with it
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new UiRect(240, 160, 800, 400), rig.ScreenRect(panel));
        Near(new UiRect(260, 500, 40, 40), rig.ScreenRect(box));
        var label = rig.World.CreateObject("Label", box).AddComponent<TextLabel>();
        label.text = "x";
        label.fontSize = 20;
        Assert.Equal(40f, rig.Ui.BuildDrawList().Find(label)!.Value.FontSize, 3);
    }

    [Fact]
    public void A_fading_panel_fades_everything_on_it()
    {
        using var rig = new UiRig(game: false);
        var panel = rig.Panel(rig.Canvas("Menu"), "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        panel.color = new Zorvanta.Platform.Engine.Color(1, 1, 1, 0.8f);
        var label = rig.World.CreateObject("Label", panel.Object).AddComponent<TextLabel>();
        label.text = "Play";
        var fade = panel.Object.AddComponent<Zorvanta.Platform.Animation.UiAlpha>();
        fade.alpha = 0.5f;
        rig.Frame();
        var items = rig.Ui.BuildDrawList();
        Assert.Equal(0.4f, items.Find(panel)!.Value.Color.A, 4);
        Assert.Equal(0.5f, items.Find(label)!.Value.Color.A, 4);

        // faded out it is not drawn, but while shown it still takes the pointer
        fade.alpha = 0;
        Assert.Equal(0, rig.Ui.BuildDrawList().Count);
        rig.Click(new Vector2(640, 360));
        Assert.True(rig.Ui.PointerOverInterface);
    }

    [Fact]
    public void A_canvas_follows_its_camera_lifted_above_the_banner()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("HUD");
        var camera = rig.World.CreateObject("UICam").AddComponent<Camera>();
        canvas.GetComponent<Canvas>()!.camera = camera;
        var pause = rig.Button(canvas, "Pause", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(100, 100));
        rig.Frame();
        Near(new UiRect(590, 620, 100, 100), rig.ScreenRect(pause.Object));

        // the level lifts the interface by 14 % of the height; the part above the window is cut off
        camera.rect = new ViewportRect(0, 0.14f, 1, 1);
        var c = canvas.GetComponent<Canvas>()!;
        var lifted = rig.ScreenRect(pause.Object);
        Near(new UiRect(0, 0, 1280, 619.2f), c.PixelRect);
        Assert.Equal(0.86f, c.Scale, 4);
        Near(new UiRect(640 - 43, 619.2f - 86, 86, 86), lifted);

        // the pointer is mapped through the same lift: the old place no longer clicks
        rig.Click(new Vector2(640, 660));
        Assert.Empty(rig.Clicks);
        rig.Click(lifted.Center);
        Assert.Equal(["Pause"], rig.Clicks);
    }
}
