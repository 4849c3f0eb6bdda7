using System.Diagnostics;
using Zorvanta.Desktop;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Desktop;

/// <summary>The real program, started on data folders it can't use: it says why and quits before any window.</summary>
[Collection(ConsoleCollection.Name)]
public class HostStartTests
{
    private const int NoDataFolder = 5;

    [Fact]
    public void A_data_folder_path_that_is_a_file_is_explained_not_traced()
    {
        using var dir = new TempFolder();
        var file = dir.File("zorvanta");
        File.WriteAllText(file, "mine");

        var (code, output) = RunGame(file);

        Assert.Equal(NoDataFolder, code);
        Assert.Contains("is a file, not a folder", output);
        Assert.Contains("ZORVANTA_DATA_DIR", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_files_alone()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("DataFile.dat"), "the first copy's progress");
        File.WriteAllText(dir.File("debug.log"), "the first copy's log");
        var before = Directory.GetFiles(dir.Path).Order().Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray();

        (int, string) run;
        using (AppServices.LockDataFolder(dir.Path)) run = RunGame(dir.Path);

        Assert.Equal(NoDataFolder, run.Item1);
        Assert.Contains("Another copy of Zorvanta is already running", run.Item2);
        Assert.Equal("the first copy's progress", File.ReadAllText(dir.File("DataFile.dat")));
        Assert.Equal("the first copy's log", File.ReadAllText(dir.File("debug.log")));
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order().Where(f => !f.EndsWith(DataFolderLock.LockFileName, StringComparison.Ordinal))
            .Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray());
    }

    [Fact]
    public void A_fatal_error_reaches_the_debug_log_with_the_version_and_the_scene()
    {
        using var dir = new TempFolder();
        var path = dir.File(DebugLog.FileName);
        using (var log = new DebugLog(path, echoToStandardError: false, maxFileBytes: 100))
        {
            for (int i = 0; i < 20; i++) log.Write("filling the log up to its limit");
            using var console = new ConsoleCapture();
            FatalError.Report(log, new InvalidOperationException("the renderer lost its device"), "Level1");
            Assert.Contains("the renderer lost its device", console.Text);
        }
        var last = File.ReadAllLines(path)[^1];
        Assert.StartsWith($"Zorvanta {FatalError.Version} stopped on an error in scene Level1: System.InvalidOperationException: the renderer lost its device", last);
        Assert.False(string.IsNullOrWhiteSpace(FatalError.Version));
    }

    private static (int Code, string Output) RunGame(string dataFolder)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Zorvanta.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        start.Environment["ZORVANTA_DATA_DIR"] = dataFolder;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game didn't quit");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
