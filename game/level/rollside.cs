using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>Loops the object's "blade_col1" clip (side blades that slide in and out) at its own speed.</summary>
public class rollside : Component
{
    public const string ClipName = "blade_col1";

    /// <summary>The object's own animation, taken at start.</summary>
    public Animation ani = null!;

    /// <summary>Playback speed of the clip.</summary>
    public float speed = 1f;

    protected override void OnStarted()
    {
        ani = GetComponent<Animation>() ?? throw new InvalidOperationException($"rollside on '{Object.Path}' needs an Animation with the clip \"{ClipName}\"");
        ani.wrapMode = WrapMode.Loop;
        ani[ClipName].Speed = speed;
    }
}
