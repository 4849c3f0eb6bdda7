namespace Zorvanta.Platform.Engine;

/// <summary>Where the engine reads real time from: the host feeds the wall clock, tests step it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double Now { get; }
}
