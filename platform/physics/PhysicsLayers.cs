namespace Zorvanta.Platform.Physics;

/// <summary>Layer numbers and masks for queries. An object's layer is <c>SceneObject.Layer</c>, 0..31.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by ray casts with the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int All = ~0;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => 1 << (layer & 31);
}
