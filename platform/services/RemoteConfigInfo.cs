namespace Zorvanta.Platform.Services;

/// <summary>What is known about the last fetch.</summary>
/// <param name="LastFetchStatus">How it ended (pending while it runs).</param>
/// <param name="LastFetchFailureReason">Why it failed; empty unless the status is a failure.</param>
/// <param name="FetchTime">When the last successful fetch ended; null before one.</param>
public readonly record struct RemoteConfigInfo(FetchStatus LastFetchStatus, string LastFetchFailureReason, DateTimeOffset? FetchTime);
