using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>Loops the object's "blade2" clip (a blade that swings over the road) at its own speed.</summary>
public class swing : Component
{
    public const string ClipName = "blade2";

    /// <summary>The object's own animation, taken at start.</summary>
    public Animation ani = null!;

    /// <summary>Playback speed of the clip.</summary>
    public float speed = 1f;

    protected override void OnStarted()
    {
        ani = GetComponent<Animation>() ?? throw new InvalidOperationException($"swing on '{Object.Path}' needs an Animation with the clip \"{ClipName}\"");
        ani.wrapMode = WrapMode.Loop;
        ani[ClipName].Speed = speed;
    }
}
