namespace Zorvanta.Platform.Services;

/// <summary>A fetch of remote parameters failed; the message says why.</summary>
public sealed class RemoteConfigFetchException(string reason) : Exception(reason);
