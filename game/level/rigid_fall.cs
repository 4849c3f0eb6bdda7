using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// A block held still in the air that drops once the player's vehicle touches it, and can be put
/// back (<see cref="reset_transform"/>). Its body starts with gravity off and all motion frozen.
/// </summary>
/// <remarks>
/// A vehicle stands on ray-cast wheels, which make no contacts of their own; a wheel resting on
/// the block counts as the vehicle touching it, so that driving onto a block drops it.
/// </remarks>
public class rigid_fall : ContactComponent
{
    /// <summary>The local position a reset puts the block back to.</summary>
    public float x;
    public float y;
    public float z;

    private PhysicsBody? body;
    private VehicleRegistry? vehicles;

    private PhysicsBody Body => body ??= GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"rigid_fall on '{Object.Path}' needs a PhysicsBody");

    protected override void OnStarted()
    {
        body = GetComponent<PhysicsBody>();
        vehicles = VehicleRegistry.Of(World);
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Object);

    protected override void OnCollisionStay(Collision collision) => Touched(collision.Object);

    protected override void OnPhysicsStep()
    {
        var list = vehicles?.All;
        if (list == null || body == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.IsActiveAndEnabled && StandsOnThis(v)) Touched(v.Object);
        }
    }

    private bool StandsOnThis(VehicleController v)
    {
        var wheels = v.Wheels;
        for (int w = 0; w < wheels.Count; w++)
        {
            var ground = wheels[w].Ground;
            if (ground != null && wheels[w].IsGrounded && ground.AttachedBody == body) return true;
        }
        return false;
    }

    private void Touched(SceneObject other)
    {
        World.Log.Write("coll");
        if (other.CompareTag("Player")) fall_obj();
    }

    public void fall_obj()
    {
        var b = Body;
        b.useGravity = true;
        b.constraints = BodyConstraints.None;
    }

    public void reset_transform()
    {
        var b = Body;
        b.useGravity = false;
        Transform.LocalPosition = new Vector3(x, y, z);
        Transform.LocalRotation = Quaternion.Identity;
        freez_rig();
    }

    public void freez_rig() => Body.constraints = BodyConstraints.FreezeAll;
}
