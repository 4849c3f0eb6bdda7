namespace Zorvanta.Game.Level;

/// <summary>
/// The barrier animator of a trigger object (EnableBarrierAnim): the vehicle opens it when it enters
/// that trigger while standing on both floor buttons.
/// </summary>
public interface IBarrierAnimator
{
    void Enable_Anim();
}
