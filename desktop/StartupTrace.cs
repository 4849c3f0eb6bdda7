using System.Diagnostics;
using System.Globalization;

namespace Zorvanta.Desktop;

/// <summary>
/// Where start-up time goes: with ZORVANTA_STARTUP_TRACE set, each phase up to the first frame on
/// screen prints "startup: PHASE MS ms" to standard error, counted from the process's start (the
/// time the runtime took before Main included), with the methods compiled, the collections and the bytes allocated so far.
/// Off, a mark costs one branch.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "ZORVANTA_STARTUP_TRACE";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly long MainAt = Stopwatch.GetTimestamp();
    private static readonly double BeforeMainMs = On ? SinceProcessStartMs() : 0;
    private static bool _done;

    /// <summary>Notes that a phase has ended.</summary>
    public static void Mark(string phase)
    {
        if (!On || _done) return;
        double ms = BeforeMainMs + Stopwatch.GetElapsedTime(MainAt).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: {phase} {ms:0.0} ms (jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated)"));
    }

    /// <summary>The last mark: the first frame is on screen; later marks are ignored.</summary>
    public static void Finish(string phase)
    {
        Mark(phase);
        _done = true;
    }

    // the kernel's start time of this process is in clock ticks since boot, the same clock as /proc/uptime
    private static double SinceProcessStartMs()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
                double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
                return Math.Max(0, (uptime - startTicks / 100.0) * 1000.0);
            }
            return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or InvalidOperationException)
        {
            return 0;
        }
    }
}
