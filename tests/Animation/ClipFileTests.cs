/*
 * Checks how animation clips written as JSON in a scene are read, and how mistakes in them come to
 * light. Scene wraps the given Animation fields in a one-object scene, the test world loads it,
 * and the test looks at the component, the exception or the log. Faults surface in three ways: a
 * malformed clip makes the load throw, a default clip that is not in the list is kept as the
 * world's last error, and a curve without its target object is only logged.
 */
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Animation;

public sealed class ClipFileTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the insertion.
    /// UiAlpha is there so that an "alpha" curve has something to drive.
    /// </summary>
    private static string Scene(string animationFields) =>
        $$"""{"objects": [{"name": "Menu", "components": [{"type": "UiAlpha"}, {"type": "Animation", "fields": {{animationFields}}}]}]}""";

    /// <summary>
    /// An empty path and a missing one both mean the object that holds the Animation.
    /// </summary>
    private const string MenuClip = """
        {"name": "menu", "length": 0.5, "wrap": "Once", "curves": [
          {"path": "", "property": "position.x", "keys": [[0, 0], [0.5, 100]]},
          {"property": "alpha", "keys": [[0, 0], [0.5, 1]], "interpolation": "smooth"}]}
        """;

    [Fact]
    public void A_scene_spells_clips_inline_and_names_the_default_one()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["S"] = Scene($$"""{"clips": [{{MenuClip}}], "clip": "menu", "playAutomatically": false, "wrapMode": "ClampForever"}"""),
        }, game: false);
        t.World.LoadSceneNow("S");
        var a = t.World.Find("Menu")!.GetComponent<Anim>()!;
        Assert.Equal("menu", a.clip!.Name);
        // The scene gives the default clip by name only; by now that name must have been replaced
        // by the clip from the list.
        Assert.False(a.clip.IsReference);
        Assert.Equal(0.5f, a["menu"].Length);
        Assert.Equal(WrapMode.ClampForever, a["menu"].EffectiveWrapMode);   // the component's mode comes first
        Assert.False(a.AnyPlaying);
        Assert.True(a.Play());
        // 15 frames are 0.75 s, past the clip's 0.5 s, so both curves are read at their held end
        // values.
        t.RunFrames(15, 0.05f);
        Assert.Equal(100f, a.Object.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, a.Object.GetComponent<UiAlpha>()!.alpha, 3);
    }

    /// <summary>
    /// Each row has one fault: a misspelled property, an unknown component, an unknown field, two
    /// keys at one time, an unknown entry, a bad wrap mode and a missing name. They are caught on
    /// loading, before anything plays, and the second value is a piece of the message that must
    /// point to the fault.
    /// </summary>
    [Theory]
    [InlineData("""{"clips": [{"name": "m", "curves": [{"property": "posiiton.x", "keys": [[0, 0]]}]}]}""", "posiiton.x")]
    [InlineData("""{"clips": [{"name": "m", "curves": [{"property": "Nope.speed", "keys": [[0, 0]]}]}]}""", "unknown component type 'Nope'")]
    [InlineData("""{"clips": [{"name": "m", "curves": [{"property": "AudioSource.pich", "keys": [[0, 0]]}]}]}""", "no field 'pich'")]
    [InlineData("""{"clips": [{"name": "m", "curves": [{"property": "position.x", "keys": [[0, 0], [0, 1]]}]}]}""", "does not come after")]
    [InlineData("""{"clips": [{"name": "m", "curves": [{"property": "position.x", "keys": [[0, 0]], "ease": 1}]}]}""", "unknown entry 'ease'")]
    [InlineData("""{"clips": [{"name": "m", "wrap": "Loops", "curves": []}]}""", "\"wrap\"")]
    [InlineData("""{"clips": [{"length": 1, "curves": []}]}""", "needs a \"name\"")]
    public void Mistakes_in_a_clip_are_errors_that_name_the_file_the_field_and_the_fault(string fields, string expected)
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene(fields) }, game: false);
        var e = Assert.Throws<SceneFileException>(() => t.World.LoadSceneNow("S"));
        Assert.Contains("Animation.clips", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_default_clip_named_but_not_given_is_reported()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene("""{"clip": "levels"}""") }, game: false);
        // Here the load does not throw; the scene comes up and the error is read from the world.
        t.World.LoadSceneNow("S");
        Assert.Contains("the default clip 'levels' is not one of its clips", t.World.LastError?.Message);
    }

    /// <summary>
    /// The clip is written straight into "clip", with no list, and starts by itself because
    /// automatic playing is the default.
    /// </summary>
    [Fact]
    public void A_curve_whose_object_is_missing_is_logged_once_and_the_rest_still_plays()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["S"] = Scene("""
                {"clip": {"name": "m", "length": 1, "curves": [
                  {"path": "Gone", "property": "position.y", "keys": [[0, 0], [1, 5]]},
                  {"property": "position.x", "keys": [[0, 0], [1, 5]]}]}}
                """),
        }, game: false);
        t.World.LoadSceneNow("S");
        t.RunFrames(10, 0.05f);
        var menu = t.World.Find("Menu")!;
        // Ten frames are 0.5 s of a 1 s clip running from 0 to 5, so x is 2.5 although the other
        // curve has no target.
        Assert.Equal(2.5f, menu.Transform.LocalPosition.X, 3);
        // Ten frames have passed, so a warning written on each frame would be counted more than
        // once.
        Assert.Equal(1, t.World.Log.Lines.Count(l => l.Contains("can't animate position.y") && l.Contains("'Gone'")));
    }
}
