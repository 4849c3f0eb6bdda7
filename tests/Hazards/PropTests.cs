using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Hazards;

/// <summary>Props that move on their own: spinning and bobbing blocks, looping clips, scrolling arrows.</summary>
[Collection(GameCollection.Name)]
public class PropTests
{
    private const float Frame = 1f / 60f;

    private static rotate_ Prop(HazardWorld h, rotate_.status mode, Vector3 at)
    {
        var o = h.World.CreateObject("Prop");
        o.Transform.Position = at;
        var r = o.AddComponent<rotate_>();
        r.obj_status = mode;
        return r;
    }

    [Fact]
    public void A_bobbing_block_climbs_two_units_and_is_back_down_after_three_and_a_third_seconds()
    {
        using var h = new HazardWorld();
        var r = Prop(h, rotate_.status.move, new Vector3(3, 10, 7));
        r.ping_pong_val = 2f;
        r.speed = 1.2f;
        r.center_val = 10f;

        // timeline: bottom at 0, top at 5/3 s, bottom again at 10/3 s; x and z never move
        var heights = new List<(double T, float Y)>();
        for (int i = 0; i < 240; i++)
        {
            h.T.RunFrame(Frame);
            heights.Add((h.Now, r.Transform.Position.Y));
            Assert.Equal(3f, r.Transform.Position.X);
            Assert.Equal(7f, r.Transform.Position.Z);
        }
        var top = heights.MaxBy(s => s.Y);
        Assert.Equal(12f, top.Y, 1);
        Assert.Equal(5.0 / 3.0, top.T, 1);
        var back = heights.Where(s => s.T > 2.5).MinBy(s => s.Y);
        Assert.Equal(10f, back.Y, 1);
        Assert.Equal(10.0 / 3.0, back.T, 1);
        Assert.InRange(heights.Min(s => s.Y), 9.999f, 10.001f);
    }

    [Fact]
    public void A_lift_waits_for_its_flag_then_eases_to_its_height_and_the_flag_is_cleared_at_start()
    {
        using var h = new HazardWorld();
        var r = Prop(h, rotate_.status.move_once, new Vector3(0, 2, 0));
        r.y = 12f;
        r.speed = 2f;
        r.move_once_ = true;    // set before the start: the start clears it
        h.T.RunFrames(120, Frame);
        Assert.False(r.move_once_);
        Assert.Equal(new Vector3(0, 2, 0), r.Transform.Position);

        r.move_once_ = true;
        h.T.RunFrame(Frame);
        // a fraction 2/60 of the way in the first frame, then ever closer
        Assert.Equal(2f + 10f * (2f / 60f), r.Transform.Position.Y, 3);
        h.T.RunFrames(300, Frame);
        Assert.Equal(12f, r.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_spinning_block_turns_about_its_own_axes_by_its_rates_in_degrees_per_second()
    {
        using var h = new HazardWorld();
        var r = Prop(h, rotate_.status.rotate, Vector3.Zero);
        r.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 0, 90));
        r.y = 90f;
        h.T.RunFrames(30, Frame);  // half a second, turning from the first frame
        // about its own Y, which the roll has laid along world -X
        var expected = Euler.ToQuaternion(new Vector3(0, 0, 90)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r.Transform.Rotation)) > 0.999999f, r.Transform.EulerAngles.ToString());
    }

    [Theory]
    [InlineData("rolldown", "trunk_col2")]
    [InlineData("rollside", "blade_col1")]
    [InlineData("swing", "blade2")]
    public void A_looping_obstacle_loops_its_own_clip_at_its_speed(string type, string clipName)
    {
        var scene = $$$"""
        {"name": "Obstacle", "components": [
          {"type": "Animation", "fields": {"clip": "{{{clipName}}}", "clips": [{"name": "{{{clipName}}}", "length": 2, "wrap": "Once",
            "curves": [{"property": "position.x", "keys": [[0, 0], [2, 10]]}]}]}},
          {"type": "{{{type}}}", "fields": {"speed": 2}}]}
        """;
        using var h = new HazardWorld(scene);
        h.T.RunFrame(Frame);
        var ani = h.Find<Anim>("Obstacle");
        Assert.Equal(WrapMode.Loop, ani.wrapMode);
        Assert.Equal(2f, ani[clipName].Speed);
        // 1.25 s at double speed (from the first frame) is 2.5 s into a 2 s clip: round again, a quarter of the way
        h.T.RunFrames(74, Frame);
        Assert.True(ani.IsPlaying(clipName));
        Assert.Equal(2.5f, ani.Object.Transform.Position.X, 1);
    }

    [Fact]
    public void An_obstacle_without_its_clip_is_reported_and_the_level_goes_on()
    {
        using var h = new HazardWorld("""{"name": "Trunk", "components": [{"type": "Animation"}, {"type": "rolldown"}]}""");
        h.T.RunFrame(Frame);
        Assert.IsType<KeyNotFoundException>(h.World.LastError);
        Assert.Contains("trunk_col2", h.World.LastError!.Message);
        h.T.RunFrame(Frame);
    }

    [Fact]
    public void Arrows_scroll_their_own_copy_of_the_material_and_the_strips_that_share_it_keep_still()
    {
        const string strip = """{"type": "MeshRenderer", "fields": {"mesh": "box", "materials": [{"color": "#FFCC00", "texture": "arrows", "offset": [0.25, 0.5]}]}}""";
        using var h = new HazardWorld($$$"""
            {"name": "Moving", "components": [{{{strip}}}, {"type": "MoveArrow", "fields": {"speed": 1.5}}]},
            {"name": "Still", "components": [{{{strip}}}]}
            """);
        var still = h.Find<MeshRenderer>("Still").SharedMaterial!;
        h.T.RunFrames(60, Frame);  // a second, scrolling from the first frame
        var moving = h.Find<MeshRenderer>("Moving");
        Assert.NotSame(still, moving.MaterialFor(0));
        Assert.Equal(0.25f - 1.5f, moving.MaterialFor(0).MainTextureOffset.X, 3);
        Assert.Equal(0f, moving.MaterialFor(0).MainTextureOffset.Y);
        Assert.Equal(new Vector2(0.25f, 0.5f), still.MainTextureOffset);
    }
}
