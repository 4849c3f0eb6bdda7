namespace Zorvanta.Platform.Engine;

/// <summary>Lets a scene file set a non-public field of a component.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
