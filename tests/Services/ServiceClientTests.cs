/*
 * Exercises the local service client on its own, without a game world: the readiness check, the
 * analytics file and the remote parameters. Each test works in a temporary folder, which takes the
 * place of the data folder and is where the client keeps or looks for its files. Asynchronous
 * calls go through Join, which waits without rethrowing, so a test can look at a failed task
 * afterwards. Remote values pass through three stages, defaults, fetched and active, and the tests
 * check the value after each one.
 */
using System.Text;
using Zorvanta.Platform.Services;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Services;

public class ServiceClientTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A clock that stands still until a test moves it, which makes the time stamps in the file
    /// exact enough to compare as text.
    /// </summary>
    private sealed class SteppedTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    // waits for the client's task to end, however it ends; a task that never ends fails the test
    private static async Task Join(Task t)
    {
        try
        {
            // A failure of the task itself is swallowed below, since the task is completed by
            // then. When the patience runs out, WaitAsync throws while the task is still running,
            // the filter does not match, and the timeout reaches the test.
            await t.WaitAsync(Patience);
        }
        catch (Exception) when (t.IsCompleted)
        {
        }
    }

    [Theory]
    [InlineData(DependencyStatus.Ready)]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.Other)]
    public async Task The_readiness_check_answers_the_configured_code_on_the_thread_pool(DependencyStatus code)
    {
        using var data = new TempFolder();
        var client = new ServiceClient(data.Path) { Settings = new ServiceStandInSettings { Readiness = code } };
        var onPool = false;

        var answer = client.CheckAndFixDependenciesAsync();
        var after = answer.ContinueWith(_ => onPool = Thread.CurrentThread.IsThreadPoolThread, TaskScheduler.Default);
        await Join(after);

        // Missing and Other are ordinary answers and not failures, so awaiting the task returns
        // the code and does not throw.
        Assert.Equal(code, await answer);
        Assert.True(onPool);
    }

    [Fact]
    public void Analytics_events_are_appended_one_line_each_in_order_and_only_while_enabled()
    {
        using var data = new TempFolder();
        // The offset of two hours shows that times are stored in UTC: 05:06:07.890 here is written
        // as 03:06:07.890Z.
        var time = new SteppedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(2)));
        var client = new ServiceClient(data.Path) { Settings = new ServiceStandInSettings { Time = time } };
        var analytics = client.Analytics;

        analytics.LogEvent("dropped_before_enabling");
        Assert.False(File.Exists(analytics.FilePath));
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("scene_1_mainmenu");
        time.Now = time.Now.AddSeconds(1);
        // The quotes and the line break must be escaped in the file; a raw line break would split
        // the event over two lines and spoil reading line by line.
        analytics.LogEvent("name \"with\" quotes\nand a break");

        Assert.Equal(
            "{\"time\":\"2026-03-04T03:06:07.890Z\",\"name\":\"scene_1_mainmenu\"}\n" +
            "{\"time\":\"2026-03-04T03:06:08.890Z\",\"name\":\"name \\u0022with\\u0022 quotes\\nand a break\"}\n",
            File.ReadAllText(analytics.FilePath));
        var events = analytics.ReadEvents(out var skipped);
        Assert.Equal(["scene_1_mainmenu", "name \"with\" quotes\nand a break"], events.Select(e => e.Name));
        // Compares points in time, so the UTC time read back equals the clock's time at +02:00.
        Assert.Equal(time.Now, events[1].Time);
        Assert.Equal(0, skipped);
    }

    [Fact]
    public void A_torn_line_left_by_a_crash_breaks_neither_later_events_nor_reading()
    {
        using var data = new TempFolder();
        var client = new ServiceClient(data.Path);
        client.Analytics.SetAnalyticsCollectionEnabled(true);
        client.Analytics.LogEvent("before_the_crash");
        // Leaves out the rest of the line and its line break, as a write that was interrupted
        // would.
        File.AppendAllText(client.Analytics.FilePath, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"na", Encoding.UTF8);

        // A second client on the same folder plays the restarted program; it knows nothing of the
        // first one and has to find the torn end in the file.
        var afterCrash = new ServiceClient(data.Path);
        afterCrash.Analytics.SetAnalyticsCollectionEnabled(true);
        afterCrash.Analytics.LogEvent("after_the_crash");
        afterCrash.Analytics.LogEvent("and_again");

        var lines = File.ReadAllLines(client.Analytics.FilePath);
        Assert.Equal(4, lines.Length);
        // The torn line stays as it was, with nothing appended to it. It is closed off and counted
        // as skipped, which makes four lines but three events.
        Assert.EndsWith("\"na", lines[1]);
        var events = afterCrash.Analytics.ReadEvents(out var skipped);
        Assert.Equal(["before_the_crash", "after_the_crash", "and_again"], events.Select(e => e.Name));
        Assert.Equal(1, skipped);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void An_unwritable_analytics_file_costs_the_event_and_a_log_line_only(string inTheWay)
    {
        using var data = new TempFolder();
        var log = new Zorvanta.Platform.Engine.DebugLog(null, false);
        var client = new ServiceClient(data.Path, log);
        // where the file should be
        if (inTheWay == "folder") Directory.CreateDirectory(client.Analytics.FilePath);
        else if (!Fifo.TryCreate(client.Analytics.FilePath)) return;
        client.Analytics.SetAnalyticsCollectionEnabled(true);

        // Opening a pipe that nobody reads can wait forever, so the call runs under a guard that
        // fails the test instead of hanging it.
        Fifo.MustNotBlock(client.Analytics.FilePath, () => client.Analytics.LogEvent("lost"));

        Assert.Contains(log.Lines, l => l.StartsWith("Analytics event 'lost' not written", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Values_come_from_the_active_fetch_then_the_defaults_then_nothing()
    {
        using var data = new TempFolder();
        var remote = new ServiceClient(data.Path).RemoteConfig;
        File.WriteAllText(remote.FilePath, """{"speed": 2.5, "title": "Pendulum", "flag": true, "text_number": "7.25"}""");

        // A float, an int, a string and a bool are all accepted as defaults; the int 3 is read
        // back below as the double 3.0.
        await Join(remote.SetDefaultsAsync(new Dictionary<string, object> { ["speed"] = 1f, ["lives"] = 3, ["title"] = "x", ["on"] = true }));
        Assert.Equal(FetchStatus.NotFetched, remote.Info.LastFetchStatus);
        Assert.Equal((1.0, ValueSource.Default), (remote.GetValue("speed").DoubleValue, remote.GetValue("speed").Source));

        await Join(remote.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchStatus.Success, remote.Info.LastFetchStatus);
        Assert.Equal(1.0, remote.GetValue("speed").DoubleValue); // fetched, not yet active

        var activate = remote.ActivateAsync();
        await Join(activate);
        Assert.True(await activate);
        Assert.Equal(2.5, remote.GetValue("speed").DoubleValue);
        Assert.Equal(ValueSource.Remote, remote.GetValue("speed").Source);
        Assert.Equal("Pendulum", remote.GetValue("title").StringValue);
        Assert.True(remote.GetValue("flag").BooleanValue);
        // Types convert where the text allows it: the string 7.25 reads as a number and the number
        // 2.5 as a string. Pendulum as a number and 2.5 as a boolean do not, and throw.
        Assert.Equal(7.25, remote.GetValue("text_number").DoubleValue);
        Assert.Equal(3.0, remote.GetValue("lives").DoubleValue);
        Assert.Equal("2.5", remote.GetValue("speed").StringValue);
        Assert.Equal((0.0, "", false, ValueSource.Static),
            (remote.GetValue("absent").DoubleValue, remote.GetValue("absent").StringValue, remote.GetValue("absent").BooleanValue, remote.GetValue("absent").Source));
        Assert.Throws<FormatException>(() => remote.GetValue("title").DoubleValue);
        Assert.Throws<FormatException>(() => remote.GetValue("speed").BooleanValue);

        var again = remote.ActivateAsync();
        await Join(again);
        Assert.False(await again); // nothing new to make active
    }

    [Theory]
    [InlineData(null, "no remote-config.json in the data folder")]
    [InlineData("", "remote-config.json is empty")]
    [InlineData("{\"a\": 1,}", "not valid JSON")]
    [InlineData("{\"a\": 1} // note", "not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{\"a\": null}", "the value of 'a' is Null")]
    [InlineData("{\"a\": {\"b\": 1}}", "the value of 'a' is Object")]
    [InlineData("{\"a\": 1, \"a\": 2}", "'a' is given twice")]
    [InlineData("{\"a\": 1e999}", "the value of 'a' (1e999) is a number too large")]
    [InlineData("<folder>", "remote-config.json is a folder, not a file")]
    [InlineData("<pipe>", "remote-config.json is empty or not a regular file")]
    public async Task A_missing_or_malformed_file_is_a_failed_fetch_with_a_reason_and_one_log_line(string? content, string reason)
    {
        using var data = new TempFolder();
        var log = new Zorvanta.Platform.Engine.DebugLog(null, false);
        var remote = new ServiceClient(data.Path, log).RemoteConfig;
        // Two of the contents are markers, not text to write: they put a folder or a pipe where
        // the file belongs. Where no pipe can be made, that case ends without checking anything.
        switch (content)
        {
            case null: break;
            case "<folder>": Directory.CreateDirectory(remote.FilePath); break;
            case "<pipe>": if (!Fifo.TryCreate(remote.FilePath)) return; break;
            default: File.WriteAllText(remote.FilePath, content); break;
        }
        await Join(remote.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = 5.0 }));

        var fetch = remote.FetchAsync(TimeSpan.Zero);
        await Join(fetch);

        Assert.True(fetch.IsFaulted);
        Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException);
        Assert.Equal(FetchStatus.Failure, remote.Info.LastFetchStatus);
        Assert.Contains(reason, remote.Info.LastFetchFailureReason);
        // Activating after a failure must change nothing. The file with 'a' given twice, for
        // example, holds readable numbers, yet 'a' stays at its default of 5 and takes neither 1
        // nor 2.
        await Join(remote.ActivateAsync());
        Assert.Equal(5.0, remote.GetValue("a").DoubleValue);
        // no file is the usual case and says nothing; a file that is there and refused says why
        if (content == null) Assert.Empty(log.Lines);
        else Assert.Single(log.Lines, l => l.StartsWith("Remote parameters not fetched: ", StringComparison.Ordinal) && l.Contains(reason));
    }

    [Fact]
    public async Task A_cache_still_fresh_is_not_fetched_again_but_zero_always_fetches()
    {
        using var data = new TempFolder();
        var remote = new ServiceClient(data.Path).RemoteConfig;
        File.WriteAllText(remote.FilePath, """{"a": 1}""");
        await Join(remote.FetchAsync(TimeSpan.Zero));
        // With the file gone a real fetch can only fail, so success below means that the earlier
        // result, younger than twelve hours, was used. A limit of zero accepts no age, tries the
        // file and fails.
        File.Delete(remote.FilePath);

        var cached = remote.FetchAsync(TimeSpan.FromHours(12));
        await Join(cached);
        Assert.True(cached.IsCompletedSuccessfully);

        var fresh = remote.FetchAsync(TimeSpan.Zero);
        await Join(fresh);
        Assert.True(fresh.IsFaulted);
    }

    [Fact]
    public async Task A_default_of_another_type_fails_the_defaults_task()
    {
        using var data = new TempFolder();
        var remote = new ServiceClient(data.Path).RemoteConfig;
        // The call itself must not throw; the refusal of a DateTime arrives in the returned task,
        // wrapped in an AggregateException, hence the look at InnerException.
        var set = remote.SetDefaultsAsync(new Dictionary<string, object> { ["when"] = DateTime.UtcNow });
        await Join(set);
        Assert.True(set.IsFaulted);
        Assert.IsType<ArgumentException>(set.Exception!.InnerException);
    }
}
