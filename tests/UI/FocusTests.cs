/*
 * Feeds keys, gamepad buttons, stick positions and clicks into a UiRig and checks which button
 * ends up focused or pressed. Input is only state until a frame runs: a test sets it on
 * InputState, calls Frame or RunSeconds, then reads Ui.Focused, the rig's Clicks or the draw list.
 * Most tests start from Grid, whose constructor builds the buttons, adds the FocusPanel and runs
 * the frame that gives the first button its focus. Tests that need another layout build their own
 * rig and add the FocusPanel last.
 */
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.UI;

/// <summary>Menus from the keyboard and the gamepad: which button has the focus, how it moves, what presses it.</summary>
public sealed class FocusTests
{
    /// <summary>
    /// Anchor at the parent's centre: button positions are offsets from there, with positive y
    /// upwards.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    // a panel of four buttons in a 2 x 2 grid: TL TR / BL BR
    private sealed class Grid : IDisposable
    {
        /// <summary>
        /// The extra buttons are added before the FocusPanel and the first frame, so they take part
        /// from the moment the panel opens. They must not come before TL in reading order, or the
        /// tests that expect to start on TL break.
        /// </summary>
        public Grid(Action<UiRig, SceneObject>? extra = null)
        {
            Rig = new UiRig(game: false);
            Canvas = Rig.Canvas("UI");
            // Anchors from zero to one with no offset make the panel fill the canvas.
            Panel = Rig.Rect(Canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GetComponent<RectLayout>()!;
            TL = Rig.Button(Panel.Object, "TL", Middle, new Vector2(-150, 100), new Vector2(200, 80));
            TR = Rig.Button(Panel.Object, "TR", Middle, new Vector2(150, 100), new Vector2(200, 80));
            BL = Rig.Button(Panel.Object, "BL", Middle, new Vector2(-150, -100), new Vector2(200, 80));
            BR = Rig.Button(Panel.Object, "BR", Middle, new Vector2(150, -100), new Vector2(200, 80));
            extra?.Invoke(Rig, Panel.Object);
            Focus = Panel.Object.AddComponent<FocusPanel>();
            Rig.Frame();
        }

        public UiRig Rig { get; }
        public SceneObject Canvas { get; }
        public RectLayout Panel { get; }
        public FocusPanel Focus { get; }
        public Button TL { get; }
        public Button TR { get; }
        public Button BL { get; }
        public Button BR { get; }
        public UiSystem Ui => Rig.Ui;
        public InputState Input => Rig.World.Input;

        /// <summary>
        /// A press takes two frames, one with the key down and one with it up. Without the second
        /// frame the key would still count as held, and the next tap would be no new press.
        /// </summary>
        public void Tap(Key key)
        {
            Input.SetKey(key, true);
            Rig.Frame();
            Input.SetKey(key, false);
            Rig.Frame();
        }

        public void Tap(GamepadButton button)
        {
            Input.SetButton(button, true);
            Rig.Frame();
            Input.SetButton(button, false);
            Rig.Frame();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_panel_opens_on_its_default_button_or_else_the_first_in_reading_order()
    {
        using var g = new Grid();
        Assert.True(g.Ui.PanelUp);
        Assert.True(g.Input.PanelUp);
        Assert.Same(g.TL, g.Ui.Focused);

        g.Panel.Object.SetActive(false);
        g.Rig.Frame();
        Assert.False(g.Ui.PanelUp);
        Assert.Null(g.Ui.Focused);

        // The defaults are tried in order. BL is hidden, so the focus goes to BR and not to TL,
        // the first in reading order.
        g.Focus.defaults = [g.BL, g.BR];
        g.BL.Object.SetActive(false);
        g.Panel.Object.SetActive(true);
        g.Rig.Frame();
        Assert.Same(g.BR, g.Ui.Focused);
    }

    [Theory]
    [InlineData("TL", Key.Right, "TR")]
    [InlineData("TL", Key.Down, "BL")]
    [InlineData("TR", Key.Left, "TL")]
    [InlineData("BR", Key.Up, "TR")]
    [InlineData("TL", Key.Left, "TL")]
    [InlineData("TL", Key.Up, "TL")]
    [InlineData("BR", Key.Right, "BR")]
    public void Arrows_move_to_the_nearest_button_that_way_and_stop_at_the_edge(string from, Key key, string to)
    {
        using var g = new Grid();
        // A panel opens on TL, so the starting button is set by hand for each row.
        g.Ui.SetFocus(g.Panel.Object.FindChild(from)!.GetComponent<Button>());
        g.Tap(key);
        Assert.Equal(to, g.Ui.Focused!.Name);
    }

    [Theory]
    [InlineData(GamepadButton.DPadRight, "TR")]
    [InlineData(GamepadButton.DPadDown, "BL")]
    public void The_d_pad_moves_like_the_arrows(GamepadButton pad, string to)
    {
        using var g = new Grid();
        g.Tap(pad);
        Assert.Equal(to, g.Ui.Focused!.Name);
    }

    [Fact]
    public void The_left_stick_moves_once_per_lean_then_repeats_while_held()
    {
        // Two more buttons to the right in the top row, so that each repeat has somewhere to go:
        // TR, then FarR, then FarFarR.
        using var g = new Grid(extra: (rig, panel) =>
        {
            rig.Button(panel, "FarR", Middle, new Vector2(360, 100), new Vector2(140, 80));
            rig.Button(panel, "FarFarR", Middle, new Vector2(540, 100), new Vector2(140, 80));
        });
        g.Input.SetGamepad(new Vector2(0.9f, 0.1f), 0, 0);
        g.Rig.Frame();
        Assert.Equal("TR", g.Ui.Focused!.Name);
        // held: nothing more until the repeat delay, then one step per interval
        g.Rig.Test.RunSeconds(UiSystem.RepeatDelay - 0.05);
        Assert.Equal("TR", g.Ui.Focused!.Name);
        g.Rig.Test.RunSeconds(0.1);
        Assert.Equal("FarR", g.Ui.Focused!.Name);
        g.Rig.Test.RunSeconds(UiSystem.RepeatInterval + 0.02);
        Assert.Equal("FarFarR", g.Ui.Focused!.Name);
        // a slight lean is no direction
        g.Input.SetGamepad(new Vector2(0.3f, 0f), 0, 0);
        g.Rig.Frame();
        // The lean to the left is the one that proves the point: FarFarR is the last button on the
        // right, so a step that way would not show, while a step left would land on FarR.
        g.Input.SetGamepad(new Vector2(-0.3f, 0f), 0, 0);
        g.Rig.Test.RunSeconds(1);
        Assert.Equal("FarFarR", g.Ui.Focused!.Name);
    }

    [Fact]
    public void Tab_and_shift_tab_step_through_in_reading_order_and_wrap()
    {
        using var g = new Grid();
        var seen = new List<string>();
        // Starting on TL, the fourth Tab wraps from BR back to TL.
        for (int i = 0; i < 4; i++)
        {
            g.Tap(Key.Tab);
            seen.Add(g.Ui.Focused!.Name);
        }
        Assert.Equal(["TR", "BL", "BR", "TL"], seen);
        // Shift stays down during the tap, so from TL the step goes backwards and wraps to BR.
        g.Input.SetKey(Key.LeftShift, true);
        g.Tap(Key.Tab);
        Assert.Equal("BR", g.Ui.Focused!.Name);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("gamepad A")]
    public void Enter_space_and_A_press_the_focused_button(string how)
    {
        using var g = new Grid();
        g.Ui.SetFocus(g.BR);
        if (how == "gamepad A") g.Tap(GamepadButton.A);
        else g.Tap(how == "enter" ? Key.Enter : Key.Space);
        // The list holds the name of each button pressed, so a single entry also shows that one
        // tap presses only once.
        Assert.Equal(["BR"], g.Rig.Clicks);
    }

    /// <summary>
    /// Each name picks a case in the switch below; "faded out" is the one that falls to default, so
    /// a new name needs a case of its own.
    /// </summary>
    public static TheoryData<string> Unreachable => ["hidden", "not interactable", "switched off", "covered", "faded out"];

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_button_that_a_click_could_not_reach_takes_no_focus_and_no_press(string what)
    {
        using var g = new Grid();
        g.Ui.SetFocus(g.TR);
        switch (what)
        {
            case "hidden": g.TR.Object.SetActive(false); break;
            case "not interactable": g.TR.interactable = false; break;
            case "switched off": g.TR.IsEnabled = false; break;
            // The blocker is centred on TR and reaches 30 units past it at each side and 20 above
            // and below, without touching the other buttons. It is added last, so it lies on top.
            case "covered": g.Rig.Panel(g.Panel.Object, "Blocker", Middle, new Vector2(150, 100), new Vector2(260, 120)); break;
            default: g.TR.Object.AddComponent<Zorvanta.Platform.Animation.UiAlpha>().alpha = 0; break;
        }
        g.Rig.Frame();
        // the focus falls back to the panel's first, and moving passes the button by
        Assert.Same(g.TL, g.Ui.Focused);
        // The refusal must also leave the focus where it was: the first Tab below goes from TL to
        // BL.
        Assert.False(g.Ui.SetFocus(g.TR));
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            g.Tap(Key.Tab);
            seen.Add(g.Ui.Focused!.Name);
        }
        Assert.Equal(["BL", "BR", "TL"], seen);
        // With TR out of play nothing lies straight to the right of TL, so the move goes
        // diagonally down to BR.
        g.Tap(Key.Right);
        Assert.Same(g.BR, g.Ui.Focused);
        g.Tap(Key.Enter);
        Assert.Equal(["BR"], g.Rig.Clicks);
    }

    [Fact]
    public void The_panel_on_top_is_the_one_navigated_and_closing_it_hands_back()
    {
        using var g = new Grid();
        g.Ui.SetFocus(g.BR);
        // The higher sort order puts the dialog above the grid's canvas, which stays active
        // underneath.
        var dialog = g.Rig.Canvas("Dialog", sortOrder: 5);
        var yes = g.Rig.Button(dialog, "Yes", Middle, new Vector2(-100, 0), new Vector2(160, 80));
        var no = g.Rig.Button(dialog, "No", Middle, new Vector2(100, 0), new Vector2(160, 80));
        // Yes comes first in reading order, so focus on No can only come from the defaults.
        dialog.AddComponent<FocusPanel>().defaults = [no];
        g.Rig.Frame();
        Assert.Same(no, g.Ui.Focused);
        g.Tap(Key.Left);
        Assert.Same(yes, g.Ui.Focused);

        dialog.SetActive(false);
        g.Rig.Frame();
        // The grid had BR focused before the dialog opened. That is not remembered: the panel
        // starts again at its first button.
        Assert.Same(g.TL, g.Ui.Focused);
    }

    [Fact]
    public void Without_a_panel_the_keys_are_left_alone_and_B_is_no_back_key()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("HUD");
        rig.Button(canvas, "Pause", Middle, Vector2.Zero, new Vector2(100, 100));
        rig.Frame();
        var input = rig.World.Input;
        input.SetKey(Key.Enter, true);
        input.SetButton(GamepadButton.B, true);
        rig.Frame();
        Assert.False(rig.Ui.PanelUp);
        Assert.Null(rig.Ui.Focused);
        Assert.Empty(rig.Clicks);
        Assert.False(input.BackKeyDown);

        // B is let go for a frame so that setting it again below counts as a new press, this time
        // with a panel up.
        input.SetButton(GamepadButton.B, false);
        rig.Frame();
        canvas.AddComponent<FocusPanel>();
        rig.Frame();
        input.SetButton(GamepadButton.B, true);
        rig.Frame();
        Assert.True(input.BackKeyDown);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        // FarR gives the repeat a button beyond TR to reach.
        using var g = new Grid(extra: (rig, panel) => rig.Button(panel, "FarR", Middle, new Vector2(450, 100), new Vector2(200, 80)));
        g.Input.SetKey(Key.Right, true);
        g.Rig.Frame();
        Assert.Same(g.TR, g.Ui.Focused);
        g.Rig.Test.RunSeconds(UiSystem.RepeatDelay + 0.05);
        Assert.Equal("FarR", g.Ui.Focused!.Name);
    }

