using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;

namespace Zorvanta.Bench;

/// <summary>
/// Start-up of the built game, as a player sees it: each run starts the program with "--frames 1"
/// on a virtual screen of its own and times, from the moment the process is started, the first
/// pixel of the window that is no longer black (watched in the screen's memory) and the process's
/// exit; the game's own trace says where the time went. Median of N runs (default 5).
/// Arguments: [SCENE] [--runs N] [--game PATH] (default: the Release build next to this checkout)
/// [--agreed] (each run's data folder has agreed to the privacy policy: the first scene opens on
/// its title card rather than the consent panel).
/// </summary>
public static class StartupBench
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    public static void Run(string[] args)
    {
        string? scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        int runs = 5;
        string? game = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = args[++i];
        }
        bool agreed = args.Contains("--agreed");
        game ??= BuiltGame();

        var folder = Directory.CreateTempSubdirectory("zorvanta-bench-startup-").FullName;
        var screen = VirtualScreen.Start(folder);
        var walls = new List<double>();
        var firstPixels = new List<double>();
        var phases = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var phaseOrder = new List<string>();
        try
        {
            for (int run = 0; run < runs; run++)
            {
                var data = Path.Combine(folder, "data" + run);
                if (agreed)
                {
                    // as after a first launch: consent given, one launch counted
                    Directory.CreateDirectory(data);
                    File.WriteAllText(Path.Combine(data, "preferences.json"), """{"PPStr": {"int": 1}, "GameOpenCounter": {"float": 1}}""");
                }
                var (wall, firstPixel, trace) = RunOnce(game, scene, screen, data);
                walls.Add(wall);
                if (firstPixel is double f) firstPixels.Add(f);
                foreach (var (phase, ms) in trace)
                {
                    if (!phases.TryGetValue(phase, out var list))
                    {
                        phases[phase] = list = new List<double>();
                        phaseOrder.Add(phase);
                    }
                    list.Add(ms);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run + 1}: exit after {wall:0} ms, first pixel on screen after {(firstPixel is double p ? p.ToString("0", CultureInfo.InvariantCulture) + " ms" : "never")}"));
            }
        }
        finally
        {
            screen.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }

        Program.Figure("startup_first_pixel_median", Median(firstPixels), "ms");
        Program.Figure("startup_frames1_exit_median", Median(walls), "ms");
        Program.Figure("startup_runs", runs, "runs");
        // the game's own marks, from its process start; a phase's cost is the step from the one before
        double previous = 0;
        foreach (var phase in phaseOrder)
        {
            double at = Median(phases[phase]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phase,-24} at {at,6:0} ms  (+{at - previous:0})"));
            previous = at;
        }
    }

    private static (double Wall, double? FirstPixel, List<(string, double)> Trace) RunOnce(string game, string? scene, VirtualScreen screen, string data)
    {
        var start = StartInfo(game);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        if (scene != null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        start.Environment["DISPLAY"] = screen.Display;
        start.Environment["ZORVANTA_DATA_DIR"] = data;
        start.Environment["ZORVANTA_STARTUP_TRACE"] = "1";
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;

        screen.WaitUntilBlack();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + game);
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        double? firstPixel = null;
        while (!process.HasExited && clock.Elapsed < RunLimit)
        {
            if (firstPixel == null && screen.AnyPixelLit()) firstPixel = clock.Elapsed.TotalMilliseconds;
            Thread.Sleep(1);
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the game did not exit within {RunLimit.TotalSeconds} s");
        }
        double wall = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}:\n{errors.Result}");

        var trace = new List<(string, double)>();
        foreach (var line in errors.Result.Split('\n'))
        {
            // "startup: PHASE MS ms (...)"
            if (!line.StartsWith("startup: ", StringComparison.Ordinal)) continue;
            int ms = line.IndexOf(" ms", StringComparison.Ordinal);
            int space = ms < 0 ? -1 : line.LastIndexOf(' ', ms - 1);
            if (space < 9) continue;
            if (double.TryParse(line[(space + 1)..ms], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                trace.Add((line[9..space], at));
        }
        return (wall, firstPixel, trace);
    }

    /// <summary>
    /// "--game dotnet-run" starts the game as the README's play command does: `dotnet run` on the
    /// checkout's desktop project (its Debug build, with the check that it is up to date).
    /// </summary>
    private const string DotnetRun = "dotnet-run";

    private static ProcessStartInfo StartInfo(string game)
    {
        if (game == DotnetRun)
        {
            var root = RenderBench.RepositoryRoot() ?? throw new InvalidOperationException("--game dotnet-run runs from a checkout");
            var run = new ProcessStartInfo("dotnet");
            foreach (var a in (string[])["run", "--project", Path.Combine(root, "desktop"), "--"]) run.ArgumentList.Add(a);
            return run;
        }
        var start = game.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(game);
        if (game.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(game);
        return start;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    internal static string BuiltGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zorvanta.slnx"))) continue;
            var output = Path.Combine(dir.FullName, "desktop", "bin", "Release", "net10.0");
            var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(dir.FullName, "desktop")]) { RedirectStandardOutput = true })!;
            _ = build.StandardOutput.ReadToEndAsync();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException("the game did not build");
            var apphost = Path.Combine(output, OperatingSystem.IsWindows() ? "Zorvanta.exe" : "Zorvanta");
            return File.Exists(apphost) ? apphost : Path.Combine(output, "Zorvanta.dll");
        }
        throw new InvalidOperationException("the start-up benchmark runs from a checkout: no Zorvanta.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>An Xvfb screen whose memory is a file we can watch: black until the game draws.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;
        private readonly MemoryMappedFile _file;
        private readonly MemoryMappedViewAccessor _view;
        private readonly long _pixels;
        private readonly int _stride;

        private VirtualScreen(Process server, string display, MemoryMappedFile file, MemoryMappedViewAccessor view, long pixels, int stride)
        {
            _server = server;
            Display = display;
            _file = file;
            _view = view;
            _pixels = pixels;
            _stride = stride;
        }

        public string Display { get; }

        public static VirtualScreen Start(string folder)
        {
            for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
            {
                if (File.Exists($"/tmp/.X{number}-lock")) continue;
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in (string[])[$":{number}", "-screen", "0", $"{Width}x{Height}x24", "-fbdir", folder, "-br", "-nolisten", "tcp"]) start.ArgumentList.Add(a);
                var server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb (install xvfb)");
                _ = server.StandardError.ReadToEndAsync();
                var fb = Path.Combine(folder, "Xvfb_screen0");
                var deadline = Stopwatch.StartNew();
                while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && deadline.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
                if (server.HasExited || !File.Exists(fb)) continue;
                // XWD: a big-endian header, a colour map, then the pixels, 4 bytes each at depth 24
                var file = MemoryMappedFile.CreateFromFile(fb, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
                var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
                uint Field(int i) => System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(view.ReadUInt32(i * 4));
                long pixels = Field(0) + Field(19) * 12L;
                int stride = (int)Field(12);
                return new VirtualScreen(server, $":{number}", file, view, pixels, stride);
            }
            throw new InvalidOperationException("no free display number for Xvfb");
        }

        /// <summary>True when any pixel on a sparse grid over the screen is not black.</summary>
        public bool AnyPixelLit()
        {
            for (int y = 4; y < Height; y += 16)
            {
                for (int x = 4; x < Width; x += 16)
                    if ((_view.ReadUInt32(_pixels + (long)y * _stride + x * 4) & 0xFFFFFF) != 0) return true;
            }

            return false;
        }

        // a game window closes without clearing what it drew: the next run starts on black
        public void WaitUntilBlack()
        {
            var deadline = Stopwatch.StartNew();
            while (AnyPixelLit() && deadline.Elapsed.TotalSeconds < 5) Thread.Sleep(5);
        }

        public void Dispose()
        {
            _view.Dispose();
            _file.Dispose();
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
    }
}
