using Zorvanta.Game.Level;
using Zorvanta.Game.Screens;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>From a finished level through the garage into the next level.</summary>
[Collection(GameCollection.Name)]
public class StoreRunTests
{
    private static Button ButtonFor(World world, string operation) =>
        world.FindComponents<Button>().Single(b => b.onClick?.Operation == operation);

    // Level1 on the autopilot to the finish -> Next -> the menu -> the next level chosen, the
    // store -> Right to car 1 -> Buy with the level's reward -> Start -> the level with car 1
    [Fact]
    public void The_reward_of_Level1_buys_car_1_which_then_drives_the_next_level()
    {
        using var d = new LevelDriver();
        d.Drive();
        Assert.True(d.RunUntil(() => d.Session.isComplete, 150), $"stuck at {d.Car.Transform.Position}");
        d.Step(1);
        Assert.Equal(10000, d.Progress.total_cash);
        ButtonFor(d.World, "onNextClick").onClick!.Invoke();
        Assert.True(d.RunUntil(() => d.World.CurrentSceneName == "Menu", 5));

        // what the level selection does for the level it suggests; Level2 is still being built,
        // and until it is in the game a second run of Level1 stands in for it
        string next = d.World.Scenes.Has(Game_Manager.next_level) ? Game_Manager.next_level : "Level1";
        Store_Manager.selected_level = next;
        d.World.LoadScene("Store");
        d.Step(0.5);

        d.World.Input.SetKey(Key.Right, true);
        d.Step();
        d.World.Input.SetKey(Key.Right, false);
        d.Step();
        Assert.Equal(1, Store_Manager.current_vehicle_no);
        ButtonFor(d.World, "purchase_car").onClick!.Invoke();
        Assert.Equal(1, d.Progress.yellowCar);
        Assert.Equal(10000 - Store_Manager.st_manager!.Price(1), d.Progress.total_cash);
        Assert.InRange(d.Progress.total_cash, 0, 9999);

        ButtonFor(d.World, "Start_level").onClick!.Invoke();
        Assert.True(d.RunUntil(() => d.World.CurrentSceneName == next, 3.5));
        d.Step(0.2);
        Assert.Equal("Vehicle1", d.Session.current_car!.Name);
        Assert.True(d.Session.current_car.ActiveInHierarchy);
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
    }
}
