using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>The rope pendulum: its own 0.01 s step, the rope that never stretches, the display between steps.</summary>
[Collection(GameCollection.Name)]
public class PendulumTests
{
    private static Pendulum Hang(HazardWorld h, Vector3 pivot, Vector3 bob)
    {
        var p = h.World.CreateObject("Pivot");
        p.Transform.Position = pivot;
        var b = h.World.CreateObject("Bob");
        b.Transform.Position = bob;
        var pendulum = h.World.CreateObject("Pendulum").AddComponent<Pendulum>();
        pendulum.Pivot = p;
        pendulum.Bob = b;
        return pendulum;
    }

    [Fact]
    public void A_bob_let_go_level_with_the_pivot_swings_through_the_low_point_and_never_ends_a_step_past_the_rope()
    {
        using var h = new HazardWorld();
        var pivot = new Vector3(0, 20, 0);
        var p = Hang(h, pivot, new Vector3(4, 20, 0));
        h.T.RunFrame(1 / 60f);
        Assert.Equal(4f, p.RopeLength, 4);

        float lowest = float.MaxValue, leftmost = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            h.T.RunFrame(1 / 60f);
            Assert.True(Vector3.Distance(pivot, p.CurrentStatePosition) <= 4f + 1e-4f, $"frame {i}: {p.CurrentStatePosition}");
            Assert.True(Vector3.Distance(pivot, p.Bob.Transform.Position) <= 4f + 1e-4f, $"frame {i}: shown at {p.Bob.Transform.Position}");
            lowest = MathF.Min(lowest, p.Bob.Transform.Position.Y);
            leftmost = MathF.Min(leftmost, p.Bob.Transform.Position.X);
        }
        Assert.True(lowest < 16.2f, $"lowest {lowest}: it never reached the bottom");
        Assert.True(leftmost < -2f, $"leftmost {leftmost}: it never swung through to the other side");
        Assert.Equal(0f, p.Bob.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_frame_of_35_ms_runs_three_steps_and_shows_the_bob_halfway_between_the_last_two()
    {
        using var h = new HazardWorld();
        var p = Hang(h, new Vector3(0, 20, 0), new Vector3(3, 17, 0));
        h.T.RunFrame(1 / 60f);
        Assert.Equal(0f, p.Accumulator);
        Assert.Equal(0f, p.SimulatedTime);

        h.T.RunFrame(0.035f);
        Assert.Equal(0.03f, p.SimulatedTime, 5);
        Assert.Equal(0.005f, p.Accumulator, 5);
        Assert.NotEqual(p.PreviousStatePosition, p.CurrentStatePosition);
        var halfway = (p.PreviousStatePosition + p.CurrentStatePosition) * 0.5f;
        Assert.True(Vector3.Distance(halfway, p.Bob.Transform.Position) < 1e-4f, $"{p.Bob.Transform.Position} is not halfway to {halfway}");
    }

    [Fact]
    public void A_pendulum_switched_on_late_in_a_level_starts_from_rest_where_it_hangs()
    {
        using var h = new HazardWorld();
        h.Seconds(30);
        var start = new Vector3(2, 18, 0);
        var p = Hang(h, new Vector3(0, 20, 0), start);

        // its first frame runs no steps: the thirty seconds before it came are not its own
        h.T.RunFrame(1 / 60f);
        Assert.Equal(0f, p.SimulatedTime);
        Assert.Equal(start, p.Bob.Transform.Position);
        h.T.RunFrame(1 / 60f);
        Assert.Equal(0.01f, p.SimulatedTime, 5);
        Assert.True(Vector3.Distance(start, p.Bob.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_bob_goes_back_to_where_it_started_keeping_its_velocity_and_a_bob_on_its_pivot_stays_there()
    {
        using var h = new HazardWorld();
        var start = new Vector3(3, 20, 0);
        var p = Hang(h, new Vector3(0, 20, 0), start);
        h.T.RunFrames(30, 1 / 60f);
        var velocity = p.Velocity;
        Assert.True(velocity.Length() > 1f);
        p.ResetPendulumPosition();
        Assert.Equal(start, p.Bob.Transform.Position);
        Assert.Equal(start, p.CurrentStatePosition);
        Assert.Equal(velocity, p.Velocity);
        p.ResetPendulumForces();
        Assert.Equal(Vector3.Zero, p.Velocity);

        var stuck = Hang(h, new Vector3(5, 5, 5), new Vector3(5, 5, 5));
        h.T.RunFrames(30, 1 / 60f);
        Assert.Equal(new Vector3(5, 5, 5), stuck.Bob.Transform.Position);
    }

    [Fact]
    public void The_rope_runs_from_the_pivot_to_the_bob_every_frame()
    {
        using var h = new HazardWorld();
        var p = Hang(h, new Vector3(0, 20, 0), new Vector3(4, 20, 0));
        var rope = h.World.CreateObject("Rope").AddComponent<PendulumRope>();
        rope.from = p.Pivot.Transform;
        rope.to = p.Bob.Transform;
        rope.thickness = 0.1f;
        for (int i = 0; i < 40; i++)
        {
            h.T.RunFrame(1 / 60f);
            var a = p.Pivot.Transform.Position;
            var b = p.Bob.Transform.Position;
            var t = rope.Transform;
            Assert.True(Vector3.Distance((a + b) * 0.5f, t.Position) < 1e-4f);
            Assert.Equal(Vector3.Distance(a, b), t.LocalScale.Y, 4);
            Assert.Equal(0.1f, t.LocalScale.X);
            // the rope's own up runs along it
            Assert.True(Vector3.Dot(t.Up, Vector3.Normalize(b - a)) > 0.9999f);
        }
    }
}
