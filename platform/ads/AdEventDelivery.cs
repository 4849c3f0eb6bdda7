namespace Zorvanta.Platform.Ads;

/// <summary>How the stand-in hands its events to the game. Either way they arrive off the caller's thread.</summary>
public enum AdEventDelivery
{
    /// <summary>Queued on the thread pool, as a phone SDK delivers them; the caller goes on at once.</summary>
    ThreadPool,

    /// <summary>Raised on a fresh worker thread that the caller joins: tests know the handlers have run when the call returns.</summary>
    JoinedWorker,
}
