using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Tests.Support;
using Anim = Zorvanta.Platform.Animation.Animation;

namespace Zorvanta.Tests.Scenarios;

/// <summary>
/// Each level's hazards are live: its moving props move, and the autopilot's run meets at least
/// one of them (a hit, a push or a trigger fired), which each row says how to see.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelHazardsTests
{
    public sealed record Row(string Scene, string[] MovingProps, string Meets, Func<LevelDriver, bool> Met)
    {
        public override string ToString() => Scene;
    }

    // a row per level: props (object names or paths) that must move on their own within a few seconds of
    // the start, and what shows that the autopilot's run met a hazard
    private static readonly Row[] Rows =
    [
        new("Hazards", ["Spinner0", "Bobber0", "SideBlade0"], "the bridge's trigger fired",
            d => d.World.Find("Bridge")!.GetComponent<Suspension_bridge>()!.isTrigger),
        new("Level2", ["Bobber1L", "Bobber2R", "Bobber3L"], "the pad before the long jump kicked the car",
            d => d.Car.IsBoosting && Vector3.Distance(d.Car.Transform.Position, d.World.Find("BoostPad")!.Transform.Position) < 30),
        new("Level3", ["Spinner1", "SideBlade2/Blade", "SideBlade3/Blade"], "the pad before the last pair of ramps kicked the car",
            d => d.Car.IsBoosting && Vector3.Distance(d.Car.Transform.Position, d.World.Find("BoostPad3")!.Transform.Position) < 30),
        new("Level4", ["SwingBlade1/Parked/Spin", "SwingBlade5/Parked/Spin"], "the car let the last pendulum go",
            d => d.World.Find("Pendulum6")!.FindChild("Swinging")!.ActiveSelf),
        new("Level5", ["Hazards/Log 1/Trunk", "Hazards/Log 3/Trunk"], "the first chute's balls were let go and rolled off the road",
            d => d.Find("Hazards/Chute 1/Balls").Children.Count == 0),
        new("Level6", ["Hazards/Blade 1/Blade", "Hazards/Blade 2/Blade", "Hazards/Bar 1/Bar"], "the pillars were switched on ahead of the car and rose out of the road",
            d => d.Find("Hazards/Pillars").ActiveSelf && d.Find("Hazards/Pillars/Pillar 4").Transform.Position.Y > 63.5f),
        new("Level7", ["Islands/Island 1", "Islands/Island 2"], "the first bridge fell behind the car and the first row of blocks dropped under it",
            d => d.Find("Hazards/Bridge 1").GetComponent<Suspension_bridge>()!.isTrigger
                && d.Find("Hazards/Blocks 1").Children.All(b => b.GetComponent<Zorvanta.Platform.Physics.PhysicsBody>()!.useGravity)),
        new("Level8", ["Bouncer1", "Bouncer2"], "the first barrier opened for the plates and the first truck was let go",
            d => d.Find("Gates/Gate1/Gate/Barrier").GetComponent<Anim>()!.IsEnabled && !d.Find("Junction1/TruckGate").ActiveSelf),
        new("Level9", ["WreckingBalls/Ball1/Parked/Bob", "Blades/Blade1/Parked/Spin"], "the plank bridge came down behind the car and the blocks dropped under it",
            d => d.World.Find("Bridge")!.GetComponent<Suspension_bridge>()!.isTrigger
                && d.Find("FallingBlocks/Block5").GetComponent<Zorvanta.Platform.Physics.PhysicsBody>()!.useGravity),
        new("Level10", ["Spinner1", "Bobber1", "SawL1/Blade", "LogLeft/Trunk", "WreckingBalls/Ball1/Parked/Bob", "Blades/Swing1/Parked/Spin", "MinuteHand"], "the truck was let go, the barrier opened, the balls were let down and the pillars rose",
            d => !d.Find("TruckJunction/TruckGate").ActiveSelf && d.Find("HairpinGate/Gate/Barrier").GetComponent<Anim>()!.IsEnabled
                && !d.Find("Chute/Gate").ActiveSelf && d.Find("RisingPillars/Rising").ActiveSelf),
    ];

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var row in Rows) data.Add(row.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_levels_moving_props_move_and_the_autopilot_meets_a_hazard(string scene)
    {
        var row = Rows.Single(r => r.Scene == scene);
        using var d = new LevelDriver(scene);
        // a prop inside a template instance is named by its path from the instance: "SwingBlade1/Blade"
        var props = row.MovingProps.Select(name => d.World.Find(name.Split('/')[0])?.FindChild(string.Join('/', name.Split('/')[1..]))
            ?? throw new InvalidOperationException($"{scene} has no '{name}'")).ToArray();
        var before = props.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToArray();
        var moved = new bool[props.Length];
        // looked at every frame: a prop on a loop can be back where it began at any one moment
        d.RunUntil(() => moved.All(m => m), 3, () =>
        {
            for (int i = 0; i < props.Length; i++)
            {
                moved[i] |= Vector3.Distance(before[i].Position, props[i].Transform.Position) > 0.05f
                    || MathF.Abs(Quaternion.Dot(before[i].Rotation, props[i].Transform.Rotation)) < 0.9999f;
            }
        });
        for (int i = 0; i < props.Length; i++)
            Assert.True(moved[i], $"{scene}: '{row.MovingProps[i]}' did not move in 3 s");

        LevelAutopilot.Start(d.World, 80f, takeFreeRespawn: true);
        bool met = d.RunUntil(() => row.Met(d) || d.Session.isComplete || d.Session.isFail, 400) && row.Met(d);
        Assert.True(met, $"{scene}: the run never met its hazard ({row.Meets})");
    }
}
