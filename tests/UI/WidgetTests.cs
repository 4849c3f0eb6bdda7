using System.Numerics;
using Xunit;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.UI;

public sealed class WidgetTests
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static (Dropdown Dropdown, TextLabel Caption, List<int> Changes) QualityDropdown(UiRig rig)
    {
        var canvas = rig.Canvas("Menu");
        // 300 x 60 in the middle of the window: rows of 60 px open below it from y = 390
        var o = rig.Rect(canvas, "Quality", Middle, Vector2.Zero, new Vector2(300, 60));
        o.AddComponent<Image>();
        var caption = rig.World.CreateObject("Label", o).AddComponent<TextLabel>();
        var d = o.AddComponent<Dropdown>();
        d.options.AddRange(["Low", "Medium", "High"]);
        var changes = new List<int>();
        d.ValueChanged += changes.Add;
        rig.Frame();
        return (d, caption, changes);
    }

    private static Vector2 Row(int i) => new(640, 390 + 4 + 60 * i + 30);

    [Fact]
    public void A_dropdown_opens_on_a_click_and_a_picked_row_changes_the_value_once()
    {
        using var rig = new UiRig(game: false);
        var (d, caption, changes) = QualityDropdown(rig);
        Assert.Equal("Low", caption.text);

        rig.Click(new Vector2(640, 360));
        Assert.True(d.IsOpen);
        var texts = new List<string>();
        foreach (ref readonly var item in rig.Ui.BuildDrawList().Items)
            if (item.Kind == UiDrawKind.Text && item.Source == null) texts.Add(item.Text!);
        Assert.Equal(["Low", "Medium", "High"], texts);

        rig.Click(Row(2));
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.value);
        Assert.Equal("High", caption.text);
        Assert.Equal([2], changes);

        // the same row again: closes, no change reported
        rig.Click(new Vector2(640, 360));
        rig.Click(Row(2));
        Assert.Equal([2], changes);

        // a click outside the open list only closes it, and clicks nothing below
        rig.Button(rig.Ui.Canvases[0].Object, "Below", new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        rig.Click(new Vector2(640, 360));
        rig.Click(new Vector2(100, 620));
        Assert.False(d.IsOpen);
        Assert.Empty(rig.Clicks);
        Assert.Equal(2, d.value);
        rig.Click(new Vector2(100, 620));
        Assert.Equal(["Below"], rig.Clicks);

        // code may choose silently (the field) or as a pick would (SetValue)
        d.value = 0;
        rig.Frame();
        Assert.Equal("Low", caption.text);
        d.SetValue(1);
        d.SetValue(7);
        Assert.Equal([2, 1], changes);
    }

    [Fact]
    public void A_dropdown_list_opens_above_when_there_is_no_room_below()
    {
        using var rig = new UiRig(game: false);
        var (d, _, _) = QualityDropdown(rig);
        d.Object.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(0, -300);   // top at y = 630
        rig.Frame();
        rig.Click(new Vector2(640, 660));
        rig.Click(new Vector2(640, 630 - 4 - 30));   // the last row, just above the dropdown
        Assert.Equal(2, d.value);
    }

    private static (ScrollList List, RectLayout Content, List<string> Clicks, List<float> Positions) LevelList(UiRig rig)
    {
        var canvas = rig.Canvas("Levels");
        // a 1000-unit window onto 2000 units of level buttons, 100 units apart
        var view = rig.Rect(canvas, "View", Middle, Vector2.Zero, new Vector2(1000, 200));
        view.AddComponent<Image>().color = new Color(0, 0, 0, 0.3f);
        var list = view.AddComponent<ScrollList>();
        var content = rig.Rect(view, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(2000, 200));
        var rect = content.GetComponent<RectLayout>()!;
        rect.pivot = new Vector2(0, 0.5f);
        for (int i = 0; i < 20; i++)
            rig.Button(content, "Level" + (i + 1), new Vector2(0, 0.5f), new Vector2(50 + 100 * i, 0), new Vector2(80, 80));
        list.content = rect;
        var positions = new List<float>();
        list.ValueChanged += positions.Add;
        rig.Frame();
        return (list, rect, rig.Clicks, positions);
    }

    [Fact]
    public void A_scroll_list_moves_by_drag_and_wheel_within_its_bounds()
    {
        using var rig = new UiRig(game: false);
        var (list, content, clicks, positions) = LevelList(rig);
        Assert.Equal(0f, list.NormalizedPosition);

        // a tap clicks the level under it; the one past the right edge is clipped away
        rig.Click(new Vector2(190, 360));
        rig.Click(new Vector2(1190, 360));
        Assert.Equal(["Level1"], clicks);

        // a drag that starts on a level scrolls and does not click it
        rig.Press(new Vector2(590, 360));
        rig.Move(new Vector2(500, 360));
        rig.Move(new Vector2(290, 360));
        rig.Release(new Vector2(290, 360));
        Assert.Equal(["Level1"], clicks);
        Assert.Equal(0.3f, list.NormalizedPosition, 3);
        Assert.NotEmpty(positions);

        // dragging far past the end stops at the end
        rig.Press(new Vector2(900, 360));
        rig.Move(new Vector2(-2000, 360));
        rig.Release(new Vector2(-2000, 360));
        Assert.Equal(1f, list.NormalizedPosition, 3);
        rig.Click(new Vector2(1100, 360));
        Assert.Equal(["Level1", "Level20"], clicks);

        // two wheel notches up move back toward the start by 160 of the 1000 units
        rig.World.Input.AddWheel(2);
        rig.Frame();
        Assert.Equal(0.84f, list.NormalizedPosition, 3);

        list.NormalizedPosition = 0.5f;
        Assert.Equal(140f - 500f, content.CanvasRect.X, 1);
        Assert.Equal(0.5f, positions[^1], 3);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_stretches_its_fill()
    {
        using var rig = new UiRig(game: false);
        var o = rig.Rect(rig.Canvas("Store"), "Speed", Middle, Vector2.Zero, new Vector2(400, 40));
        o.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f);   // the track takes the pointer
        var fill = rig.Rect(o, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>();
        var s = o.AddComponent<Slider>();
        s.fillRect = fill.GetComponent<RectLayout>();
        s.maxValue = 10;
        s.wholeNumbers = true;
        var values = new List<float>();
        s.ValueChanged += values.Add;

        s.value = 2.5f;   // the store writes its bars directly
        Assert.Equal(new UiRect(440, 340, 100, 40), rig.ScreenRect(fill));

        rig.Press(new Vector2(440 + 300, 360));
        rig.Move(new Vector2(440 + 1000, 360));
        rig.Release(new Vector2(440 + 1000, 360));
        Assert.Equal([8f, 10f], values);

        s.interactable = false;
        rig.Click(new Vector2(450, 360));
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_shows_its_check_mark_while_on()
    {
        using var rig = new UiRig(game: false);
        var o = rig.Rect(rig.Canvas("Settings"), "Sound", Middle, Vector2.Zero, new Vector2(60, 60));
        o.AddComponent<Image>();
        var check = rig.World.CreateObject("Check", o).AddComponent<Image>();
        check.sprite = Sprite.Of(SpriteIcon.Check);
        var t = o.AddComponent<Toggle>();
        t.graphic = check;
        var changes = new List<bool>();
        t.ValueChanged += changes.Add;
        rig.Frame();
        Assert.Null(rig.Ui.BuildDrawList().Find(check));

        rig.Click(new Vector2(640, 360));
        Assert.True(t.isOn);
        Assert.NotNull(rig.Ui.BuildDrawList().Find(check));
        rig.Click(new Vector2(640, 360));
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void An_interface_frame_allocates_nothing_once_warm()
    {
        using var rig = new UiRig(game: false);
        var (_, _, _, _) = LevelList(rig);
        var hud = rig.Canvas("HUD", 1);
        var pedal = rig.Button(hud, "Gas", new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 160));
        pedal.GetComponent<Image>()!.sprite = Sprite.Of(SpriteIcon.Pedal);
        var speed = rig.Rect(hud, "Speed", new Vector2(0, 1), new Vector2(120, -60), new Vector2(200, 60)).AddComponent<TextLabel>();
        speed.text = "123 km/h";
        rig.World.Input.SetPointer(new Vector2(1180, 620), true);
        rig.Clicks.Capacity = 100;
        for (int i = 0; i < 30; i++)
        {
            rig.Frame();
            rig.Ui.BuildDrawList();
        }
        long bytes = Allocations.Steady(_ =>
        {
            for (int i = 0; i < 100; i++)
            {
                rig.World.Input.SetPointer(new Vector2(1180, 620 - i % 5), i % 20 < 15);
                rig.Frame();
                rig.Ui.BuildDrawList();
            }
        });
        Assert.Equal(0, bytes);
    }
}
