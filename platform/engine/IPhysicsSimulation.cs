namespace Zorvanta.Platform.Engine;

/// <summary>A simulation the engine steps at the fixed step, after the per-step components.</summary>
public interface IPhysicsSimulation
{
    void Simulate(float step);

    /// <summary>Delivers the trigger and collision callbacks of the step just simulated.</summary>
    void DispatchContacts();
}
