/*
 * Looks a body up by scene object and hands out its interpolated pose, using the map that AddBody
 * fills and RemoveBody empties.
 */
using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

// The renderer draws moving bodies between their last two steps.
public sealed partial class PhysicsSystem : IDrawPoseSource
{
    private readonly Dictionary<SceneObject, PhysicsBody> _bodyByObject = new();

    public bool TryGetDrawPose(SceneObject obj, float interpolation, out Vector3 position, out Quaternion rotation)
    {
        if (_bodyByObject.TryGetValue(obj, out var b) && b.Rigid != null && !b.isKinematic)
        {
            position = b.InterpolatedPosition(interpolation);
            rotation = b.InterpolatedRotation(interpolation);
            return true;
        }
        // A kinematic or unregistered object gets placeholder values, meaningful only together
        // with the false result.
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }
}
