namespace Zorvanta.Platform.Services;

/// <summary>One line of the analytics file.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Name);
