using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// Makes its object move under forces, gravity and contacts. The fields are the scene's settings and
/// may be changed at any time: the physics world picks changes up at the start of the next step.
/// The live state (velocities, interpolated pose) is read through the properties.
/// </summary>
/// <remarks>
/// The body writes its pose back to the transform after every step. Code that sets the transform of
/// a dynamic body teleports it (velocity kept); a kinematic body follows its transform, pushing
/// dynamic bodies on the way (a jump of more than a few metres is a teleport). Drag has the usual
/// meaning: each step the velocity is multiplied by 1 / (1 + drag × step).
/// </remarks>
public sealed class PhysicsBody : Component
{
    public float mass = 1f;

    /// <summary>In metres along the object's own axes, from its origin.</summary>
    public Vector3 centerOfMass;

    /// <summary>Linear drag.</summary>
    public float drag;

    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public BodyConstraints constraints;

    /// <summary>Sweeps the body between steps so it cannot pass through thin pieces at speed.</summary>
    public bool continuousCollision;

    /// <summary>Lets the body sleep when it comes to rest; off for bodies that push themselves, such as vehicles.</summary>
    public bool canSleep = true;

    internal RigidBody? Rigid;
    internal readonly List<Collider> Colliders = new();
    internal bool ShapesDirty;
    internal bool Queued;
    internal int Slot = -1;
    internal int PoseStamp;

    // what the Jitter2 body was last given, so that field changes are noticed
    internal float AppliedMass = float.NaN;
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal BodyConstraints AppliedConstraints;
    internal bool AppliedCcd;
    internal bool AppliedCanSleep;
    internal Vector3 AppliedCenterOfMass;

    // forces waiting for the next step
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularVelocityChange;
    internal bool HasPending;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _previousPosition, _currentPosition;
    private Quaternion _previousRotation = Quaternion.Identity, _currentRotation = Quaternion.Identity;

    /// <summary>Velocity of the body at the start of the last step, before its contacts acted.</summary>
    public Vector3 VelocityBeforeStep { get; internal set; }

    /// <summary>True once the physics world holds this body.</summary>
    public bool IsInWorld => Rigid != null;

    public bool IsSleeping => Rigid != null && !Rigid.IsActive;

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Rigid != null ? PhysicsConvert.ToNumerics(Rigid.Data.Velocity) : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (Rigid != null && Rigid.MotionType == MotionType.Dynamic) Rigid.Velocity = PhysicsConvert.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? PhysicsConvert.ToNumerics(Rigid.Data.AngularVelocity) : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Rigid != null && Rigid.MotionType == MotionType.Dynamic) Rigid.AngularVelocity = PhysicsConvert.ToJ(value);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid != null ? PhysicsConvert.ToNumerics(Rigid.Data.Position) : Transform.TransformPoint(centerOfMass);

    /// <summary>Velocity of a world-space point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / MathF.Max(mass, 1e-4f); break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
        HasPending = true;
    }

    /// <summary>A force at a world-space point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(position, nameof(position));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque in world space; with the impulse modes it is an angular impulse or an angular velocity change.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * GameTime.FixedStep; break;
            case ForceMode.Impulse: PendingTorque += torque / GameTime.FixedStep; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
        HasPending = true;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Rigid?.SetActivationState(true);

    // interpolation for drawing: the pose of the last two steps

    public Vector3 PreviousPosition => _previousPosition;
    public Quaternion PreviousRotation => _previousRotation;
    public Vector3 CurrentPosition => _currentPosition;
    public Quaternion CurrentRotation => _currentRotation;

    /// <summary>
    /// Where to draw the object between two steps: alpha is <c>World.Time.StepInterpolation</c>.
    /// A kinematic body is drawn where its transform is.
    /// </summary>
    public Vector3 InterpolatedPosition(float alpha)
    {
        if (Rigid == null || isKinematic) return Transform.Position;
        return Vector3.Lerp(_previousPosition, _currentPosition, Math.Clamp(alpha, 0f, 1f));
    }

    public Quaternion InterpolatedRotation(float alpha)
    {
        if (Rigid == null || isKinematic) return Transform.Rotation;
        return Quaternion.Slerp(_previousRotation, _currentRotation, Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>The object's drawn world matrix; children are drawn with their local matrices times this.</summary>
    public Matrix4x4 InterpolatedLocalToWorld(float alpha) =>
        Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(InterpolatedRotation(alpha)) * Matrix4x4.CreateTranslation(InterpolatedPosition(alpha));

    internal void SetPose(Vector3 position, Quaternion rotation, bool keepPrevious)
    {
        if (keepPrevious)
        {
            _previousPosition = _currentPosition;
            _previousRotation = _currentRotation;
        }
        else
        {
            _previousPosition = position;
            _previousRotation = rotation;
        }
        _currentPosition = position;
        _currentRotation = rotation;
    }

    /// <summary>A small nudge by code (levelling in the air): the drawn motion stays smooth.</summary>
    internal void ReplaceCurrent(Vector3 position, Quaternion rotation)
    {
        _currentPosition = position;
        _currentRotation = rotation;
    }

    internal void TakeStoredVelocities(out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = _velocity;
        angularVelocity = _angularVelocity;
    }

    // the vehicle reads and pushes the body inside the solver's sub-steps

    internal void GetSubstepState(out Vector3 position, out Quaternion rotation, out Vector3 velocity, out Vector3 angularVelocity)
    {
        ref var d = ref Rigid!.Data;
        position = PhysicsConvert.ToNumerics(d.Position);
        rotation = PhysicsConvert.ToNumerics(d.Orientation);
        velocity = PhysicsConvert.ToNumerics(d.Velocity);
        angularVelocity = PhysicsConvert.ToNumerics(d.AngularVelocity);
    }

    /// <summary>Changes the velocities at once, as the solver's own impulses do (the body is awake: it pushes itself).</summary>
    internal void ApplySubstepImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        ref var d = ref Rigid!.Data;
        var j = PhysicsConvert.ToJ(impulse);
        var arm = PhysicsConvert.ToJ(worldPoint) - d.Position;
        d.Velocity += new JVector(j.X * d.InverseMassVector.X, j.Y * d.InverseMassVector.Y, j.Z * d.InverseMassVector.Z);
        d.AngularVelocity += JVector.Transform(JVector.Cross(arm, j), d.InverseInertiaWorld);
    }

    internal void ApplySubstepAngularImpulse(Vector3 angularImpulse)
    {
        ref var d = ref Rigid!.Data;
        var j = PhysicsConvert.ToJ(angularImpulse);
        d.AngularVelocity += JVector.Transform(j, d.InverseInertiaWorld);
    }

    protected internal override void OnDisabled()
    {
        // a body that comes back later starts from its transform again
        if (Rigid != null)
        {
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
        }
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}", what);
    }
}
