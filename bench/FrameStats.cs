using System.Diagnostics;

namespace Zorvanta.Bench;

/// <summary>Times and allocation of a run of frames; mean and p99 per frame.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();
    private long _bytes;
    private int _frames;

    public void Measure(int frames, Action frame)
    {
        _ms.Capacity = Math.Max(_ms.Capacity, _ms.Count + frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            _ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _frames += frames;
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1)];
    }

    public double BytesPerFrame => _frames == 0 ? 0 : (double)_bytes / _frames;

    public void Print(string prefix)
    {
        Program.Figure(prefix + "_mean", Mean, "ms");
        Program.Figure(prefix + "_p99", Percentile(99), "ms");
        Program.Figure(prefix + "_alloc", BytesPerFrame, "bytes/frame");
    }
}
