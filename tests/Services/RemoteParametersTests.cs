/*
 * Follows the ads manager from the readiness check through setting defaults, reading, fetching and
 * reading again, and checks which values end up in its three parameter lists. A test puts the
 * remote file into the data folder before the world starts, lets FinishRemoteServices run the
 * chain to its end, then compares Values with the scene's values, the defaults or the file's.
 * Where the chain stops decides which of the three is seen, and ValueReadCount tells how many of
 * the five entries were read, and how often.
 */
using Zorvanta.Platform.Services;
using Zorvanta.Tests.Ads;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Services;

// The scene's entries (scenes/TestAdsBoot.json), as (name: scene value, default):
//   floats   interstitial_gap_seconds 30 / 45, level_coin_bonus 1 / 1.5
//   strings  house_ad_level "from the scene" / "Level4"
//   booleans show_rect_banner false / true, force_update true / true
[Collection(GameCollection.Name)]
public class RemoteParametersTests
{
    /// <summary>
    /// Returns the action instead of writing at once, because the data folder is known only when
    /// the test world calls it, before the manager starts.
    /// </summary>
    private static Action<string> RemoteFile(string json) =>
        data => File.WriteAllText(Path.Combine(data, RemoteConfigClient.FileName), json);

    /// <summary>
    /// Flattens the lists into one tuple in the order floats, string, booleans, so a single
    /// assertion covers the five entries and shows any that changed by mistake.
    /// </summary>
    private static (float, float, string, bool, bool) Values(AdsTestWorld w)
    {
        var m = w.Manager;
        return (m._FloatValues![0].value, m._FloatValues[1].value, m._StringValues![0].value, m._BoleanValues![0].value, m._BoleanValues[1].value);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.Other)]
    public void When_the_services_are_unavailable_no_event_is_sent_and_no_parameter_is_read(DependencyStatus code)
    {
        using var w = AdsTestWorld.Start(
            services: new ServiceStandInSettings { Readiness = code },
            prepareData: RemoteFile("""{"interstitial_gap_seconds": 99}"""));

        w.FinishRemoteServices();
        w.Manager.LogEvent("scene_1_mainmenu");
        w.Step(10);

        Assert.Equal((int)code, w.Manager._dependencyStatus);
        Assert.Null(w.Manager.RemoteServicesTask);
        Assert.Equal(0, w.Services.RemoteConfig.ValueReadCount);
        Assert.False(w.Services.Analytics.IsCollectionEnabled);
        Assert.False(File.Exists(w.Services.Analytics.FilePath));
        // These are the scene's own values. The 99 in the file and the default of 45 are both
        // absent, so the chain stopped before either could be applied.
        Assert.Equal((30f, 1f, "from the scene", false, true), Values(w));
    }

    [Fact]
    public void A_successful_fetch_reads_the_defaults_then_the_fetched_values_leaving_the_second_boolean_false()
    {
        // level_coin_bonus and show_rect_banner are not in the file: the first read's default stays
        using var w = AdsTestWorld.Start(prepareData: RemoteFile(
            """{"interstitial_gap_seconds": 12.5, "house_ad_level": "Level9", "force_update": true, "unused": 1}"""));

        w.FinishRemoteServices();

        Assert.Equal(0, w.Manager._dependencyStatus);
        Assert.Equal(FetchStatus.Success, w.Services.RemoteConfig.Info.LastFetchStatus);
        // two reads of the five entries: before and after the fetched values were made active
        Assert.Equal(10, w.Services.RemoteConfig.ValueReadCount);
        // The first, third and fourth values show three sources at work: 12.5 and Level9 come from
        // the file, true from the default. The last is false although default and file both say
        // true, and the next line confirms that the client itself still holds true.
        Assert.Equal((12.5f, 1.5f, "Level9", true, false), Values(w));
        Assert.True(w.Services.RemoteConfig.GetValue("force_update").BooleanValue);
        Assert.DoesNotContain(w.World.Log.Lines, l => l.StartsWith("Error    ", StringComparison.Ordinal));

        // any later read leaves it false again
        w.Manager._BoleanValues![1].value = true;
        w.Manager.getData();
        Assert.False(w.Manager._BoleanValues[1].value);
    }

    [Theory]
    [InlineData(null, "no remote-config.json")]
    [InlineData("""{"interstitial_gap_seconds": 12.5,}""", "not valid JSON")]
    [InlineData("""{"interstitial_gap_seconds": [1]}""", "only numbers, strings and booleans")]
    public void A_failed_fetch_leaves_the_defaults_read_once_and_the_reason_with_the_client(string? file, string reason)
    {
        using var w = AdsTestWorld.Start(prepareData: file == null ? null : RemoteFile(file));

        w.FinishRemoteServices();

        var info = w.Services.RemoteConfig.Info;
        Assert.Equal(FetchStatus.Failure, info.LastFetchStatus);
        Assert.Contains(reason, info.LastFetchFailureReason);
        // A failed fetch skips the second read, so the count stays at five instead of ten. The
        // scene's 30 has still become 45, because the defaults are read before the fetch.
        Assert.Equal(5, w.Services.RemoteConfig.ValueReadCount); // one read, of the defaults
        Assert.Equal((45f, 1.5f, "Level4", true, false), Values(w));
    }

    [Fact]
    public void A_repeated_parameter_name_ends_the_chain_before_the_defaults()
    {
        using var w = AdsTestWorld.Start(
            prepareData: RemoteFile("""{"interstitial_gap_seconds": 12.5}"""),
            beforeStart: m => m._StringValues![0].Name = "level_coin_bonus");

        w.FinishRemoteServices();

        Assert.Null(w.Manager.RemoteServicesTask);
        Assert.Equal(FetchStatus.NotFetched, w.Services.RemoteConfig.Info.LastFetchStatus);
        // The defaults could not be set, so nothing was read at all: 12.5 from the file and 45
        // from the defaults are both missing, and the second boolean keeps the scene's true, since
        // only a read turns it to false.
        Assert.Equal((30f, 1f, "from the scene", false, true), Values(w));
        Assert.Contains("Remote parameters not set up: the remote parameter name 'level_coin_bonus' is used twice", w.World.Log.Lines);
        // the services are ready all the same: events still go out
        w.Manager.LogEvent("scene_1_mainmenu");
        Assert.Equal(["scene_1_mainmenu"], w.Services.Analytics.ReadEvents().Select(e => e.Name));
    }

    [Fact]
    public void A_value_that_cannot_be_read_stops_the_reading_there_and_is_logged()
    {
        // Reading goes floats, strings, booleans. The bad second float ends it, so Level2 and the
        // false for show_rect_banner, both valid, are not taken over.
        using var w = AdsTestWorld.Start(prepareData: RemoteFile(
            """{"interstitial_gap_seconds": 7, "level_coin_bonus": "lots", "house_ad_level": "Level2", "show_rect_banner": false}"""));

        w.FinishRemoteServices();

        // first float read, second failed; the string and booleans keep the first read's defaults
        Assert.Equal((7f, 1.5f, "Level4", true, false), Values(w));
        Assert.Contains("Error    The value of 'level_coin_bonus' (\"lots\") is not a number", w.World.Log.Lines);
    }

    [Theory]
    [InlineData("""{"Nmae": "typo"}""", "_FloatValues[0].Nmae")]
    [InlineData("""{"Name": "rate", "value": "fast"}""", "_FloatValues[0].value")]
    [InlineData("""[1, 2]""", "_FloatValues[0]")]
    public void A_parameter_entry_the_scene_spells_wrong_is_an_error_naming_the_field(string entry, string field)
    {
        // The entry is placed as the only element of the list, which is why the expected paths
        // start at index 0. An entry that is no object at all is named by its index alone.
        var scene = "{\"objects\": [{\"name\": \"AdsManager\", \"components\": [{\"type\": \"AdsManagerUpdated\", \"fields\": {\"_FloatValues\": [" + entry + "]}}]}]}";
        using var t = Zorvanta.Tests.Support.TestWorld.WithScenes(new Dictionary<string, string> { ["Boot"] = scene }, game: true);

        var e = Assert.Throws<Zorvanta.Platform.Engine.SceneFileException>(() => t.World.LoadSceneNow("Boot"));

        Assert.Contains(field, e.Message);
        Assert.Contains("AdsManager", e.Message);
        // The failed load must not leave a half-built manager behind as the static instance.
        Assert.Null(Zorvanta.Game.Ads.AdsManagerUpdated.Instance);
    }

    [Fact]
    public void The_analytics_file_holds_exactly_the_events_sent_in_order_after_an_earlier_crash()
    {
        // One whole line and one cut off without a line break. The first new event has to start on
        // a line of its own, giving 1 + 1 + 6 = 8 lines; glued to the torn one there would be 7,
        // and scene_2_level would be lost.
        using var w = AdsTestWorld.Start(prepareData: data => File.WriteAllText(
            Path.Combine(data, AnalyticsClient.FileName),
            "{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"earlier_run\"}\n{\"time\":\"2026-01-01T00:00:01.0"));

        // logged by the first menu start, before the readiness check has been answered: lost
        w.Manager.LogEvent("scene_1_mainmenu");
        w.FinishRemoteServices();
        foreach (var e in new[] { "scene_2_level", "scene_3_store", "Level7", "car_selected3", "videoshow_Store_for_freecoins", "videoshow_Level4for_freecoins" })
            w.Manager.LogEvent(e);

        var events = w.Services.Analytics.ReadEvents(out var skipped);
        Assert.Equal(
            ["earlier_run", "scene_2_level", "scene_3_store", "Level7", "car_selected3", "videoshow_Store_for_freecoins", "videoshow_Level4for_freecoins"],
            events.Select(e => e.Name));
        Assert.Equal(1, skipped);
        Assert.Equal(8, File.ReadAllLines(w.Services.Analytics.FilePath).Length);
    }
}
