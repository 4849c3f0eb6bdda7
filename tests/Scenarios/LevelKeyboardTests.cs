using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>The level's panels from the keyboard, on the real "Level1".</summary>
[Collection(GameCollection.Name)]
public class LevelKeyboardTests
{
    private static Selectable? Focused(LevelDriver d) => d.World.Service<UiSystem>().Focused;

    private static void Tap(LevelDriver d, Key key)
    {
        d.World.Input.SetKey(key, true);
        d.Step();
        d.World.Input.SetKey(key, false);
        d.Step();
    }

    [Fact]
    public void Driving_keys_drive_until_a_panel_is_up_and_then_work_the_panel()
    {
        using var d = new LevelDriver();
        d.Step(3);
        Assert.False(d.World.Input.PanelUp);
        d.World.Input.SetKey(Key.Up, true);
        d.Step(0.2);
        Assert.Equal(1f, d.Car.throttleInput);
        d.World.Input.SetKey(Key.Up, false);

        d.Press("GamePlay/Pause");
        d.Step();
        Assert.True(d.World.Input.PanelUp);
        Assert.Same(d.Ui("Pause/Window/Resume").GetComponent<Button>(), Focused(d));
        Tap(d, Key.Down);
        Assert.Same(d.Ui("Pause/Window/Restart").GetComponent<Button>(), Focused(d));
        Tap(d, Key.Up);
        Tap(d, Key.Enter);
        Assert.False(d.Shown("Pause"));
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
        Assert.False(d.World.Input.PanelUp);
    }

    [Fact]
    public void A_fall_offers_the_free_respawn_with_the_focus_on_it_and_Enter_takes_it()
    {
        using var d = new LevelDriver();
        d.Step(3);
        d.PushOffTheTrack();
        Assert.True(d.RunUntil(() => d.Shown("Respawn"), 10), "the fall was not reported");
        d.Step();
        Assert.Same(d.Ui("Respawn/Window/Free").GetComponent<Button>(), Focused(d));
        Tap(d, Key.Enter);
        Assert.False(d.Shown("Respawn"));
        Assert.Equal(GameStatus.Game_Play, d.Session.current_Status);
    }
}