    [Fact]
    public void A_click_takes_the_focus_and_the_ring_is_drawn_round_the_focused_button()
    {
        using var g = new Grid();
        var br = g.Rig.ScreenRect(g.BR.Object);
        g.Rig.Click(br.Center);
        Assert.Same(g.BR, g.Ui.Focused);
        var list = g.Ui.BuildDrawList();
        int rings = 0;
        foreach (var item in list.Items)
        {
            if (item.Kind != UiDrawKind.Focus) continue;
            rings++;
            // The ring item carries exactly the button's own screen rectangle.
            Assert.Equal(br, item.Bounds);
        }
        Assert.Equal(1, rings);
    }

    [Fact]
    public void Focusing_a_button_outside_a_scroll_list_scrolls_it_into_view()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("UI");
        var view = rig.Rect(canvas, "List", Middle, Vector2.Zero, new Vector2(600, 200));
        view.AddComponent<Image>();
        // The content is 2000 wide in a list of 600. It hangs from the list's left edge by its
        // centre, so x = 1000 lines up the two left edges.
        var content = rig.Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1000, 0), new Vector2(2000, 180)).GetComponent<RectLayout>()!;
        var list = view.AddComponent<ScrollList>();
        list.content = content;
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
            buttons.Add(rig.Button(content.Object, "B" + i, new Vector2(0, 0.5f), new Vector2(100 + i * 200, 0), new Vector2(180, 160)));
        canvas.AddComponent<FocusPanel>();
        rig.Frame();
        Assert.Same(buttons[0], rig.Ui.Focused);

        var input = rig.World.Input;
        // Button i spans 10 + 200i to 190 + 200i, so B2 ends at 590 and still fits, while B6 runs
        // from 1210 to 1390. Six steps therefore need the list to scroll by at least 790.
        for (int i = 0; i < 6; i++)
        {
            input.SetKey(Key.Right, true);
            rig.Frame();
            input.SetKey(Key.Right, false);
            rig.Frame();
        }
        Assert.Same(buttons[6], rig.Ui.Focused);
        var listRect = rig.ScreenRect(view);
        var shown = rig.ScreenRect(buttons[6].Object);
        // Only the horizontal edges matter, since the list is scrolled sideways.
        Assert.True(shown.X >= listRect.X && shown.XMax <= listRect.XMax, $"{shown} is outside {listRect}");
    }

    [Fact]
    public void Enter_on_a_dropdown_steps_to_its_next_choice()
    {
        using var rig = new UiRig(game: false);
        var canvas = rig.Canvas("UI");
        var o = rig.Rect(canvas, "Quality", Middle, Vector2.Zero, new Vector2(200, 60));
        o.AddComponent<Image>();
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.options = ["Low", "Medium", "High"];
        // Starts on the last choice, so one step has to wrap to index 0. It is set before the
        // handler is attached, so the count holds only the change made by Enter.
        dropdown.value = 2;
        int changes = 0;
        dropdown.ValueChanged += _ => changes++;
        canvas.AddComponent<FocusPanel>();
        rig.Frame();
        rig.World.Input.SetKey(Key.Enter, true);
        rig.Frame();
        Assert.Equal(0, dropdown.value);
        Assert.Equal(1, changes);
        // Enter changes the value directly, without opening the list of choices.
        Assert.False(dropdown.IsOpen);
    }
}
