namespace Zorvanta.Platform.Engine;

/// <summary>
/// Marks a static method without arguments that puts a class's shared statics back to their
/// start-of-run values. Every new world calls them, so each run (and each test) starts clean.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetStaticsAttribute : Attribute;
