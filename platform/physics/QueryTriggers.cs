namespace Zorvanta.Platform.Physics;

/// <summary>Whether a query such as a ray cast reports trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore = 0,
    Collide = 1,
}
