namespace Zorvanta.Platform.Physics;

/// <summary>Something that pushes bodies inside the solver's sub-steps, such as a vehicle's suspension.</summary>
internal interface ISubStepListener
{
    /// <summary>Runs at the start of each sub-step, on the stepping thread; index 0 is the step's first.</summary>
    void OnPhysicsSubStep(float substep, int index);

    /// <summary>Runs after the step, once bodies have written back their poses.</summary>
    void OnPhysicsStepDone();
}
