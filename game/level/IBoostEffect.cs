namespace Zorvanta.Game.Level;

/// <summary>The vehicle's boost flame (boost_effect), switched by the vehicle's boost step.</summary>
public interface IBoostEffect
{
    void boost_enable(bool status);
}
