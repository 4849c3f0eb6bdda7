using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Physics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Hazards;

/// <summary>Sparks at the contact points of a crash, with half a second of quiet after each one that counts.</summary>
[Collection(GameCollection.Name)]
public class SparkTests
{
    /// <summary>A three-cornered block that carries the sparks; it lands flat on its three corners.</summary>
    private sealed class Crasher
    {
        public Crasher(HazardWorld h)
        {
            H = h;
            Object = h.World.CreateObject("Crasher");
            Object.Transform.Position = Parked;
            Body = Object.AddComponent<PhysicsBody>();
            Body.useGravity = false;
            Body.mass = 50f;
            var hull = Object.AddComponent<MeshCollider>();
            hull.convex = true;
            hull.vertices = [new(0, 0, 1), new(0.87f, 0, -0.5f), new(-0.87f, 0, -0.5f), new(0, 1, 0)];
            Sparks = Object.AddComponent<CarRayControl>();
            Sparks.hitParticlePrefab = h.World.Template("Sparks");
            Recorder = Object.AddComponent<ContactRecorder>();
        }

        private static readonly Vector3 Parked = new(0, 20, 0);

        public HazardWorld H { get; }
        public SceneObject Object { get; }
        public PhysicsBody Body { get; }
        public CarRayControl Sparks { get; }
        public ContactRecorder Recorder { get; }

        /// <summary>Drops onto what lies below x; returns the time of the contact.</summary>
        public double CrashAt(float x, double when)
        {
            while (H.Now < when - 1e-6) H.Steps(1);
            int before = Recorder.Count("collision enter");
            Object.Transform.Position = new Vector3(x, 0f, 0);
            Object.Transform.Rotation = Quaternion.Identity;
            Body.AngularVelocity = Vector3.Zero;
            // gently: a hard landing adds a fourth point on an edge
            Body.Velocity = new Vector3(0, -0.5f, 0);
            Assert.True(H.StepUntil(() => Recorder.Count("collision enter") > before, 0.5), "no contact");
            double at = H.Now;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Object.Transform.Position = Parked;
            H.Steps(2);
            return at;
        }
    }

    private static HazardWorld World(out Crasher crasher)
    {
        var h = new HazardWorld("""
            {"name": "Wall", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "fields": {"size": [6, 1, 6]}}]},
            {"name": "FinishLine", "position": [20, -0.5, 0], "components": [{"type": "BoxCollider", "fields": {"size": [6, 1, 6]}}]}
            """);
        crasher = new Crasher(h);
        return h;
    }

    /// <summary>Spark copies on show: a copy whose two seconds are up is switched off, kept for the next crash.</summary>
    private static List<ParticleEmitter> Showing(HazardWorld h) => h.World.FindComponents<ParticleEmitter>().Where(e => e.IsActiveAndEnabled).ToList();

    private static int Sparks(HazardWorld h) => Showing(h).Count;

    [Fact]
    public void A_crash_makes_a_spark_at_each_of_its_three_contact_points_and_each_is_gone_two_seconds_later()
    {
        using var h = World(out var c);
        double at = c.CrashAt(0, when: 1.0);
        Assert.Equal(3, c.Recorder.LastContacts.Count);
        var sparks = Showing(h);
        Assert.Equal(3, sparks.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(c.Recorder.LastContacts[i].Point, sparks[i].Transform.Position);
            Assert.Equal(Quaternion.Identity, sparks[i].Transform.Rotation);
            Assert.True(sparks[i].Count > 0, "a spark copy bursts as it appears");
        }
        Assert.Equal((float)at, c.Sparks.LastHitTime, 4);

        h.Seconds(at + 1.9 - h.Now);
        Assert.Equal(3, Sparks(h));
        h.Seconds(0.2);
        Assert.Equal(0, Sparks(h));

        // the next crash shows the copies made for the level again, at its own points
        Assert.Equal(CarRayControl.ReadyCopies, h.Count<ParticleEmitter>());
        c.CrashAt(3, when: h.Now + 0.1);
        Assert.Equal(3, Sparks(h));
        Assert.Equal(CarRayControl.ReadyCopies, h.Count<ParticleEmitter>());
        Assert.All(Showing(h), e => Assert.InRange(e.Transform.Position.X, 2f, 4f));
        Assert.All(Showing(h), e => Assert.True(e.Count > 0));
    }

    [Theory]
    [InlineData(0.4, 0)]
    [InlineData(0.6, 3)]
    public void After_a_crash_the_sparks_keep_quiet_for_half_a_second(double gap, int second)
    {
        using var h = World(out var c);
        double first = c.CrashAt(0, when: 1.0);
        Assert.Equal(3, Sparks(h));
        double next = c.CrashAt(0, when: first + gap - 2 * GameTime.FixedStep);
        Assert.InRange(next - first, gap - 0.03, gap + 0.03);
        Assert.Equal(3 + second, Sparks(h));
    }

    [Fact]
    public void Touching_the_finish_makes_no_sparks_and_starts_a_quiet_half_second_all_the_same()
    {
        using var h = World(out var c);
        double finish = c.CrashAt(20, when: 1.0);
        Assert.Equal(0, Sparks(h));
        Assert.Equal((float)finish, c.Sparks.LastHitTime, 4);
        c.CrashAt(0, when: finish + 0.3);
        Assert.Equal(0, Sparks(h));
        c.CrashAt(0, when: finish + 0.7);
        Assert.Equal(3, Sparks(h));
    }

    [Fact]
    public void A_crash_in_the_first_half_second_of_the_level_makes_no_sparks()
    {
        using var h = World(out var c);
        c.CrashAt(0, when: 0.2);
        Assert.Equal(0, Sparks(h));
        Assert.Equal(0f, c.Sparks.LastHitTime);
        c.CrashAt(0, when: 0.6);
        Assert.Equal(3, Sparks(h));
    }
}
