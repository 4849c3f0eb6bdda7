using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// Calls a scene binding when a collider carrying a tag (or under an object that does) enters
/// this object's trigger: a scene's way to have something happen where the car arrives, also
/// when it is put there by a respawn.
/// </summary>
public sealed class TriggerBinding : ContactComponent
{
    public string tag = "Player";
    public Binding? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        for (var o = other.Object; o != null; o = o.Parent)
        {
            if (o.CompareTag(tag))
            {
                onEnter?.Invoke();
                return;
            }
        }
    }
}
