/*
 * Runs whole levels at several window sizes and interface scales, and reads the laid-out
 * rectangles to check that HUD pieces, dialogs and driving controls fit the window, keep apart and
 * answer the pointer where they are drawn. Level loads and sizes a scene, Scale changes the
 * setting and lets the layout settle, and Rect reads a position. A rectangle read before Scale
 * keeps the old position, which the tests use for comparison, so the new one must be read again
 * afterwards. Input goes in as a pointer state followed by a step, and its effect is read from the
 * session, the focus or the car's input.
 */
using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>The interface scale on "Level1" at the window shapes players have: the HUD, the dialogs, the pointer and the focus ring.</summary>
[Collection(GameCollection.Name)]
public class InterfaceScaleLevelTests
{
    // 16:9, 16:10, 4:3, 21:9
    private static readonly (int W, int H)[] Shapes = { (1280, 720), (1280, 800), (1024, 768), (1680, 720) };

    public static TheoryData<int, int> Windows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Shapes) data.Add(w, h);
        return data;
    }

    private static readonly string[] HudButtons = { "Pause", "Camera", "ControlMode", "Reposition" };

    // the HUD pieces that must never sit on one another
    private static readonly string[] HudPieces = { "Pause", "Camera", "ControlMode", "Reposition", "Coins", "timer_text", "RaceClock", "Speed" };

    /// <summary>
    /// The window is resized only once the scene is loaded, so the step after it gives the layout
    /// time to follow before anything is measured. The caller owns the driver and disposes it.
    /// </summary>
    private static LevelDriver Level(int width, int height, string scene = "Level1")
    {
        var d = new LevelDriver(scene);
        d.World.Screen.Resize(width, height);
        d.Step(0.1);
        return d;
    }

    /// <summary>
    /// Returns with the layout brought up to date, so callers can read rectangles at once without
    /// stepping again.
    /// </summary>
    private static void Scale(LevelDriver d, float scale)
    {
        PlayerSettings.Of(d.World).Set(GameSettings.InterfaceScale, scale);
        // the HUD rearranges itself from the last layout's size: a frame late at most
        d.Step();
        d.Step();
        d.World.Service<UiSystem>().Refresh();
    }

    /// <summary>
    /// The path must name an object with a RectLayout; without one this throws instead of giving an
    /// empty rectangle that would pass the checks. The result is in window pixels.
    /// </summary>
    private static UiRect Rect(LevelDriver d, string path) => d.Ui(path).GetComponent<RectLayout>()!.ScreenRect;

    /// <summary>
    /// Half a pixel of slack absorbs rounding: on a 1280 wide window a right edge at 1280.4 passes
    /// and one at 1281 fails.
    /// </summary>
    internal static bool Inside(UiRect r, int width, int height, float slack = 0.5f) =>
        r.X >= -slack && r.Y >= -slack && r.XMax <= width + slack && r.YMax <= height + slack;

    /// <summary>
    /// Both sides of the shared area must exceed half a pixel, so pieces that touch, or share a
    /// strip 40 wide and 0.3 high, don't count as overlapping.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    // every drawn rectangle at and below a panel that shows
    internal static IEnumerable<(string Name, UiRect Rect)> Drawn(SceneObject root)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            // A hidden panel yields nothing, and a loop over it would pass without checking
            // anything, which is why the dialog test activates its panels first. Rectangles are
            // read lazily, as the caller's loop advances.
            if (g.IsActiveAndEnabled && g.GetComponent<RectLayout>() is { } r && r.ScreenRect.Width > 0)
                yield return (g.Object.Name + " in " + (g.Object.Parent?.Name ?? "?"), r.ScreenRect);
        }
    }

    // Level1 has a countdown beside the race clock; Level6 has the clock alone
    public static TheoryData<int, int, string> HudCases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Shapes) data.Add(w, h, "Level1");
        data.Add(1280, 720, "Level6");
        data.Add(1024, 768, "Level6");
        return data;
    }

    [Theory]
    [MemberData(nameof(HudCases))]
    public void The_HUD_follows_the_scale_in_full_and_stays_whole_and_apart(int width, int height, string scene)
    {
        using var d = Level(width, height, scene);
        // Sizes at the scale the level starts with serve as 100 %: a button 100 pixels wide here
        // must measure 80, 150 and 100 in the three passes below.
        var before = HudButtons.ToDictionary(n => n, n => Rect(d, "GamePlay/" + n));
        // Ending on 1 after 1.5 shows that scaling works from the original size and doesn't build
        // up from one change to the next.
        foreach (float scale in new[] { 0.8f, 1.5f, 1f })
        {
            Scale(d, scale);
            foreach (var name in HudButtons)
            {
                var r = Rect(d, "GamePlay/" + name);
                Assert.Equal(before[name].Width * scale, r.Width, 0.5f);
                Assert.Equal(before[name].Height * scale, r.Height, 0.5f);
            }
            foreach (var (name, r) in Drawn(d.Ui("GamePlay")))
                Assert.True(Inside(r, width, height), $"{name} at {r} leaves the {width} x {height} window at {scale:P0}");
            // Hidden pieces and labels with empty text take no visible room, so they are left out.
            // A piece without a TextLabel gives null, which doesn't match the pattern, and so it
            // stays in. Shown is asked first, so the label of a hidden piece isn't looked up.
            var pieces = HudPieces.Where(n => d.Shown("GamePlay/" + n) && d.Ui("GamePlay/" + n).GetComponent<TextLabel>() is not { text: "" }).Select(n => (n, r: Rect(d, "GamePlay/" + n))).ToList();
            for (int i = 0; i < pieces.Count; i++)
            {
                for (int j = i + 1; j < pieces.Count; j++)
                    Assert.False(Overlap(pieces[i].r, pieces[j].r), $"{pieces[i].n} {pieces[i].r} and {pieces[j].n} {pieces[j].r} overlap at {scale:P0} on {width} x {height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_dialog_stays_whole_and_never_draws_smaller_than_at_100_percent(int width, int height)
    {
        using var d = Level(width, height);
        // each dialog as it shows, with the buttons that come and go shown too
        string[] dialogs = { "Pause/Window", "Complete/Content", "Failed/Content", "Failed/FreeCoins", "Respawn/Window", "Reposition/Window" };
        // Parents are listed along with their children, because an active child under an inactive
        // parent still doesn't show. The pause window is missing here since onPauseClick opens it.
        string[] hidden = { "Complete", "Complete/Content", "Failed", "Failed/Content", "Failed/FreeCoins", "Failed/FreeCoins/Cross", "Respawn", "Respawn/Window/Close", "Reposition", "Reposition/Window/Close" };
        d.Session.onPauseClick();
        d.Step();
        foreach (var path in hidden) d.Ui(path).SetActive(true);

        Scale(d, 1f);
        // Pixels per unit is the drawing scale of a dialog, so it can be compared between scales
        // even where the dialog's rectangle changes shape.
        var normal = dialogs.ToDictionary(p => p, p => d.Ui(p).GetComponent<RectLayout>()!.PixelsPerUnit);
        foreach (float scale in new[] { 0.8f, 1.5f })
        {
            Scale(d, scale);
            foreach (var path in dialogs)
            {
                foreach (var (name, r) in Drawn(d.Ui(path)))
                    Assert.True(Inside(r, width, height), $"{name} at {r} leaves the {width} x {height} window at {scale:P0}");
                float ppu = d.Ui(path).GetComponent<RectLayout>()!.PixelsPerUnit;
                // Below 100 % a dialog must shrink by exactly the scale, so 1 becomes 0.8. Above
                // it the window may leave no room to grow, so only a drop below the 100 % size
                // fails.
                if (scale < 1f) Assert.Equal(normal[path] * scale, ppu, 0.01f);
                else Assert.True(ppu >= normal[path] - 1e-3f, $"{path} draws at {ppu} pixels a unit at 150 %, {normal[path]} at 100 %");
            }
        }
        // where a 16:9 window has room, the pause window takes it
        if (width == 1280 && height == 720) Assert.True(d.Ui("Pause/Window").GetComponent<RectLayout>()!.PixelsPerUnit > normal["Pause/Window"] * 1.2f);
    }

    private static Vector2 Centre(UiRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Points on the edge don't count as inside, so a point that passes is clearly within the
    /// rectangle.
    /// </summary>
    private static bool Contains(UiRect r, Vector2 p) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;

    /// <summary>
    /// Press and release each get a step of their own; set back to back, the release would
    /// overwrite the press before a frame saw it.
    /// </summary>
    private static void Click(LevelDriver d, Vector2 at)
    {
        d.World.Input.SetPointer(at, true);
        d.Step();
        d.World.Input.SetPointer(at, false);
        d.Step();
    }

    [Fact]
    public void At_150_percent_the_pointer_and_the_focus_ring_find_the_buttons_where_they_are_drawn()
    {
        using var d = Level(1280, 720);
        // The pause window is opened at 100 % just to record where Resume sits, then closed again
        // so that the scaled part starts from play.
        d.Session.onPauseClick();
        d.Step();
        var resumeAt100 = Rect(d, "Pause/Window/Resume");
        d.Session.onResumeClick();
        d.Step();
        var pauseAt100 = Rect(d, "GamePlay/Pause");

        Scale(d, 1.5f);
        // a point on the grown button that the button at 100 % didn't cover
        var pause = Rect(d, "GamePlay/Pause");
        var onTheGrownPart = new Vector2(pause.XMax - 4, pause.YMax - 4);
        // Guards the test itself: if the old rectangle covered this point, the click would succeed
        // even with hit areas left at their 100 % place.
        Assert.False(Contains(pauseAt100, onTheGrownPart));
        Click(d, onTheGrownPart);
        Assert.Equal(GameStatus.Game_Pause, d.Session.current_Status);
        d.Step(0.5);

        var resume = Rect(d, "Pause/Window/Resume");
        Assert.True(resume.Width > resumeAt100.Width * 1.2f);
        var ui = d.World.Service<UiSystem>();
        // Nothing here has moved the focus by hand, so Resume must have received it when the pause
        // window opened.
        Assert.Same(d.Ui("Pause/Window/Resume").GetComponent<Button>(), ui.Focused);
        var ring = FocusRing(ui);
        Assert.Equal(resume, ring.Bounds);
        // the glow's width goes with the button's scale, not the canvas's
        Assert.Equal(d.Ui("Pause/Window/Resume").GetComponent<RectLayout>()!.PixelsPerUnit, ring.PixelsPerUnit, 3);

        var onTheZoomedPart = new Vector2(resume.X + 4, resume.Y + 4);
        Assert.False(Contains(resumeAt100, onTheZoomedPart));
        Click(d, onTheZoomedPart);
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_150_percent_the_on_screen_controls_answer_where_they_are_drawn_clear_of_the_HUD(int width, int height)
    {
        using var d = Level(width, height);
        Scale(d, 1.5f);
        // a click on the road brings the controls up
        Click(d, new Vector2(width / 2f, height * 0.45f));
        d.Step();
        d.World.Service<UiSystem>().Refresh();
        var input = d.Car.GetComponent<Zorvanta.Platform.Vehicle.VehicleInput>()!;
        // Each entry holds a function rather than a value, so the same entry can be asked during
        // the press and again after the release.
        var controls = new (string Name, Func<bool> Pressed)[]
        {
            ("Gas", () => input.GasPressed), ("Brake", () => input.BrakePressed),
            ("SteerLeft", () => input.LeftPressed), ("SteerRight", () => input.RightPressed),
            ("Handbrake", () => input.HandbrakePressed), ("Boost", () => input.BoostPressed),
        };
        var rects = controls.ToDictionary(c => c.Name, c => Rect(d, "GamePlay/DrivingControls/" + c.Name));
        // Joins seven HUD pieces, all but Speed, with the six controls, so one pass over the 78
        // pairs checks controls against the HUD and against each other. The list serves again for
        // the wheel.
        var clear = HudPieces.Where(n => n != "Speed").Select(n => (n, r: Rect(d, "GamePlay/" + n))).Concat(rects.Select(kv => (n: kv.Key, r: kv.Value))).ToList();
        for (int i = 0; i < clear.Count; i++)
        {
            Assert.True(Inside(clear[i].r, width, height), $"{clear[i].n} at {clear[i].r} leaves the {width} x {height} window");
            for (int j = i + 1; j < clear.Count; j++)
                Assert.False(Overlap(clear[i].r, clear[j].r), $"{clear[i].n} {clear[i].r} and {clear[j].n} {clear[j].r} overlap on {width} x {height}");
        }
        foreach (var (name, pressed) in controls)
        {
            var at = Centre(rects[name]);
            d.World.Input.SetPointer(at, true);
            d.Step();
            Assert.True(pressed(), $"a press at the middle of {name} {rects[name]} doesn't hold it on {width} x {height}");
            d.World.Input.SetPointer(at, false);
            d.Step();
            // The second step gives the release another frame to reach the car's input before the
            // held state is read.
            d.Step();
            Assert.False(pressed(), $"{name} stays held after the release");
        }

        // the steering wheel takes the arrows' place, whole and clear of the pedals
        Zorvanta.Platform.Vehicle.VehicleSettings.Of(d.World).mobileController = Zorvanta.Platform.Vehicle.MobileControlMode.SteeringWheel;
        d.Step();
        d.World.Service<UiSystem>().Refresh();
        var wheel = Rect(d, "GamePlay/DrivingControls/Wheel");
        Assert.True(Inside(wheel, width, height), $"the wheel at {wheel} leaves the {width} x {height} window");
        // These rectangles were measured before the switch to the wheel. The two arrows are
        // skipped because the wheel stands where they were.
        foreach (var (n, r) in clear.Where(c => c.n is not ("SteerLeft" or "SteerRight")))
            Assert.False(Overlap(wheel, r), $"the wheel {wheel} and {n} {r} overlap on {width} x {height}");
        // the physics steps less often than the frames: a press must grab at whichever frame it lands
        for (int phase = 0; phase < 6; phase++)
        {
            // The phase number only labels a failure; the frames used up by each pass are what
            // move the next press along the physics cycle.
            d.World.Input.SetPointer(Centre(wheel), true);
            d.Step();
            d.Step();
            Assert.True(input.WheelHeld, $"a press at the middle of the wheel {wheel} doesn't grab it (frame {phase}) on {width} x {height}: pointer {input.PointerDesign} centre {input.WheelCentre} canvas {input.CanvasSize} in use {input.PointerInUse}");
            d.World.Input.SetPointer(Centre(wheel), false);
            // The wheel must be let go before the next pass, or its press would find the wheel
            // already held and prove nothing.
            d.Step(3 * LevelDriver.Frame);
            Assert.False(input.WheelHeld);
        }
    }

    /// <summary>
    /// Builds a new draw list on each call and takes its first focus item, so the ring reflects the
    /// layout at that moment. With no ring drawn it throws, which fails the test with a clear
    /// message instead of handing back a default item.
    /// </summary>
    private static UiDrawItem FocusRing(UiSystem ui)
    {
        var list = ui.BuildDrawList();
        foreach (var item in list.Items)
            if (item.Kind == UiDrawKind.Focus) return item;
        throw new Xunit.Sdk.XunitException("no focus ring is drawn");
    }
}
