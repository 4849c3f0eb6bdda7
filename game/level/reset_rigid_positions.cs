using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>Puts a level's falling blocks back where they started.</summary>
public class reset_rigid_positions : Component
{
    public static reset_rigid_positions? instance;

    /// <summary>The blocks, each carrying a <see cref="rigid_fall"/>.</summary>
    public SceneObject?[] fall_objs = [];

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    protected override void OnStarted() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void reset_position()
    {
        foreach (var o in fall_objs)
        {
            if (o == null || o.IsDestroyed) continue;
            o.GetComponent<rigid_fall>()?.reset_transform();
        }
    }
}
