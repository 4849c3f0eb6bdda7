using System.Collections.Concurrent;

namespace Zorvanta.Platform.Engine;

/// <summary>Yielded by a timed routine: resume once this many scaled seconds have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a timed routine: resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a timed routine: resume on the next frame (the same as yielding null).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Next = new();
    private WaitFrame() { }
}

/// <summary>
/// The waits a timed routine yields, shared: a wait is only read when it is yielded, so one
/// object per length serves every routine and waiting allocates nothing.
/// </summary>
/// <remarks>
/// Besides these, a routine may yield a nested routine (an <see cref="System.Collections.IEnumerator"/>),
/// which runs in its place until it ends, or the handle of another routine, to wait for its end.
/// </remarks>
public static class Wait
{
    // lengths are a game's constants, but a computed one must not grow the cache without end
    private const int MaxCached = 512;
    private static readonly ConcurrentDictionary<float, WaitSeconds> Scaled = new();
    private static readonly ConcurrentDictionary<float, WaitRealSeconds> Real = new();

    public static WaitFrame NextFrame => WaitFrame.Next;

    /// <summary>Resume once this many scaled seconds have passed.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (Scaled.TryGetValue(seconds, out var wait)) return wait;
        return Scaled.Count < MaxCached ? Scaled.GetOrAdd(seconds, static s => new WaitSeconds(s)) : new WaitSeconds(seconds);
    }

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds)
    {
        if (Real.TryGetValue(seconds, out var wait)) return wait;
        return Real.Count < MaxCached ? Real.GetOrAdd(seconds, static s => new WaitRealSeconds(s)) : new WaitRealSeconds(seconds);
    }
}
