/*
 * Drives SSTools and ShowToast through a headless UiRig to pin down where a message appears, how
 * long it lives and what removes it. Most tests start with Rig, which loads a scene holding one
 * SSTools and runs a frame, so that SSTools.instance is set before ShowMessage is called.
 * ShowMessage puts a root object named "Message" into the world, and the tests find it again
 * through Messages and Label. The last two tests cover the native toast, which reaches the shell
 * in a world set up by Rig but not in one where no scene was loaded.
 */
using System.Numerics;
using Xunit;
using Zorvanta.Game.UI;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.UI;

/// <summary>
/// SSTools.instance and the toast text are static, and xUnit runs the classes of one collection one
/// after another, so tests sharing this collection can't overwrite each other's service.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MessageTests
{
    private const string Scene = """{"objects": [{"name": "Services", "components": [{"type": "SSTools"}]}]}""";

    /// <summary>
    /// Read from the game's own template folder, so the tests that pass no template check the real
    /// layout. If the file can't be read, the static initializer throws and the tests of this class
    /// fail with it.
    /// </summary>
    private static readonly string MessageTemplate = File.ReadAllText(Path.Combine(TestWorld.GameScenesFolder, "templates", "Message.json"));

    /// <summary>
    /// Both scenes use the same JSON, so "Menu" brings its own SSTools when it replaces "Store". A
    /// null template means the one from the game folder. The caller disposes the rig.
    /// </summary>
    private static UiRig Rig(string? template = null)
    {
        var rig = new UiRig(
            scenes: new Dictionary<string, string> { ["Store"] = Scene, ["Menu"] = Scene },
            templates: new Dictionary<string, string> { ["Message"] = template ?? MessageTemplate }, game: true);
        rig.World.LoadSceneNow("Store");
        rig.Frame();
        return rig;
    }

    /// <summary>
    /// Looks at root objects only and skips those already marked destroyed, in the order the world
    /// lists them; the two-message test relies on that order being first shown, first listed.
    /// </summary>
    private static List<SceneObject> Messages(World world) => world.Objects.Roots.Where(o => o.Name == "Message" && !o.IsDestroyed).ToList();

    /// <summary>
    /// The path must match the hierarchy in the template. A renamed or moved object ends in a null
    /// reference here, not in a failed assertion.
    /// </summary>
    private static TextLabel Label(SceneObject message) => message.FindChild("Panel/Frame/Text")!.GetComponent<TextLabel>()!;

    /// <summary>
    /// Offsets count upwards from the anchor while screen positions count down from the top. On a
    /// 720 high window, -100 from the top anchor gives 100, and +100 from the bottom anchor gives
    /// 720 - 100 = 620. The value 7 is no named position and lands at the bottom.
    /// </summary>
    [Theory]
    [InlineData(SSTools.Position.top, 1f, -100f, 100f)]
    [InlineData(SSTools.Position.bottom, 0f, 100f, 620f)]
    [InlineData((SSTools.Position)7, 0f, 100f, 620f)]
    public void A_message_sits_at_the_top_or_bottom_centre(SSTools.Position position, float anchorY, float y, float centreFromTop)
    {
        using var rig = Rig();
        SSTools.instance!.ShowMessage("Not Enough Cash", position, SSTools.Time.twoSecond);

        var message = Assert.Single(Messages(rig.World));
        var panel = message.FindChild("Panel")!.GetComponent<RectLayout>()!;
        Assert.Equal((new Vector2(0.5f, anchorY), new Vector2(0.5f, anchorY), new Vector2(0.5f, y)), (panel.anchorMin, panel.anchorMax, panel.anchoredPosition));
        Assert.Equal("Not Enough Cash", Label(message).text);

        var drawn = rig.Ui.BuildDrawList().Find(Label(message))!.Value;
        Assert.Equal("Not Enough Cash", drawn.Text);
        Assert.Equal(centreFromTop, panel.ScreenRect.Center.Y, 2);
        Assert.Equal(640.5f, panel.ScreenRect.Center.X, 2);
    }

    /// <summary>
    /// A time scale of 0 stops game time, so the message can only expire on real time. It is
    /// checked 0.05 s before and 0.05 s after its end: for two seconds at 1.95 and 2.05. The
    /// undefined value 9 lasts three seconds.
    /// </summary>
    [Theory]
    [InlineData(SSTools.Time.threeSecond, 3.0)]
    [InlineData(SSTools.Time.twoSecond, 2.0)]
    [InlineData(SSTools.Time.oneSecond, 1.0)]
    [InlineData((SSTools.Time)9, 3.0)]
    public void A_message_goes_after_its_duration_in_real_time_even_while_paused(SSTools.Time time, double seconds)
    {
        using var rig = Rig();
        rig.World.Time.TimeScale = 0;
        SSTools.instance!.ShowMessage("Paused", SSTools.Position.top, time);
        rig.Test.RunSeconds(seconds - 0.05, 0.01f);
        Assert.Single(Messages(rig.World));
        rig.Test.RunSeconds(0.1, 0.01f);
        Assert.Empty(Messages(rig.World));
    }

    [Fact]
    public void Two_messages_a_second_apart_each_last_their_own_two_seconds()
    {
        // t = 0 first shown, t = 1 second shown (drawn over the first), t = 2 first gone, t = 3 second gone
        using var rig = Rig();
        var tools = SSTools.instance!;
        tools.ShowMessage("first", SSTools.Position.bottom, SSTools.Time.twoSecond);
        rig.Test.RunSeconds(1.0, 0.02f);
        tools.ShowMessage("second", SSTools.Position.bottom, SSTools.Time.twoSecond);

        var shown = Messages(rig.World);
        Assert.Equal(["first", "second"], shown.Select(m => Label(m).text));
        var items = rig.Ui.BuildDrawList();
        // A higher index means drawn later, so on top. The -1 for a missing text can't exceed any
        // other index, so the check below fails if "second" isn't drawn.
        int IndexOf(string text)
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].Text == text) return i;
            return -1;
        }
        Assert.True(IndexOf("second") > IndexOf("first"));

        // The clock now reads 1.96, just before the first message ends; the next step takes it to
        // 2.02, and the last one to 3.02, just past the second message's end at 3.0.
        rig.Test.RunSeconds(0.96, 0.02f);
        Assert.Equal(2, Messages(rig.World).Count);
        rig.Test.RunSeconds(0.06, 0.02f);
        Assert.Equal(["second"], Messages(rig.World).Select(m => Label(m).text));
        rig.Test.RunSeconds(1.0, 0.02f);
        Assert.Empty(Messages(rig.World));
    }

    [Fact]
    public void A_scene_change_takes_the_message_along_and_the_next_scene_service_takes_over()
    {
        using var rig = Rig();
        var first = SSTools.instance!;
        // With three seconds to run, the message can't expire within the next frame, so its
        // absence there is due to the scene change.
        first.ShowMessage("leaving", SSTools.Position.top, SSTools.Time.threeSecond);
        rig.World.LoadScene("Menu");
        rig.Frame();
        Assert.Empty(Messages(rig.World));
        // The new scene's service is checked only after this second frame.
        rig.Frame();
        Assert.NotSame(first, SSTools.instance);
        Assert.Equal("Menu", SSTools.instance!.Object.World.CurrentSceneName);
        Assert.Null(rig.World.LastError);
    }

    [Fact]
    public void A_second_service_in_the_same_scene_leaves_the_first_in_charge()
    {
        using var rig = Rig();
        var first = SSTools.instance!;
        rig.World.CreateObject("More").AddComponent<SSTools>();
        rig.Frame();
        Assert.Same(first, SSTools.instance);
    }

    /// <summary>
    /// Each template lacks one thing: the Panel object, the RectLayout on it, or the Text under
    /// Frame. ShowMessage must throw with a text naming the missing part and leave nothing behind:
    /// the draw list is empty at once, and the half-built message is gone after a frame.
    /// </summary>
    [Theory]
    [InlineData("""{"object": {"name": "Message", "components": [{"type": "Canvas"}]}}""", "no panel")]
    [InlineData("""{"object": {"name": "Message", "components": [{"type": "Canvas"}], "children": [{"name": "Panel", "children": [{"name": "Frame", "children": [{"name": "Text", "components": [{"type": "TextLabel"}]}]}]}]}}""", "no RectLayout")]
    [InlineData("""{"object": {"name": "Message", "components": [{"type": "Canvas"}], "children": [{"name": "Panel", "components": [{"type": "RectLayout"}], "children": [{"name": "Frame"}]}]}}""", "no label")]
    public void A_template_without_its_parts_shows_nothing(string template, string error)
    {
        using var rig = Rig(template);
        var e = Assert.Throws<InvalidOperationException>(() => SSTools.instance!.ShowMessage("x", SSTools.Position.top, SSTools.Time.oneSecond));
        Assert.Contains(error, e.Message);
        Assert.Empty(rig.Ui.BuildDrawList().Items.ToArray());
        rig.Frame();
        Assert.Empty(Messages(rig.World));
    }

    /// <summary>
    /// The toast call is static and takes no world, so it depends on the service that Rig has
    /// started. Besides reaching the shell, it writes a log line and keeps the text in toastString.
    /// </summary>
    [Fact]
    public void The_native_toast_goes_to_the_shell_once_a_service_has_started()
    {
        using var rig = Rig();
        var shell = (LoggingShell)rig.World.App.Shell;
        ShowToast.showToastMessage("Congratulation, You have got 2000 free coins");
        Assert.Equal(["Congratulation, You have got 2000 free coins"], shell.Toasts);
        Assert.True(rig.World.Log.Contains("Running on UI thread"));
        Assert.Equal("Congratulation, You have got 2000 free coins", ShowToast.toastString);
    }

    /// <summary>
    /// The world does have a LoggingShell, but unlike Rig this test loads no scene and runs no
    /// frame. The call must then return without an exception, a toast or a log line.
    /// </summary>
    [Fact]
    public void Without_a_shell_the_toast_shows_and_reports_nothing()
    {
        using var t = TestWorld.WithScenes(game: true);
        var shell = (LoggingShell)t.World.App.Shell;
        ShowToast.showToastMessage("Rewarded Video Skipped");
        Assert.Empty(shell.Toasts);
        Assert.False(t.World.Log.Contains("Running on UI thread"));
    }
}
