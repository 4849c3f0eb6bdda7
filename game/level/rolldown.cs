using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>Loops the object's "trunk_col2" clip (a log that rolls across the road) at its own speed.</summary>
public class rolldown : Component
{
    public const string ClipName = "trunk_col2";

    /// <summary>The object's own animation, taken at start.</summary>
    public Animation ani = null!;

    /// <summary>Playback speed of the clip.</summary>
    public float speed = 1f;

    protected override void OnStarted()
    {
        ani = GetComponent<Animation>() ?? throw new InvalidOperationException($"rolldown on '{Object.Path}' needs an Animation with the clip \"{ClipName}\"");
        ani.wrapMode = WrapMode.Loop;
        ani[ClipName].Speed = speed;
    }
}
