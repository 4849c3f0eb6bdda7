using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

/// <summary>A shape that takes part in contacts; a trigger reports overlaps and does not push.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
