using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.UI;

/// <summary>Makes the object's own animation play round and round.</summary>
public class startloopAni : Component
{
    public Animation ani = null!;

    protected override void OnStarted()
    {
        ani = GetComponent<Animation>()!;
        ani.wrapMode = WrapMode.Loop;
    }
}
