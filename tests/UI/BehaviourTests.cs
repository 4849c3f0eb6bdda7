/*
 * Steps single game components through time and checks the state they leave behind. Tests that
 * look at the interface build a UiRig, the others a plain TestWorld; each creates its objects,
 * sets their fields, advances with RunFrame, RunFrames or RunSeconds, then reads the component,
 * its transform or the draw list. The two ring tests share one small scene, loaded by LevelRig,
 * and reach its manager through the static Game_Manager.instance.
 */
using System.Numerics;
using Xunit;
using Zorvanta.Game.Level;
using Zorvanta.Game.UI;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.UI;

/// <summary>
/// Game_Manager.instance is static, so two levels loaded at once would fight over it. xUnit runs
/// the tests of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BehaviourTests
{
    // a level with its two close buttons hidden and the respawn offer's ring, hidden until a fall
    private const string Level = """
    {"objects": [
      {"name": "Level", "components": [{"type": "Game_Manager", "fields": {"CloseButton1": {"ref": "HUD/Respawn/Close"}, "CloseButton2": {"ref": "HUD/Reposition/Close"}}}]},
      {"name": "HUD", "components": [{"type": "Canvas"}], "children": [
        {"name": "Respawn", "children": [
          {"name": "Ring", "active": false, "components": [{"type": "Image", "fields": {"sprite": "ring", "type": "Filled"}}, {"type": "fade_out"}]},
          {"name": "Close", "active": false}]},
        {"name": "Reposition", "children": [{"name": "Close", "active": false}]}
      ]}
    ]}
    """;

    /// <summary>
    /// Runs one frame after loading, so a test starts from a running level with the ring still
    /// hidden. The caller disposes the rig.
    /// </summary>
    private static UiRig LevelRig()
    {
        var rig = new UiRig(scenes: new Dictionary<string, string> { ["Level1"] = Level }, game: true);
        rig.World.LoadSceneNow("Level1");
        rig.Frame();
        return rig;
    }

    /// <summary>
    /// The fill drops by 0.006 a frame however long the frame lasts, so both rates need the same
    /// count. Showing the ring takes the first step at once; 166 frames more make 167, and 167 x
    /// 0.006 = 1.002 is the first total past 1. The buttons follow one frame later.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void The_ring_runs_out_in_167_frames_and_then_shows_the_close_buttons(float fps)
    {
        using var rig = LevelRig();
        var ring = rig.World.Find("Ring")!;
        var level = Game_Manager.instance!;
        ring.SetActive(true);
        Assert.Equal(1f - 0.006f, ring.GetComponent<Image>()!.fillAmount, 5);

        rig.Test.RunFrames(166, 1f / fps);
        Assert.False(level.CloseButton1.ActiveSelf);
        Assert.True(ring.GetComponent<Image>()!.fillAmount <= 0);
        rig.Test.RunFrame(1f / fps);
        Assert.True(level.CloseButton1.ActiveSelf);
        Assert.True(level.CloseButton2.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_ring_stops_the_countdown_and_showing_it_again_starts_from_full()
    {
        using var rig = LevelRig();
        var ring = rig.World.Find("Ring")!;
        var image = ring.GetComponent<Image>()!;
        ring.SetActive(true);
        rig.Test.RunFrames(100);
        ring.SetActive(false);
        rig.Test.RunFrames(200);
        Assert.False(Game_Manager.instance!.CloseButton1.ActiveSelf);
        // One step on showing and 100 frames make 101, leaving 1 - 0.606 = 0.394; the 200 hidden
        // frames took nothing.
        Assert.Equal(1f - 101 * 0.006f, image.fillAmount, 3);

        ring.SetActive(true);
        Assert.Equal(1f - 0.006f, image.fillAmount, 5);
        // A countdown that resumed would need only the 66 steps left over, so the buttons would
        // already show here.
        rig.Test.RunFrames(166);
        Assert.False(Game_Manager.instance!.CloseButton1.ActiveSelf);
        rig.Test.RunFrame();
        Assert.True(Game_Manager.instance!.CloseButton1.ActiveSelf);
    }

    [Fact]
    public void A_pulsing_button_grows_for_a_second_then_swings_every_half_second()
    {
        using var t = TestWorld.WithScenes(game: true);
        var button = t.World.CreateObject("Play");
        button.AddComponent<animate_btn>();
        t.RunSeconds(1.0);
        var s = button.Transform.LocalScale;
        // The scale nears 1.1 at 1 s, is back near 1 at 1.5 s and near 1.1 again at 2 s. The
        // ranges leave 0.01 because a frame need not land exactly on the turning point.
        Assert.InRange(s.X, 1.09f, 1.1f);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(1f, s.Z);
        t.RunSeconds(0.5);
        Assert.InRange(button.Transform.LocalScale.X, 1f, 1.01f);
        t.RunSeconds(0.5);
        Assert.InRange(button.Transform.LocalScale.X, 1.09f, 1.1f);

        // paused: game time stands still, and so does the pulse
        t.World.Time.TimeScale = 0;
        var frozen = button.Transform.LocalScale;
        t.RunSeconds(1.0);
        Assert.Equal(frozen, button.Transform.LocalScale);
    }

    [Fact]
    public void The_frame_rate_display_settles_at_50_with_frames_of_20_milliseconds()
    {
        using var rig = new UiRig(1920, 1080, game: true);
        var fps = rig.World.CreateObject("FPS").AddComponent<FramesPerSeconds>();
        // 250 frames give the reading time to settle; 1000 / 20 ms = 50 FPS.
        rig.Test.RunSeconds(5, 0.02f);
        Assert.Equal("20.0 ms (50 FPS)", fps.FrameTimeText);
        Assert.Equal("50", fps.CounterText);

        // drawn at fixed window pixels in 25-pixel type, whatever the window size
        var drawn = new List<UiDrawItem>();
        foreach (ref readonly var item in rig.Ui.BuildDrawList().Items) drawn.Add(item);
        Assert.Equal(2, drawn.Count);
        Assert.Equal((new UiRect(100, 100, 150, 100), "20.0 ms (50 FPS)", 25f), (drawn[0].Bounds, drawn[0].Text, drawn[0].FontSize));
        Assert.Equal((new UiRect(100, 400, 150, 100), "50"), (drawn[1].Bounds, drawn[1].Text));

        // a paused game still shows the real frame rate
        rig.World.Time.TimeScale = 0;
        // Scaled time does not advance here, so an unchanged text means the display measures
        // unscaled frame time.
        rig.Test.RunSeconds(2, 0.02f);
        Assert.Equal("20.0 ms (50 FPS)", fps.FrameTimeText);
    }

    [Fact]
    public void A_companion_follows_its_owner_and_no_companion_is_no_error()
    {
        using var t = TestWorld.WithScenes(game: true);
        var companion = t.World.CreateObject("Sec", active: false);
        var owner = t.World.CreateObject("Main");
        owner.AddComponent<SecondaryCanvas>().Sec_Canvas = companion;
        // The companion was assigned after the component was added, so the owner goes off and on
        // again to be enabled with it in place.
        owner.SetActive(false);
        owner.SetActive(true);
        Assert.True(companion.ActiveSelf);
        owner.SetActive(false);
        Assert.False(companion.ActiveSelf);

        var alone = t.World.CreateObject("Alone");
        var lonely = alone.AddComponent<SecondaryCanvas>();
        // Goes through both disabling and enabling with Sec_Canvas left unset.
        lonely.IsEnabled = false;
        lonely.IsEnabled = true;
        t.RunFrame();
        Assert.Null(t.World.LastError);
    }

    [Fact]
    public void A_loop_starter_makes_its_animation_loop()
    {
        using var t = TestWorld.WithScenes(game: true);
        var o = t.World.CreateObject("Flag");
        var animation = o.AddComponent<Zorvanta.Platform.Animation.Animation>();
        // Nothing links the two components, so the starter has to find the Animation on its own
        // object.
        o.AddComponent<startloopAni>();
        t.RunFrame();
        Assert.Equal(Zorvanta.Platform.Animation.WrapMode.Loop, animation.wrapMode);
    }

    [Fact]
    public void A_sign_keeps_the_camera_turn()
    {
        using var t = TestWorld.WithScenes(game: true);
        var camera = t.World.CreateObject("Main Camera");
        camera.Transform.EulerAngles = new Vector3(20, 135, 0);
        var parent = t.World.CreateObject("Car");
        parent.Transform.EulerAngles = new Vector3(0, 40, 10);
        var sign = t.World.CreateObject("Sign", parent);
        sign.AddComponent<followMainCam>().MainCam = camera.Transform;
        t.RunFrame();
        // A quaternion and its negative are the same turn, hence the absolute value. The dot is
        // the cosine of half the angle between them, so 0.9999 allows about 1.6 degrees. The
        // parent's own turn must not show in the result.
        var d = Quaternion.Dot(camera.Transform.Rotation, sign.Transform.Rotation);
        Assert.True(MathF.Abs(d) > 0.9999f, $"rotations differ: {sign.Transform.EulerAngles}");
    }
}
