namespace Zorvanta.Platform.Services;

/// <summary>How the service stand-in answers.</summary>
public sealed record ServiceStandInSettings
{
    public static ServiceStandInSettings Default { get; } = new();

    /// <summary>What the readiness check answers.</summary>
    public DependencyStatus Readiness { get; init; } = DependencyStatus.Ready;

    /// <summary>The clock of the analytics timestamps.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
