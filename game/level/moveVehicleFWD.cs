using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Game.Level;

/// <summary>
/// Pushes an obstacle vehicle across the track (along world -X) once switched on; at a kill zone
/// it stops dead for good and shows <see cref="enable_obj"/>. Starts disabled in the scene.
/// </summary>
public class moveVehicleFWD : ContactComponent
{
    /// <summary>Newtons.</summary>
    public float force_val = 9000f;

    /// <summary>Shown when the obstacle reaches a kill zone.</summary>
    public SceneObject enable_obj = null!;

    private PhysicsBody rgb = null!;

    protected override void OnStarted()
    {
        rgb = GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"moveVehicleFWD on '{Object.Path}' needs a PhysicsBody");
    }

    protected override void OnPhysicsStep() => rgb.AddForce(new Vector3(-1f, 0f, 0f) * force_val, ForceMode.Force);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Object.CompareTag("WorldBounds")) return;
        rgb.constraints = BodyConstraints.FreezeAll;
        enable_obj.SetActive(true);
        rgb.useGravity = false;
        IsEnabled = false;
    }
}
