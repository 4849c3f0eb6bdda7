/*
 * Shows the panels of three scenes and the tabs of the settings screen at 100 % and then 150 %,
 * checking that what is drawn stays in the window and keeps at least its former pixels per unit.
 * Drawn collects live RectLayout objects, not copies of their rectangles, so the 100 % figures
 * have to be copied out before Scale is called again. The bounds check is shared with
 * InterfaceScaleLevelTests.
 */
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Settings;

/// <summary>The menus, the garage, the first scene and the settings screen at the largest interface scale, at every window shape.</summary>
[Collection(GameCollection.Name)]
public class InterfaceScaleScreensTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Menu", "Store", "Start" })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1024, 768), (1680, 720) })
                data.Add(scene, w, h);
        }

        return data;
    }

    // each panel of the scene in turn, under the canvas that holds it
    private static readonly Dictionary<string, (string Canvas, string[] Panels)> Panels = new()
    {
        ["Menu"] = ("UI", new[] { "UI/MainMenu", "UI/LevelSelect", "UI/Settings", "UI/Quit", "UI/FreeCoins" }),
        ["Store"] = ("UI", new[] { "UI/RewardedDialogue", "UI/NotEnoughCash" }),
        ["Start"] = ("Consent", new[] { "Consent" }),
    };

    private static void Scale(GameRun run, float scale)
    {
        PlayerSettings.Of(run.World).Set(GameSettings.InterfaceScale, scale);
        run.Step();
        run.World.Service<UiSystem>().Refresh();
    }

    // what is drawn below a root: a scrolling list counts as its window, its rows may wait outside it
    private static void Drawn(SceneObject o, List<RectLayout> into)
    {
        // An inactive object ends the walk, as nothing below it can show. An active one that draws
        // nothing itself is left out, but its children are still visited.
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<RectLayout>() is { } r && (o.GetComponent<Graphic>() is { IsActiveAndEnabled: true } || o.GetComponent<ScrollList>() != null)) into.Add(r);
        if (o.GetComponent<ScrollList>() != null) return;
        foreach (var child in o.Children) Drawn(child, into);
    }

    private static List<RectLayout> Drawn(SceneObject root)
    {
        var list = new List<RectLayout>();
        Drawn(root, list);
        return list;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void At_150_percent_no_panel_leaves_the_window_and_nothing_draws_smaller(string scene, int width, int height)
    {
        using var run = new GameRun(scene: scene);
        run.World.Screen.Resize(width, height);
        run.Step(0.5);
        var (canvas, panels) = Panels[scene];
        var all = panels.Select(run.Find).ToList();
        var grew = new List<string>();
        foreach (var panel in all)
        {
            // Shows one panel at a time, so a failure can be put down to the panel named in the
            // message.
            foreach (var p in all) p.SetActive(p == panel);
            // past any slide or pop-in of the panel
            run.Step(1);
            Scale(run, 1f);
            // Keyed by the layout object, so each one is compared with itself. A layout drawn only
            // at 150 % has no entry and gets just the window check.
            var normal = Drawn(run.Find(canvas)).ToDictionary(r => r, r => r.PixelsPerUnit);
            Scale(run, 1.5f);
            foreach (var r in Drawn(run.Find(canvas)))
            {
                var at = r.ScreenRect;
                Assert.True(InterfaceScaleLevelTests.Inside(at, width, height), $"{r.Object.Name} in {r.Object.Parent?.Name} at {at} leaves the {width} x {height} window with {panel.Name} open");
                if (normal.TryGetValue(r, out var before))
                {
                    Assert.True(r.PixelsPerUnit >= before - 1e-3f, $"{r.Object.Name} in {r.Object.Parent?.Name} draws at {r.PixelsPerUnit} pixels a unit at 150 %, {before} at 100 %");
                    // Growth counts from 5 % up, which keeps rounding out: 2 to 2.2 is noted, 2 to
                    // 2.05 isn't. Names may repeat, since only an empty list matters.
                    if (r.PixelsPerUnit > before * 1.05f) grew.Add(panel.Name);
                }
            }
        }
        // a 16:9 window has room round the menus' windows, which take it
        if (width == 1280 && height == 720 && scene != "Store") Assert.NotEmpty(grew);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    public void The_settings_screen_grows_where_it_has_room_and_every_tab_stays_whole(int width, int height)
    {
        using var run = new GameRun(scene: "Menu");
        run.World.Screen.Resize(width, height);
        run.Step(1);
        // Takes the route through the menu: its settings panel first, then that panel's More
        // button, which opens the settings screen. The steps between let each change take effect
        // before the next.
        Zorvanta.Game.Screens.Menu_Manager.instance!.setting();
        run.Step();
        run.Find("UI/Settings/Window/More").GetComponent<Button>()!.onClick!.Invoke();
        run.Step();
        var screen = run.World.FindComponent<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        var window = screen.Object.GetComponentsInChildren<RectLayout>().First(r => r.Object.Name == "Window");
        // Going through the enum's values brings a newly added group under test without a change
        // here.
        foreach (var group in Enum.GetValues<SettingGroup>())
        {
            screen.ShowGroup(group);
            // The previous tab left the scale at 1.5, so it must go back to 1 before this tab's
            // baseline is read.
            Scale(run, 1f);
            float normal = window.PixelsPerUnit;
            Scale(run, 1.5f);
            Assert.True(window.PixelsPerUnit >= normal - 1e-3f);
            foreach (var r in Drawn(screen.Object))
                Assert.True(InterfaceScaleLevelTests.Inside(r.ScreenRect, width, height), $"{r.Object.Name} in {r.Object.Parent?.Name} at {r.ScreenRect} leaves the window on the {group} tab");
            // Growth of over 10 % is demanded only on the Accessibility tab at 1280 x 720;
            // elsewhere the window need only not shrink.
            if (width == 1280 && group == SettingGroup.Accessibility) Assert.True(window.PixelsPerUnit > normal * 1.1f, "the settings window doesn't grow on a 16:9 window");
        }
    }
}
