/*
 * Checks how pointer input finds its way to buttons: which graphic under the pointer takes a
 * press, when a press becomes a click, and how canvas scale and button state affect both. Each
 * test builds its own UiRig with canvases and buttons made in code, then sends presses, moves and
 * releases in window pixels. Clicked buttons are read back by name from rig.Clicks, and tints from
 * the draw list.
 */
using System.Numerics;
using Xunit;
using Zorvanta.Platform.UI;
using Color = Zorvanta.Platform.Engine.Color;

namespace Zorvanta.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// An anchor as a fraction of the parent, whereas Centre below is the same spot in pixels on a
    /// 1280 x 720 window, with y counted from the top.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// "Ok" spans x 540 to 740 and "Other" 940 to 1140, so x = 1040 is the middle of "Other".
    /// IsHeld lasts from press to release wherever the pointer goes, while IsPressed also needs the
    /// pointer to be over the button.
    /// </summary>
    [Fact]
    public void A_click_is_a_press_and_release_over_the_same_button()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("HUD");
        var ok = rig.Button(canvas, "Ok", Middle, Vector2.Zero, new Vector2(200, 100));
        rig.Button(canvas, "Other", Middle, new Vector2(400, 0), new Vector2(200, 100));

        rig.Press(Centre);
        Assert.True(ok.IsHeld);
        Assert.True(ok.IsPressed);
        Assert.Empty(rig.Clicks);
        rig.Release(Centre);
        Assert.Equal(["Ok"], rig.Clicks);
        Assert.False(ok.IsHeld);

        // pressed on one, released on another (or on nothing): no click anywhere
        rig.Clicks.Clear();
        rig.Press(Centre);
        rig.Move(new Vector2(1040, 360));
        Assert.True(ok.IsHeld);           // a held pedal stays held while the finger slides off
        Assert.False(ok.IsPressed);
        rig.Release(new Vector2(1040, 360));
        rig.Press(Centre);
        rig.Release(new Vector2(10, 10));
        Assert.Empty(rig.Clicks);

        // hovering with no press shows the hover state
        rig.Release(Centre);
        // The last release was at (10, 10), so the hover comes from the pointer position passed
        // with this release, which has no press before it.
        Assert.True(ok.IsHovered);
    }

    /// <summary>
    /// The first value picks a case in the switch of the test below; the second lists the button
    /// names expected in rig.Clicks after one click at the centre. An empty list means the press
    /// was swallowed.
    /// </summary>
    public static TheoryData<string, string[]> Blockers => new()
    {
        // what lies over the "Under" button, and which clicks reach something
        { "nothing", ["Under"] },
        { "hidden button", ["Under"] },
        { "button with its component off", [] },   // its image is still there and takes the press
        { "disabled button", [] },
        { "input blocker", [] },
        { "clear input blocker", [] },
        { "image that lets the pointer through", ["Under"] },
        { "label", ["Under"] },
        { "later sibling button", ["Over"] },
        { "button on a higher canvas made first", ["Over"] },
        { "button on a lower canvas made later", ["Under"] },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_topmost_visible_graphic_takes_the_press(string over, string[] clicked)
    {
        using var rig = new UiRig(game: false);
        var size = new Vector2(300, 200);
        // This canvas has to be made before "HUD". If creation order decided, "HUD" would win, so
        // a click on "Over" shows that the sort order counts first.
        if (over == "button on a higher canvas made first") rig.Button(rig.Canvas("Top", sortOrder: 5), "Over", Middle, Vector2.Zero, size);
        // The opposite case: "HUD" gets order 5 and the canvas made after it gets 0, so being
        // newer must not bring "Low" to the front.
        var lower = rig.Canvas("HUD", sortOrder: over == "button on a lower canvas made later" ? 5 : 0);
        rig.Button(lower, "Under", Middle, Vector2.Zero, size);
        // "nothing" and the higher canvas, which is already built, match no case and add nothing
        // here.
        switch (over)
        {
            case "hidden button": rig.Button(lower, "Over", Middle, Vector2.Zero, size).Object.SetActive(false); break;
            case "button with its component off": rig.Button(lower, "Over", Middle, Vector2.Zero, size).IsEnabled = false; break;
            case "disabled button": rig.Button(lower, "Over", Middle, Vector2.Zero, size).interactable = false; break;
            case "input blocker": rig.Panel(lower, "Blocker", Middle, Vector2.Zero, new Vector2(2000, 2000)); break;
            // Zero alpha makes the panel invisible, yet it still has to stop the press.
            case "clear input blocker": rig.Panel(lower, "Blocker", Middle, Vector2.Zero, new Vector2(2000, 2000)).color = new(0, 0, 0, 0); break;
            case "image that lets the pointer through": rig.Panel(lower, "Glass", Middle, Vector2.Zero, size, raycast: false); break;
            case "label": rig.Rect(lower, "Caption", Middle, Vector2.Zero, size).AddComponent<TextLabel>().text = "Hello"; break;
            case "later sibling button": rig.Button(lower, "Over", Middle, Vector2.Zero, size); break;
            case "button on a lower canvas made later": rig.Button(rig.Canvas("Low", sortOrder: 0), "Over", Middle, Vector2.Zero, size); break;
        }
        rig.Frame();
        rig.Click(Centre);
        Assert.Equal(clicked, rig.Clicks);
    }

    /// <summary>
    /// The same click at the same place is sent twice, so only the Blocked flag can explain the
    /// difference. While it is set, the pointer doesn't count as over the interface either.
    /// </summary>
    [Fact]
    public void A_blocked_pointer_reaches_nothing()
    {
        using var rig = new UiRig(game: false);
        rig.Button(rig.Canvas("HUD"), "Ok", Middle, Vector2.Zero, new Vector2(200, 100));
        rig.World.Input.Blocked = true;   // a full-screen ad is up
        rig.Click(Centre);
        Assert.Empty(rig.Clicks);
        Assert.False(rig.Ui.PointerOverInterface);
        rig.World.Input.Blocked = false;
        rig.Click(Centre);
        Assert.Equal(["Ok"], rig.Clicks);
        Assert.True(rig.Ui.PointerOverInterface);
    }

    /// <summary>
    /// The button's centre is 60 units in from the top right corner and half its width is 50, so
    /// its right edge lies 10 units in. At 1920 x 1080 the scale is 1.5, which gives 1920 - 15 =
    /// 1905; at 1024 x 768 it is 0.8, which gives 1016. Clicks 2 pixels either side of the left
    /// edge then show that hit testing uses the same scaled rectangle.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_pointer_is_mapped_through_the_canvas_scale(int w, int h)
    {
        using var rig = new UiRig(w, h, game: false);
        var corner = rig.Button(rig.Canvas("HUD"), "Corner", new Vector2(1, 1), new Vector2(-60, -60), new Vector2(100, 100));
        rig.Frame();
        var r = corner.Object.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(w - 10 * rig.Ui.Canvases[0].Scale, r.XMax, 2);
        rig.Click(new Vector2(r.X - 2, r.Center.Y));
        Assert.Empty(rig.Clicks);
        rig.Click(new Vector2(r.X + 2, r.Center.Y));
        Assert.Equal(["Corner"], rig.Clicks);
    }

    /// <summary>
    /// The state colour is multiplied into the image's own colour: pressed turns (1, 0.5, 0) into
    /// (0.75, 0.375, 0).
    /// </summary>
    [Fact]
    public void Button_states_tint_the_target_graphic()
    {
        using var rig = new UiRig(game: false);
        var b = rig.Button(rig.Canvas("HUD"), "Ok", Middle, Vector2.Zero, new Vector2(200, 100));
        var image = b.GetComponent<Image>()!;
        image.color = new(1, 0.5f, 0);
        rig.Frame();
        Assert.Equal(new Color(1, 0.5f, 0), rig.Ui.BuildDrawList().Find(image)!.Value.Color);
        rig.Press(Centre);
        Assert.Equal(new Color(0.75f, 0.375f, 0), rig.Ui.BuildDrawList().Find(image)!.Value.Color);
        // Switched off while still held. The draw list is built again without a frame in between,
        // so the disabled tint has to show at once in place of the pressed one.
        b.interactable = false;
        Assert.Equal(b.disabledColor.A, rig.Ui.BuildDrawList().Find(image)!.Value.Color.A);
        rig.Release(Centre);
        Assert.Empty(rig.Clicks);   // it was disabled before the release
    }
}
