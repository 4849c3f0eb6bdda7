/*
 * Runs one fixed step of the world. Simulate first drains the queues through Sync, then brings
 * each body's settings, transform moves and gathered forces into Jitter2, and lets static
 * colliders follow their transforms. After the solver has run, WriteBack copies the results to the
 * scene. PoseStamp ties the two directions together: it holds the transform version last seen, so
 * a different version means other code has moved the object.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

// One fixed step: take what code changed, push, solve, write the poses back.
public sealed partial class PhysicsSystem
{
    /// <summary>A kinematic body that jumps farther than this in one step is teleported, not swept.</summary>
    private const float KinematicTeleportDistance = 4f;
    /// <summary>
    /// In radians: a turn of more than 60 degrees in one step is a teleport too.
    /// </summary>
    private const float KinematicTeleportAngle = MathF.PI / 3f;

    public void Simulate(float step)
    {
        // Has to precede Sync, since a moved centre queues colliders; the next line raises the
        // flag if anything is waiting.
        foreach (var b in _bodies) CheckCenterOfMass(b);
        _dirty |= _queuedBodies.Count > 0 || _queuedColliders.Count > 0;
        Sync();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            ApplySettings(b, all: false);
            if (b.isKinematic) FollowTransform(b, step);
            else TakeCodeMoves(b);
            ApplyForcesAndDrag(b, step);
        }
        FollowMovedStatics();
        BeginTriggerCandidates();

        // Keeps Sync from changing the world while it is being solved. The finally block lowers
        // the flag even if the step throws; otherwise no registration would be taken again.
        _inStep = true;
        _substep = 0;
        try
        {
            _jitter.Step(step, multiThread: false);
        }
        finally
        {
            _inStep = false;
        }
        StepCount++;

        for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
        for (int i = 0; i < _subStepListeners.Count; i++) _subStepListeners[i].OnPhysicsStepDone();
    }

    /// <summary>
    /// Index of the next substep, counted from zero again in each Simulate.
    /// </summary>
    private int _substep;

    private void OnPreSubStep(TimeStep timeStep)
    {
        float dt = timeStep.SubstepDt;
        int index = _substep++;
        for (int i = 0; i < _subStepListeners.Count; i++) _subStepListeners[i].OnPhysicsSubStep(dt, index);
    }

    /// <summary>A dynamic body whose transform code has set since the last step goes there.</summary>
    private void TakeCodeMoves(PhysicsBody b)
    {
        var t = b.Transform;
        int stamp = Stamp(t);
        // WriteBack and AddBody store the version after their own work, so only a later change
        // gets past this line.
        if (stamp == b.PoseStamp) return;
        b.PoseStamp = stamp;
        var rb = b.Rigid!;
        var position = t.Position;
        var rotation = t.Rotation;
        rb.Position = PhysicsConvert.ToJ(position + Vector3.Transform(b.AppliedCenterOfMass, rotation));
        rb.Orientation = PhysicsConvert.ToJ(rotation);
        // a nudge keeps the drawn motion smooth; a jump is not smeared across the screen
        bool nudge = Vector3.Distance(position, b.CurrentPosition) < 1f && MathF.Abs(Quaternion.Dot(rotation, b.CurrentRotation)) > 0.996f;
        if (nudge) b.ReplaceCurrent(position, rotation);
        else b.SetPose(position, rotation, keepPrevious: false);
    }

    /// <summary>A kinematic body moves to where its transform is, with the velocity that takes it there.</summary>
    private void FollowTransform(PhysicsBody b, float step)
    {
        var rb = b.Rigid!;
        var t = b.Transform;
        var rotation = t.Rotation;
        // Both ends of the move are centres of mass, as the rigid body's position is one.
        var target = t.Position + Vector3.Transform(b.AppliedCenterOfMass, rotation);
        ref var d = ref rb.Data;
        var from = PhysicsConvert.ToNumerics(d.Position);
        var fromRotation = PhysicsConvert.ToNumerics(d.Orientation);
        var delta = target - from;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(fromRotation));
        // Of the two quaternions for this turn, the one with W >= 0 goes the short way round, at
        // most half a turn.
        if (turn.W < 0) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        b.PoseStamp = Stamp(t);

        if (delta.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            rb.Position = PhysicsConvert.ToJ(target);
            rb.Orientation = PhysicsConvert.ToJ(rotation);
            // A jump must not leave a speed behind that would carry the body past its new place.
            if (d.Velocity.LengthSquared() > 0) rb.Velocity = JVector.Zero;
            if (d.AngularVelocity.LengthSquared() > 0) rb.AngularVelocity = JVector.Zero;
            b.SetPose(t.Position, rotation, keepPrevious: false);
            return;
        }

        // Moving 0.1 in a step of 0.02 gives a velocity of 5, which the solver uses up in exactly
        // that step.
        var velocity = delta / step;
        var angular = Vector3.Zero;
        // For a tiny angle the axis can't be found reliably, so the body doesn't turn.
        if (angle > 1e-6f)
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            float len = axis.Length();
            if (len > 1e-9f) angular = axis / len * (angle / step);
        }
        if (velocity != PhysicsConvert.ToNumerics(d.Velocity)) rb.Velocity = PhysicsConvert.ToJ(velocity);
        if (angular != PhysicsConvert.ToNumerics(d.AngularVelocity)) rb.AngularVelocity = PhysicsConvert.ToJ(angular);
    }

    private void ApplyForcesAndDrag(PhysicsBody b, float step)
    {
        var rb = b.Rigid!;
        // Forces gathered for a body that isn't dynamic are dropped, not kept until it becomes
        // dynamic.
        if (rb.MotionType != MotionType.Dynamic)
        {
            ClearPending(b);
            b.VelocityBeforeStep = PhysicsConvert.ToNumerics(rb.Data.Velocity);
            return;
        }
        ref var d = ref rb.Data;
        if (b.HasPending)
        {
            float invMass = 1f / Math.Max(rb.Mass, 1e-6f);
            // Forces and accelerations are scaled by the step, velocity changes are not. A force
            // of 10 on mass 2 plus an acceleration of 1 over 0.02 gives (5 + 1) * 0.02 = 0.12.
            var dv = b.PendingVelocityChange + (b.PendingForce * invMass + b.PendingAcceleration) * step;
            if (dv != Vector3.Zero)
            {
                // Multiplied by the mass because applying an impulse divides by it again.
                var impulse = PhysicsConvert.ToJ(dv * rb.Mass);
                rb.ApplyImpulse(impulse, wakeup: true);
            }
            var angularImpulse = PhysicsConvert.ToJ(b.PendingTorque * step);
            var dw = JVector.Transform(angularImpulse, d.InverseInertiaWorld) + PhysicsConvert.ToJ(b.PendingAngularVelocityChange);
            if (dw.LengthSquared() > 0)
            {
                // The angular velocity is written straight into the body's data, which doesn't
                // wake it, so it is woken first.
                if (!rb.IsActive) rb.SetActivationState(true);
                d.AngularVelocity += dw;
            }
            ClearPending(b);
        }
        if (rb.IsActive)
        {
            // Dividing by 1 + drag * step slows but never reverses the motion, however large the
            // drag. With drag 2 and step 0.02 about 96% of the speed is left.
            if (b.drag > 0) d.Velocity *= 1f / (1f + b.drag * step);
            if (b.angularDrag > 0) d.AngularVelocity *= 1f / (1f + b.angularDrag * step);
        }
        // Taken after forces and drag but before the solver changes it through contacts.
        b.VelocityBeforeStep = PhysicsConvert.ToNumerics(d.Velocity);
    }

    private static void ClearPending(PhysicsBody b)
    {
        if (!b.HasPending) return;
        b.PendingForce = b.PendingTorque = b.PendingAcceleration = Vector3.Zero;
        b.PendingVelocityChange = b.PendingAngularVelocityChange = Vector3.Zero;
        b.HasPending = false;
    }

    /// <summary>
    /// Only notes the transform; the static bodies are moved in FollowMovedStatics, before the
    /// solver runs.
    /// </summary>
    void ITransformWatcher.TransformMoved(Transform transform) => _movedStatics.Add(transform);

    private void FollowMovedStatics()
    {
        if (_movedStatics.Count == 0) return;
        foreach (var t in _movedStatics)
        {
            // The last static collider on this transform may have gone since the move was noted.
            if (!_staticsByTransform.TryGetValue(t, out var colliders)) continue;
            for (int i = 0; i < colliders.Count; i++) FollowStaticCollider(colliders[i]);
        }
        _movedStatics.Clear();
    }

    private void FollowStaticCollider(Collider c)
    {
        var t = c.Transform;
        int stamp = Stamp(t);
        // Equal when the collider was attached again after the move, as Attach already used the
        // new pose.
        if (stamp == c.PoseStamp) return;
        c.PoseStamp = stamp;
        // Scale is built into the shapes, so a new one can't be met by moving the body; the
        // collider waits for the next Sync to rebuild it.
        if (t.LossyScale != c.BuiltScale)
        {
            QueueCollider(c);
            return;
        }
        var rb = c.StaticBody!;
        rb.Position = PhysicsConvert.ToJ(t.Position);
        rb.Orientation = PhysicsConvert.ToJ(t.Rotation);
    }

    private void WriteBack(PhysicsBody b)
    {
        var rb = b.Rigid!;
        // Here the transform leads and the body follows, so the pose is read from the scene and
        // not written to it.
        if (rb.MotionType != MotionType.Dynamic)
        {
            b.SetPose(b.Transform.Position, b.Transform.Rotation, keepPrevious: true);
            return;
        }
        // A sleeping body hasn't moved, so its transform is left alone and only the drawn motion
        // is brought to rest.
        if (!rb.IsActive)
        {
            b.SetPose(b.CurrentPosition, b.CurrentRotation, keepPrevious: false);
            return;
        }
        ref var d = ref rb.Data;
        var rotation = Quaternion.Normalize(PhysicsConvert.ToNumerics(d.Orientation));
        // Takes off the centre offset added in AddBody, giving the transform's origin again.
        var position = PhysicsConvert.ToNumerics(d.Position) - Vector3.Transform(b.AppliedCenterOfMass, rotation);
        if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(PhysicsConvert.ToNumerics(d.Velocity)) || !IsFinite(PhysicsConvert.ToNumerics(d.AngularVelocity)))
        {
            // never hand an invalid pose to the scene: put the body back where it last was, at rest
            _world.Log.Write($"Physics body on '{b.Object.Path}' went out of range; put back at rest");
            rb.Position = PhysicsConvert.ToJ(b.CurrentPosition + Vector3.Transform(b.AppliedCenterOfMass, b.CurrentRotation));
            rb.Orientation = PhysicsConvert.ToJ(b.CurrentRotation);
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.SetPose(b.CurrentPosition, b.CurrentRotation, keepPrevious: false);
            return;
        }
        var t = b.Transform;
        t.Position = position;
        t.Rotation = rotation;
        // Must follow the two writes above, or the next TakeCodeMoves would mistake them for a
        // move by other code.
        b.PoseStamp = Stamp(t);
        b.SetPose(position, rotation, keepPrevious: true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
