using System.Diagnostics;
using System.Globalization;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Robustness;

/// <summary>
/// A copy of the game saving as fast as it can is killed at random moments, again and again on
/// one data folder: every time, the files it leaves read, and nothing it said it saved is lost.
/// </summary>
public class KillTests
{
    private const int Kills = 30;

    private static readonly string[] Expected = ["DataFile.dat", "DataFile.dat.bak", "preferences.json", "debug.log", "debug.log.old"];

    [Fact]
    public void A_copy_of_the_game_killed_while_saving_leaves_files_that_read_with_nothing_lost()
    {
        using var dir = new TempFolder();
        var scenes = Path.Combine(dir.Path, "scenes");
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{"scenes": ["Loop"]}""");
        File.WriteAllText(Path.Combine(scenes, "Loop.json"), """{"objects": [{"name": "Progress", "components": [{"type": "data_utility"}]}]}""");
        var random = new Random(16);
        long saved = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = Process.Start(SaveLoop(scenes, data))!;
            try
            {
                var first = child.StandardOutput.ReadLine();
                if (first == null || !first.StartsWith("loaded ", StringComparison.Ordinal))
                    Assert.Fail($"run {kill} didn't start: {first} {child.StandardError.ReadToEnd()}");
                long loaded = long.Parse(first["loaded ".Length..], CultureInfo.InvariantCulture);
                // the save after the last one reported may have landed before the kill
                Assert.InRange(loaded, saved, saved + 1);
                saved = loaded;
                Thread.Sleep(random.Next(5, 60));
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }
            saved = Math.Max(saved, LastSaved(child.StandardOutput.ReadToEnd()));

            var progress = SaveFileFormat.ReadFile(Path.Combine(data, "DataFile.dat"));
            Assert.InRange(progress.t_C, saved, saved + 1);
            if (File.Exists(Path.Combine(data, "DataFile.dat.bak")))
                Assert.InRange(SaveFileFormat.ReadFile(Path.Combine(data, "DataFile.dat.bak")).t_C, Math.Max(0, saved - 2), saved);
            var log = new DebugLog(null, false);
            Assert.InRange(new Preferences(Path.Combine(data, Preferences.FileName), log).GetInt("saves"), saved - 1, saved + 1);
            Assert.Empty(log.Lines);
            // only the game's files, and the temporary file of a write that was cut short
            Assert.All(Directory.GetFiles(data).Select(Path.GetFileName), f =>
                Assert.True(Expected.Contains(f) || f!.EndsWith(".tmp", StringComparison.Ordinal), f));
        }
        Assert.True(saved > Kills, $"only {saved} saves in {Kills} runs");
    }

    private static long LastSaved(string output)
    {
        long last = 0;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal) && long.TryParse(line.AsSpan(6).Trim(), CultureInfo.InvariantCulture, out var n))
                last = n;
        }

        return last;
    }

    private static ProcessStartInfo SaveLoop(string scenes, string data)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Zorvanta.SaveLoop.dll");
        Assert.True(File.Exists(program), $"the save loop is missing from {AppContext.BaseDirectory}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(scenes);
        start.ArgumentList.Add(data);
        return start;
    }
}
