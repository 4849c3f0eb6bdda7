using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>The vehicle's boost flame, shown while the vehicle boosts.</summary>
public class boost_effect : Component, IBoostEffect
{
    public SceneObject? boost_particles;

    public void boost_enable(bool status)
    {
        if (boost_particles != null && !boost_particles.IsDestroyed) boost_particles.SetActive(status);
    }
}
