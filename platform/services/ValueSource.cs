namespace Zorvanta.Platform.Services;

/// <summary>Where a remote parameter's value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor given a default: zero, empty or false.</summary>
    Static,
    Default,
    Remote,
}
