using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Screens;

/// <summary>The level selection on the real menu scene.</summary>
[Collection(GameCollection.Name)]
public class LevelSelectionTests
{
    private static readonly Vector2 Big = new(1.2f, 1.2f);
    private static readonly Vector2 Plain = new(1f, 1f);

    // the menu opened on the level selection, as it is after a level
    private static GameRun Levels(string? levelPlayed = null, Action<data_utility>? progress = null, IDictionary<string, string>? extraScenes = null, bool settle = true)
    {
        var run = new GameRun(before: p => { if (levelPlayed != null) p.SetString(Level_Screen.LevelPlayedKey, levelPlayed); }, scene: "Menu", extraScenes: extraScenes);
        Game_Manager.isLevelShow = true;
        if (progress != null) progress(data_utility.instance!);
        run.Step();
        // the panel's own entrance
        if (settle) run.Step(0.5);
        return run;
    }

    private static SceneObject Button(GameRun run, int n) => run.Find($"UI/LevelSelect/List/Content/Button{n}");
    private static bool Open(GameRun run, int n) => Button(run, n).FindChild("Open")!.ActiveSelf && !Button(run, n).FindChild("Lock")!.ActiveSelf;
    // a button's local scale is its highlight; the interface reads x and y
    private static Vector2 Scale(GameRun run, int n)
    {
        var s = Button(run, n).Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }
    private static int AyCount(GameRun run) => run.World.Log.Lines.Count(l => l == "AYaaaa");

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("Level0", 1, false)]
    [InlineData("Level1", 2, false)]
    [InlineData("Level3", 4, true)]
    [InlineData("Level9", 10, true)]
    [InlineData("Level10", 1, true)]
    [InlineData("level3", 0, false)]
    [InlineData("Level11", 0, false)]
    public void The_level_after_the_last_completed_is_suggested(string? played, int suggested, bool routine)
    {
        using var run = Levels(played, settle: false);
        Assert.Equal(played ?? "Level0", run.World.Preferences.GetString(Level_Screen.LevelPlayedKey));
        for (int n = 1; n <= 10; n++)
        {
            Assert.Equal(n == suggested ? Big : Plain, Scale(run, n));
            // only level 1 (open from the start) and the suggestion look open
            Assert.Equal(n == 1 || n == suggested, Open(run, n));
        }
        Assert.Equal(0, AyCount(run));
        run.Step();
        Assert.Equal(routine ? 1 : 0, AyCount(run));
        // once the panel is in, the keyboard starts on the suggestion (the list scrolls to it)
        run.Step(0.5);
        if (suggested > 0) Assert.Same(Button(run, suggested).GetComponent<Button>(), run.Focused);
    }

    [Fact]
    public void Choosing_an_open_level_highlights_it_shows_Next_and_keeps_it_for_the_store()
    {
        using var run = Levels(progress: p => p.level7 = 1);
        Game_Manager.isLoadingADShow = true;
        int clicks = run.Clicks;
        run.Levels.Load_level("Level7");
        for (int n = 1; n <= 10; n++) Assert.Equal(n == 7 ? Big : Plain, Scale(run, n));
        Assert.True(run.Shown("UI/LevelSelect/Next"));
        Assert.Equal("Level7", Store_Manager.selected_level);
        Assert.False(Game_Manager.isLoadingADShow);
        Assert.Equal(clicks + 1, run.Clicks);
        Assert.Contains("Num \tLevel7", run.World.Log.Lines);
        run.Step();
        Assert.Same(run.Find("UI/LevelSelect/Next").GetComponent<Button>(), run.Focused);

        // a locked one after it: nothing chosen, the highlight gone, Next hidden, the choice kept
        run.Levels.Load_level("Level4");
        for (int n = 1; n <= 10; n++) Assert.Equal(Plain, Scale(run, n));
        Assert.False(run.Shown("UI/LevelSelect/Next"));
        Assert.Equal("Level7", Store_Manager.selected_level);

        // the last level has no lock check
        run.Levels.Load_level("Level10");
        Assert.Equal(Big, Scale(run, 10));
        Assert.Equal("Level10", Store_Manager.selected_level);
    }

    [Fact]
    public void The_suggested_level_looks_open_but_still_has_its_lock_check()
    {
        using var run = Levels("Level3");
        Assert.True(Open(run, 4));
        run.Levels.Load_level("Level4");
        Assert.Equal(Plain, Scale(run, 4));
        Assert.False(run.Shown("UI/LevelSelect/Next"));
        Assert.Null(Store_Manager.selected_level);
    }

    [Fact]
    public void A_level_once_shown_open_is_never_locked_again_while_the_menu_lives()
    {
        using var run = Levels(progress: p => p.level5 = 1);
        Assert.True(Open(run, 5));
        data_utility.instance!.level5 = 0;
        run.Levels.get_unlocked_levels();
        Assert.True(Open(run, 5));
    }

    [Theory]
    [InlineData(true, "Level2", true)]
    [InlineData(false, "Level2", false)]
    [InlineData(true, "", false)]
    public void After_a_completed_level_the_next_one_is_marked_new(bool loadingAdShow, string next, bool marked)
    {
        using var run = new GameRun(scene: "Menu");
        Game_Manager.isLevelShow = true;
        Game_Manager.isLoadingADShow = loadingAdShow;
        Game_Manager.next_level = next;
        run.Step(0.1);
        Assert.False(run.Find("UI/LevelSelect/List/Content/Button2/Level2").ActiveSelf);
        run.Step(0.05);
        Assert.Equal(marked, run.Find("UI/LevelSelect/List/Content/Button2/Level2").ActiveSelf);
    }

    [Fact]
    public void Next_shows_the_loading_panel_and_the_store_follows()
    {
        using var run = Levels();
        run.Levels.Load_level("Level1");
        run.Step(1.2);
        run.Press("UI/LevelSelect/Next");
        Assert.True(run.Shown("UI/Loading"));
        double? seconds = run.SecondsUntil(() => run.World.CurrentSceneName == "Store", 10);
        Assert.InRange(seconds!.Value, 3 - 2 * GameRun.Frame, 3 + 2 * GameRun.Frame);
        Assert.Equal("Level1", Store_Manager.selected_level);
    }

    // five buttons across a 1000-pixel screen: the middle fifth (400 to 600) grows, the rest shrinks
    [Theory]
    [InlineData(0.1f, new[] { 0.9f, 1f, 1.2f, 1f, 0.9f })]
    [InlineData(0.5f, new[] { 0.9f, 1f, 1.2f, 1f, 0.9f })]
    [InlineData(0.05f, new[] { 0.95f, 1f, 1.1f, 1f, 0.95f })]
    public void The_carousel_eases_the_middle_button_up_and_the_others_down(float frame, float[] expected)
    {
        var xs = new[] { 300, 400, 500, 600, 700 };
        var buttons = string.Join(",", xs.Select((x, i) =>
            $$$"""{"name": "B{{{i}}}", "components": [{"type": "RectLayout", "fields": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [{{{x}}}, 0], "size": [40, 40]}}]}"""));
        var levels = string.Join(",", xs.Select((_, i) => $$"""{"ref": "UI/B{{i}}"}"""));
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["Carousel"] = $$$"""
                {"objects": [
                  {"name": "Screen", "components": [{"type": "Level_Screen", "enabled": false, "fields": {"_levels": [{{{levels}}}]}}]},
                  {"name": "UI", "components": [{"type": "Canvas", "fields": {"scaleMode": "ConstantPixelSize"}}], "children": [{{{buttons}}}]}
                ]}
                """,
        });
        t.World.Screen.Resize(1000, 600);
        t.World.LoadSceneNow("Carousel");
        t.RunFrame(frame);
        var screen = t.World.Find("Screen")!.GetComponent<Level_Screen>()!;
        OperationInvoker.CreateAction(screen, "UpdatePlayerSizeInRectView")();
        for (int i = 0; i < xs.Length; i++)
        {
            var s = t.World.Find("UI")!.FindChild("B" + i)!.Transform.LocalScale;
            Assert.Equal(expected[i], s.X, 4);
            Assert.Equal(expected[i], s.Y, 4);
        }
    }
}
