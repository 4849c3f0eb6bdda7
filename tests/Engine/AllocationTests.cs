using System.Collections;
using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

/// <summary>The engine's own work allocates nothing once warm: bringing objects to life and back, destroying them, waiting, finding.</summary>
public class AllocationTests
{
    private sealed class Lit : Component
    {
        public int enabled;
        protected override void OnEnabled() => enabled++;
        protected override void OnFrame() { }
    }

    private sealed class Waiter : Component
    {
        public int rounds;

        public IEnumerator Waits()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                yield return Wait.RealSeconds(0.03f);
                yield return null;
                yield return Wait.NextFrame;
                rounds++;
            }
        }
    }

    private static TestWorld EmptyWorld() => TestWorld.WithScenes(game: false);

    // a prop: a root with a drawn part and two levels of children, each with a per-frame component
    private static SceneObject Prop(World world, string name)
    {
        var root = world.CreateObject(name);
        root.AddComponent<Lit>();
        var body = world.CreateObject("Body", root);
        body.AddComponent<Lit>();
        var mesh = body.AddComponent<MeshRenderer>();
        mesh.mesh = MeshFactory.Box();
        var wheel = world.CreateObject("Wheel", body);
        wheel.AddComponent<Lit>();
        return root;
    }

    [Fact]
    public void Switching_a_prop_off_and_on_again_allocates_nothing()
    {
        using var t = EmptyWorld();
        var prop = Prop(t.World, "Prop");
        t.RunFrames(3);
        prop.SetActive(false);
        prop.SetActive(true);
        t.RunFrame();

        long bytes = Allocations.Steady(_ =>
        {
            for (int i = 0; i < 50; i++)
            {
                prop.SetActive(false);
                t.RunFrame();
                prop.SetActive(true);
                t.RunFrame();
            }
        });
        Assert.Equal(0, bytes);
        Assert.InRange(prop.FindChild("Body/Wheel")!.GetComponent<Lit>()!.enabled, 52, 152);
    }

    [Fact]
    public void Destroying_objects_allocates_nothing_beyond_the_objects_themselves()
    {
        using var t = EmptyWorld();
        // forty props for each of three runs, and one to warm up with
        var props = new List<SceneObject>();
        for (int i = 0; i < 121; i++) props.Add(Prop(t.World, "Prop" + i));
        t.RunFrames(3);
        t.World.Destroy(props[120]);
        t.RunFrame();

        long bytes = Allocations.Steady(run =>
        {
            for (int i = 0; i < 40; i++)
            {
                t.World.Destroy(props[run * 40 + i]);
                if (i % 4 == 3) t.RunFrame();
            }
            t.RunFrame();
        });
        Assert.Equal(0, bytes);
        Assert.True(props[39].IsDestroyed);
    }

    [Fact]
    public void A_routine_waiting_in_every_way_allocates_nothing_per_wait()
    {
        using var t = EmptyWorld();
        var waiter = t.World.CreateObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Waits());
        t.RunSeconds(1);

        int before = waiter.rounds;
        long bytes = Allocations.Steady(_ => t.RunSeconds(3));
        Assert.Equal(0, bytes);
        Assert.True(waiter.rounds - before >= 20, $"{waiter.rounds - before} rounds of waits");
    }

    [Fact]
    public void Finding_objects_by_name_tag_and_component_allocates_nothing()
    {
        using var t = EmptyWorld();
        for (int i = 0; i < 20; i++) Prop(t.World, "Prop" + i).Tag = i == 19 ? "Player" : "Untagged";
        var world = t.World;
        void Finds()
        {
            Assert.NotNull(world.Find("Prop19"));
            Assert.Null(world.Find("Nothing"));
            Assert.NotNull(world.FindWithTag("Player"));
            Assert.NotNull(world.FindComponent<MeshRenderer>());
            // a find inside a walk of the objects
            foreach (var o in world.Objects.All())
                if (o.Name == "Prop3") Assert.NotNull(world.Find("Prop4"));
        }
        Finds();
        long bytes = Allocations.Steady(_ =>
        {
            for (int i = 0; i < 50; i++) Finds();
        });
        Assert.Equal(0, bytes);
    }
}
