using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>
/// Opens a barrier by switching on its animation, which waits disabled in the scene. The vehicle
/// calls it when it enters this trigger while standing on both floor buttons.
/// </summary>
public class EnableBarrierAnim : Component, IBarrierAnimator
{
    public SceneObject barrier_animator_obj = null!;

    private Animation? barrier_animator;

    protected override void OnStarted() => barrier_animator = barrier_animator_obj.GetComponent<Animation>();

    public void Enable_Anim()
    {
        if (barrier_animator != null && !barrier_animator.IsDestroyed) barrier_animator.IsEnabled = true;
    }
}
