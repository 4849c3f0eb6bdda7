using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Game.Level;

/// <summary>
/// A weight on a rope: simulated at its own fixed step of 0.01 s of game time and shown between
/// its last two steps, so it swings the same at any frame rate.
/// </summary>
public class Pendulum : Component
{
    public SceneObject Pivot = null!;

    /// <summary>The weight; its world position is set every frame.</summary>
    public SceneObject Bob = null!;

    /// <summary>Scales gravity and the rope's pull alike.</summary>
    public float mass = 1f;

    private float ropeLength = 2f;
    private Vector3 bobStartingPosition;
    private bool bobStartingPositionSet;
    private Vector3 gravityDirection;
    private Vector3 tensionDirection;
    private float gravityForce;
    private float tensionForce;
    private Vector3 currentVelocity = Vector3.Zero;
    private Vector3 currentStatePosition;
    private Vector3 previousStatePosition;
    private float t;
    private readonly float dt = 0.01f;
    private float currentTime;
    private float accumulator;

    public float RopeLength => ropeLength;

    /// <summary>Game time simulated so far, in whole steps.</summary>
    public float SimulatedTime => t;

    /// <summary>Game time waiting for the next step.</summary>
    public float Accumulator => accumulator;

    public Vector3 CurrentStatePosition => currentStatePosition;
    public Vector3 PreviousStatePosition => previousStatePosition;
    public Vector3 Velocity => currentVelocity;
    public float TensionForce => tensionForce;

    protected override void OnStarted()
    {
        bobStartingPosition = Bob.Transform.Position;
        bobStartingPositionSet = true;
        PendulumInit();
        // counted from now, not from zero: a pendulum that starts late in a level (shown by an
        // activator, say) must not run the whole level's time in its first frame
        currentTime = Now;
    }

    private float Now => (float)Time.TimeSinceSceneLoad;

    public void PendulumInit()
    {
        ropeLength = Vector3.Distance(Pivot.Transform.Position, Bob.Transform.Position);
        ResetPendulumForces();
    }

    public void ResetPendulumForces()
    {
        currentVelocity = Vector3.Zero;
        currentStatePosition = Bob.Transform.Position;
        // nothing to blend from yet: show the bob where it is, not between here and the origin
        previousStatePosition = currentStatePosition;
    }

    public void ResetPendulumPosition()
    {
        if (bobStartingPositionSet) MoveBob(bobStartingPosition);
        else PendulumInit();
    }

    /// <summary>Puts the bob somewhere; its velocity stays as it was.</summary>
    public void MoveBob(Vector3 position)
    {
        Bob.Transform.Position = position;
        currentStatePosition = position;
        previousStatePosition = position;
    }

    protected override void OnFrame()
    {
        float now = Now;
        float frameTime = now - currentTime;
        currentTime = now;
        accumulator += frameTime;
        while (accumulator >= dt)
        {
            previousStatePosition = currentStatePosition;
            currentStatePosition = PendulumUpdate(currentStatePosition, dt);
            accumulator -= dt;
            t += dt;
        }
        float alpha = accumulator / dt;
        Bob.Transform.Position = currentStatePosition * alpha + previousStatePosition * (1f - alpha);
    }

    private Vector3 PendulumUpdate(Vector3 position, float h)
    {
        var gravity = World.TryService<PhysicsSystem>()?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        float g = gravity.Length();
        gravityForce = mass * g;
        gravityDirection = Normalized(gravity);
        currentVelocity += gravityDirection * gravityForce * h;

        var pivot = Pivot.Transform.Position;
        // a bob on its pivot has no rope to swing on
        if (!(ropeLength > 0f)) return pivot;

        float reach = Vector3.Distance(pivot, currentStatePosition + currentVelocity * h);
        if (reach > ropeLength || Approximately(reach, ropeLength))
        {
            // taut: the rope pulls towards the pivot
            tensionDirection = Normalized(pivot - currentStatePosition);
            float angle = AngleDegrees(currentStatePosition - pivot, gravityDirection);
            tensionForce = mass * g * MathF.Cos(angle * 0.0174532924f) + mass * currentVelocity.LengthSquared() / ropeLength;
            currentVelocity += tensionDirection * tensionForce * h;
        }

        var q = position + currentVelocity * h;
        var out_ = q - pivot;
        float distance = out_.Length();
        if (distance <= 0f) return pivot;
        return pivot + out_ / distance * MathF.Min(distance, ropeLength);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static float AngleDegrees(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }
}
