using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Render;

public class ParticleTests
{
    private static (TestWorld World, ParticleEmitter Emitter) Emitter(string fields, int quality = 5)
    {
        var t = TestWorld.WithScenes(new Dictionary<string, string>
        {
            ["S"] = "{\"objects\": [{\"name\": \"Fx\", \"components\": [{\"type\": \"ParticleEmitter\", \"fields\": " + fields + "}]}]}",
        }, game: false);
        t.World.App.QualityLevel = quality;
        t.World.LoadSceneNow("S");
        return (t, t.World.Find("Fx")!.GetComponent<ParticleEmitter>()!);
    }

    [Fact]
    public void The_pool_never_grows_past_its_size_and_simulating_allocates_nothing()
    {
        var (t, e) = Emitter("""{"kind": "BoostFlame", "maxParticles": 40, "rate": 5000, "burst": 500}""");
        using var _ = t;
        Assert.Equal(40, e.Capacity);
        Assert.Equal(40, e.Count);

        for (int i = 0; i < 10; i++) e.Simulate(1 / 60f);
        int most = 0;
        long allocated = Allocations.Steady(_ =>
        {
            for (int i = 0; i < 200; i++)
            {
                e.Transform.Position += new System.Numerics.Vector3(0.1f, 0, 0);
                e.Simulate(1 / 60f);
                most = Math.Max(most, e.Count);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(40, most);
        Assert.Equal(40, e.Capacity);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_fade_out()
    {
        var (t, e) = Emitter("""{"kind": "Sparks", "burst": 20, "lifetime": 0.5, "emitting": false}""");
        using var _ = t;
        Assert.Equal(20, e.Count);
        var first = e.Live[0];
        Assert.Equal(1f, first.Color.A, 2);

        // each lives 75..100 % of the lifetime: all alive at 0.35 s, all gone at 0.5 s
        t.RunSeconds(0.35);
        Assert.Equal(20, e.Count);
        foreach (var p in e.Live)
        {
            Assert.InRange(p.Age, 0.34f, 0.36f);
            Assert.True(p.Color.A < 1f);
        }
        t.RunSeconds(0.17);
        Assert.Equal(0, e.Count);

        // the game's pause freezes them
        e.Emit(5);
        t.World.Time.TimeScale = 0;
        t.RunSeconds(2);
        Assert.Equal(5, e.Count);
    }

    [Fact]
    public void A_steady_emitter_holds_rate_times_lifetime_particles_scaled_by_quality()
    {
        var (full, e5) = Emitter("""{"kind": "Dust", "rate": 60, "lifetime": 1, "maxParticles": 200}""", quality: 5);
        var (low, e0) = Emitter("""{"kind": "Dust", "rate": 60, "lifetime": 1, "maxParticles": 200}""", quality: 0);
        using var _ = full;
        using var __ = low;
        full.RunSeconds(3);
        low.RunSeconds(3);
        // lifetimes are 75..100 % of one second
        Assert.InRange(e5.Count, 45, 60);
        Assert.Equal(50, e0.Capacity);
        Assert.InRange(e0.Count, 11, 15);

        // a change of quality resizes the pool at once
        low.World.App.QualityLevel = 5;
        Assert.Equal(200, e0.Capacity);
    }

    [Fact]
    public void Disabling_an_emitter_clears_it_and_enabling_it_bursts_again()
    {
        var (t, e) = Emitter("""{"kind": "Confetti"}""");
        using var _ = t;
        Assert.Equal(120, e.Count);
        Assert.Contains(e, t.World.Service<RenderSystem>().Emitters);
        e.Object.SetActive(false);
        Assert.Equal(0, e.Count);
        Assert.DoesNotContain(e, t.World.Service<RenderSystem>().Emitters);
        e.Object.SetActive(true);
        Assert.Equal(120, e.Count);
    }
}
