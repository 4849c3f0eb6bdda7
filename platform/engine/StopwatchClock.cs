using System.Diagnostics;

namespace Zorvanta.Platform.Engine;

/// <summary>The real clock the host runs on.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
