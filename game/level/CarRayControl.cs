using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Game.Level;

/// <summary>
/// Sparks where the object crashes into something: a copy of the spark effect at every contact
/// point, each gone two seconds later. After a crash it keeps quiet for half a second.
/// </summary>
public class CarRayControl : Component
{
    public const float QuietSeconds = 0.5f;
    public const float SparkSeconds = 2f;

    public Template? hitParticlePrefab;

    /// <summary>Seconds since the level was loaded at the last crash that counted.</summary>
    float lastHitSoundTime;

    public float LastHitTime => lastHitSoundTime;

    protected override void OnCollisionEnter(Collision collision)
    {
        float now = (float)Time.TimeSinceSceneLoad;
        if (now - lastHitSoundTime <= QuietSeconds) return;
        lastHitSoundTime = now;
        // the finish is no crash, and it quiets the sparks all the same
        if (collision.Object.Name.Contains("Finish", StringComparison.Ordinal)) return;

        var contacts = collision.Contacts;
        if (contacts.Count == 0) return;
        var spark = hitParticlePrefab ?? throw new InvalidOperationException($"CarRayControl on '{Object.Path}' has no spark template");
        for (int i = 0; i < contacts.Count; i++)
        {
            var copy = World.Instantiate(spark, contacts[i].Point, Quaternion.Identity);
            World.Destroy(copy, SparkSeconds);
        }
    }
}
