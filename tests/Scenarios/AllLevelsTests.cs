using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>
/// Every level of the campaign, driven start to finish by the autopilot as a player would at a
/// steady 80 km/h (the track line slows it or speeds it where a piece asks), taking the free
/// respawn where it falls.
/// </summary>
[Collection(GameCollection.Name)]
public class AllLevelsTests
{
    // scene, the coins its finish pays, the level it opens (null: none)
    public static TheoryData<string, int, string?> Levels => new()
    {
        { "Level1", 10000, "Level2" },
        { "Level2", 15000, "Level3" },
        { "Level3", 20000, "Level4" },
        { "Level4", 22000, "Level5" },
        { "Level5", 24000, "Level6" },
        { "Level6", 25000, "Level7" },
        { "Level7", 23000, "Level8" },
        { "Level8", 25000, "Level9" },
        { "Level9", 30000, "Level10" },
        { "Level10", 35000, null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_the_level_within_its_countdown_and_is_paid(string scene, int reward, string? opens)
    {
        using var d = new LevelDriver(scene);
        var timer = Zorvanta.Game.Level.Timer.timer_instance;
        double limit = timer != null ? timer.SceneMinutes * 60 + timer.SceneSeconds : 600;
        LevelAutopilot.Start(d.World, 80f, takeFreeRespawn: true);

        bool ended = d.RunUntil(() => d.Session.isComplete || d.Session.isFail, limit + 30);

        Assert.True(ended, $"{scene}: no end after {limit + 30} s, the car at {d.Car.Transform.Position}");
        Assert.True(d.Session.isComplete, $"{scene}: failed at {d.World.Time.TimeSinceSceneLoad:0.0} s, the car at {d.Car.Transform.Position}");
        Assert.False(d.Session.isFail);
        Assert.True(d.World.Time.TimeSinceSceneLoad < limit, $"{scene}: took {d.World.Time.TimeSinceSceneLoad:0.0} s of {limit} s");
        Assert.Equal(reward, d.Progress.total_cash);
        var saved = SaveFileFormat.ReadFile(Path.Combine(d.T.DataFolder, data_utility.SaveFileName));
        Assert.Equal(reward, saved.t_C);
        Assert.Equal(scene, d.World.Preferences.GetString(Game_Manager.LevelPlayedKey));
        Assert.Equal(opens ?? "", Game_Manager.next_level);
        if (opens != null) Assert.Equal(1, LevelFlag(d.Progress, opens));
    }

    private static int LevelFlag(data_utility progress, string level) =>
        (int)typeof(data_utility).GetField(level.ToLowerInvariant())!.GetValue(progress)!;
}
