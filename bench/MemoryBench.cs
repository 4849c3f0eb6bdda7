using System.Diagnostics;
using System.Globalization;

namespace Zorvanta.Bench;

/// <summary>
/// Peak memory of the whole game while it plays a level: the game is started in SCENE (default
/// Level1) with the autopilot driving, for N seconds (default 60: past the finish of Level1 at
/// 90 km/h), and its resident memory is read from /proc until it exits. The peak is the kernel's
/// own high-water mark of the process (VmHWM), so no spike between two reads is missed. Linux only.
/// Arguments: [SCENE] [--seconds N] [--game PATH] (default: the Release build next to this checkout;
/// a published release's program works the same).
/// </summary>
public static class MemoryBench
{
    public static void Run(string[] args)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the memory benchmark reads /proc: Linux only");
        var scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "Level1";
        string seconds = "60";
        string? game = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = args[++i];
            else if (args[i] == "--game") game = args[++i];
        }
        game ??= StartupBench.BuiltGame();

        var command = new List<string>();
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay) command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]);
        if (game.EndsWith(".dll", StringComparison.Ordinal)) command.Add("dotnet");
        command.AddRange([game, "--scene", scene, "--autopilot", "90", "--seconds", seconds]);

        var data = Directory.CreateTempSubdirectory("zorvanta-bench-memory-").FullName;
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        start.Environment["ZORVANTA_DATA_DIR"] = data;
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + command[0]);
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            int gamePid = -1;
            long peakKb = 0, lastKb = 0;
            var rssOverTime = new List<(double Seconds, long Kb)>();
            var clock = Stopwatch.StartNew();
            while (!process.HasExited)
            {
                if (gamePid < 0) gamePid = FindGame(process.Id, Path.GetFileName(game));
                if (gamePid > 0 && ReadStatus(gamePid) is var (hwm, rss) && hwm > 0)
                {
                    peakKb = Math.Max(peakKb, hwm);
                    lastKb = rss;
                    if (rssOverTime.Count == 0 || clock.Elapsed.TotalSeconds - rssOverTime[^1].Seconds >= 10)
                        rssOverTime.Add((clock.Elapsed.TotalSeconds, rss));
                }
                Thread.Sleep(50);
            }
            process.WaitForExit();
            if (process.ExitCode != 0 || peakKb == 0)
                throw new InvalidOperationException($"the game exited with {process.ExitCode} ({(peakKb == 0 ? "its memory was never read" : "")}):\n{errors.Result}");

            foreach (var (at, kb) in rssOverTime)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  after {at,4:0} s: resident {kb / 1024.0,6:0.0} MiB"));
            Program.Figure("memory_peak_resident", peakKb / 1024.0, "MiB");
            Program.Figure("memory_last_resident", lastKb / 1024.0, "MiB");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // under xvfb-run the game is a grandchild: the process below ours with the program's name
    private static int FindGame(int root, string programFile)
    {
        var name = programFile.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : programFile;
        var parents = new Dictionary<int, int>();
        var names = new Dictionary<int, string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // "pid (comm) state ppid ...": comm may hold spaces, so read from the last ')'
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                names[pid] = stat[(stat.IndexOf('(') + 1)..close];
                parents[pid] = int.Parse(stat[(close + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        foreach (var (pid, comm) in names)
        {
            if (comm != name) continue;
            for (int p = pid; ;)
            {
                if (p == root) return pid;
                if (!parents.TryGetValue(p, out p)) break;
            }
        }
        return -1;
    }

    private static (long HighWaterKb, long ResidentKb)? ReadStatus(int pid)
    {
        try
        {
            long hwm = 0, rss = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            }
            return (hwm, rss);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // it has just exited
        }
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
