namespace Zorvanta.Platform.Services;

/// <summary>How the last remote-configuration fetch ended.</summary>
public enum FetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,

    /// <summary>No fetch has been asked for yet.</summary>
    NotFetched = 3,
}
