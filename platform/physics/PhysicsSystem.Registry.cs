/*
 * Drains the queues of changed bodies and colliders into the Jitter2 world, bodies first, since a
 * collider can only join a body that already has its rigid body. A collider with a live body on
 * its object or an ancestor adds its shapes there; otherwise it gets a static body of its own.
 * Changed colliders are detached and attached afresh rather than edited in place. Mass is worked
 * out once per body after the colliders have settled. ApplySettings and CheckCenterOfMass carry
 * later field changes across by comparing them with the values last applied.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

// Bringing bodies and colliders into the Jitter2 world and out of it.
public sealed partial class PhysicsSystem
{
    /// <summary>Takes the queued registrations; runs before each step and before queries.</summary>
    internal void Sync()
    {
        // While the world is stepping nothing is taken; the flag stays set, so the next call
        // outside the step picks the queues up.
        if (!_dirty || _inStep) return;
        _dirty = false;

        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            var b = _queuedBodies[i];
            b.Queued = false;
            bool live = b.IsActiveAndEnabled && !b.IsDestroyed;
            if (live && b.Rigid == null) AddBody(b);
            else if (!live && b.Rigid != null) RemoveBody(b);
            // colliders below it may now belong to it, or no longer
            if (!b.Object.IsDestroyed)
                foreach (var c in b.Object.GetComponentsInChildren<Collider>(includeInactive: false)) QueueCollider(c);
        }
        _queuedBodies.Clear();

        // The body pass above may have queued more colliders, and they are handled here in the
        // same call.
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            // Detach does nothing for a collider that isn't attached, so new, changed and disabled
            // colliders all take this path.
            Detach(c);
            if (c.IsActiveAndEnabled && !c.IsDestroyed) Attach(c);
        }
        _queuedColliders.Clear();
        _dirty = false;

        // Shapes come and go with the mass preserved, so a body that gained or lost several
        // colliders is recomputed only once, here.
        foreach (var b in _bodies)
            if (b.ShapesDirty) UpdateMass(b);
    }

    private void AddBody(PhysicsBody b)
    {
        var rb = _jitter.CreateRigidBody();
        rb.Tag = b;
        // Jitter2's own damping is off because ApplyForcesAndDrag applies drag itself.
        rb.Damping = (0f, 0f);
        b.Rigid = rb;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        _bodyByObject[b.Object] = b;
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        b.AppliedCenterOfMass = b.centerOfMass;
        // The rigid body's position is the centre of mass, not the transform's origin: a body at
        // (5,0,0), unrotated, with its centre at (0,1,0) is placed at (5,1,0).
        rb.Position = PhysicsConvert.ToJ(position + Vector3.Transform(b.centerOfMass, rotation));
        rb.Orientation = PhysicsConvert.ToJ(rotation);
        b.SetPose(position, rotation, keepPrevious: false);
        // NaN is unequal to every number, so the mass counts as not yet applied.
        b.AppliedMass = float.NaN;
        ApplySettings(b, all: true);
        b.TakeStoredVelocities(out var v, out var w);
        // The motion type is known only after ApplySettings; stored velocities are given to
        // dynamic bodies alone.
        if (rb.MotionType == MotionType.Dynamic)
        {
            if (v != Vector3.Zero) rb.Velocity = PhysicsConvert.ToJ(v);
            if (w != Vector3.Zero) rb.AngularVelocity = PhysicsConvert.ToJ(w);
        }
        // Marks the present transform as already taken, so the next step doesn't see it as a move
        // made by code.
        b.PoseStamp = Stamp(t);
    }

    private void RemoveBody(PhysicsBody b)
    {
        // Runs backwards because Detach removes the collider from this very list. It must come
        // before Rigid is cleared, as Detach needs it to remove the shapes; the requeued colliders
        // then look for another owner or become static.
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            Detach(c);
            QueueCollider(c);
        }
        _jitter.Remove(b.Rigid!);
        b.Rigid = null;
        // Another body on the same object may have taken over the entry, which then has to stay.
        if (_bodyByObject.TryGetValue(b.Object, out var mapped) && mapped == b) _bodyByObject.Remove(b.Object);
        int slot = b.Slot;
        // The last body fills the gap, so removal needs no shifting, but the order of the list
        // changes. Slot must match the index; it is set to -1 at the end so that this also works
        // when the body is itself the last.
        var last = _bodies[^1];
        _bodies[slot] = last;
        last.Slot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.Slot = -1;
    }

    private void Attach(Collider c)
    {
        if (c.Id == 0) c.Id = _nextColliderId++;
        var owner = FindOwner(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        ShapePlacement placement;
        // The placement is relative to the owner's centre of mass. With an unrotated body at
        // (10,0,0), its centre at (0.5,0,0) and the collider at (12,0,0), the translation is
        // (1.5,0,0). A static collider needs no offset, since its own rigid body takes the
        // transform's pose.
        if (owner != null)
        {
            var bt = owner.Transform;
            var inverse = Quaternion.Inverse(bt.Rotation);
            var rotation = Quaternion.Normalize(inverse * t.Rotation);
            var translation = Vector3.Transform(t.Position - bt.Position, inverse) - owner.AppliedCenterOfMass;
            placement = new ShapePlacement(translation, rotation, scale);
        }
        else
        {
            placement = new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale);
        }

        c.Owner = owner;
        _shapeScratch.Clear();
        try
        {
            c.CreateShapes(placement, _shapeScratch);
        }
        catch (Exception e)
        {
            // No rigid body has been touched yet, so the collider simply stays unattached until it
            // is queued again.
            c.Owner = null;
            _world.ReportError(e, c, "collider shape");
            return;
        }

        if (owner != null)
        {
            var rb = owner.Rigid!;
            foreach (var s in _shapeScratch) rb.AddShape(s, MassInertiaUpdateMode.Preserve);
            // The first collider to join decides friction and bounciness for the whole body; later
            // ones don't change them. Bounciness is held to 0..1, so 1.5 becomes 1.
            if (owner.Colliders.Count == 0)
            {
                rb.Friction = Math.Max(0f, c.friction);
                rb.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
            }
            owner.Colliders.Add(c);
            owner.ShapesDirty = true;
        }
        else if (_shapeScratch.Count > 0)
        {
            var rb = _jitter.CreateRigidBody();
            rb.Tag = c;
            // static and in place before its shapes enter the broad phase, which then never pairs
            // them with the other static pieces around
            rb.MotionType = MotionType.Static;
            rb.Position = PhysicsConvert.ToJ(t.Position);
            rb.Orientation = PhysicsConvert.ToJ(t.Rotation);
            foreach (var s in _shapeScratch) rb.AddShape(s, MassInertiaUpdateMode.Preserve);
            rb.Friction = Math.Max(0f, c.friction);
            rb.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
            c.StaticBody = rb;
            c.StaticSlot = _staticColliders.Count;
            _staticColliders.Add(c);
            c.PoseStamp = Stamp(t);
            // Static colliders on one transform share a list, and the transform is watched once,
            // when the first arrives. Detach ends the watch with the last.
            if (!_staticsByTransform.TryGetValue(t, out var onIt))
            {
                onIt = new List<Collider>(1);
                _staticsByTransform[t] = onIt;
                t.Watch(this);
            }
            onIt.Add(c);
        }

        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        c.BuiltScale = scale;
        c.Attached = true;
    }

    /// <summary>
    /// Undoes Attach for either kind of collider. Owner is read before it is cleared, because it
    /// tells whether the shapes sit on a body or on the collider's own static one.
    /// </summary>
    private void Detach(Collider c)
    {
        if (!c.Attached) return;
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.Owner != null)
        {
            var rb = c.Owner.Rigid;
            if (rb != null)
                foreach (var s in c.Shapes) rb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
        }
        else if (c.StaticBody != null)
        {
            _jitter.Remove(c.StaticBody);
            c.StaticBody = null;
            // Same swap with the last entry as in RemoveBody, keeping StaticSlot equal to the
            // index.
            int slot = c.StaticSlot;
            var last = _staticColliders[^1];
            _staticColliders[slot] = last;
            last.StaticSlot = slot;
            _staticColliders.RemoveAt(_staticColliders.Count - 1);
            c.StaticSlot = -1;
            var t = c.Transform;
            if (_staticsByTransform.TryGetValue(t, out var onIt) && onIt.Remove(c) && onIt.Count == 0)
            {
                _staticsByTransform.Remove(t);
                t.Unwatch(this);
            }
        }
        c.Shapes.Clear();
        c.Owner = null;
        c.Attached = false;
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest live body. A body
    /// without a rigid body is passed over, and null makes the collider static.
    /// </summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var b = o.GetComponent<PhysicsBody>();
            if (b != null && b.Rigid != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private void UpdateMass(PhysicsBody b)
    {
        var rb = b.Rigid!;
        // A mass that isn't finite becomes 1, and zero or negative ones become 0.0001, so dividing
        // by the mass stays possible.
        float mass = float.IsFinite(b.mass) ? Math.Max(b.mass, 1e-4f) : 1f;
        try
        {
            rb.SetMassInertia(mass);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // flat or empty compounds: a solid unit box's inertia will do
            var inertia = Jitter2.LinearMath.JSymmetricMatrix.Multiply(Jitter2.LinearMath.JSymmetricMatrix.Identity, mass / 6f);
            rb.SetMassInertia(inertia, mass, false);
        }
        b.AppliedMass = b.mass;
        b.ShapesDirty = false;
    }

    /// <summary>Hands field changes to the Jitter2 body.</summary>
    private void ApplySettings(PhysicsBody b, bool all)
    {
        var rb = b.Rigid!;
        // With all set, as AddBody does, everything is written; otherwise only what differs from
        // the last applied value.
        if (all || b.ShapesDirty || b.mass != b.AppliedMass) UpdateMass(b);
        if (all || b.isKinematic != b.AppliedKinematic)
        {
            rb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.AppliedKinematic = b.isKinematic;
        }
        if (all || b.useGravity != b.AppliedGravity)
        {
            rb.AffectedByGravity = b.useGravity;
            b.AppliedGravity = b.useGravity;
            if (b.useGravity) rb.SetActivationState(true);
        }
        if (all || b.constraints != b.AppliedConstraints)
        {
            rb.AllowedMotion = ToMotionAxes(b.constraints);
            b.AppliedConstraints = b.constraints;
        }
        if (all || b.canSleep != b.AppliedCanSleep)
        {
            // Reads the threshold of a newly created body before the next line may overwrite it,
            // so sleeping can be restored later.
            if (all) _defaultSleep = rb.DeactivationThreshold;
            rb.DeactivationThreshold = b.canSleep ? _defaultSleep : (0f, 0f);
            if (!b.canSleep) rb.SetActivationState(true);
            b.AppliedCanSleep = b.canSleep;
        }
        if (all || b.continuousCollision != b.AppliedCcd)
        {
            rb.EnableCcd = b.continuousCollision;
            b.AppliedCcd = b.continuousCollision;
        }
    }

    /// <summary>Shapes are placed around the centre of mass: a moved centre rebuilds them.</summary>
    private (float, float) _defaultSleep = (0.1f, 0.1f);

    /// <summary>
    /// Runs at the start of Simulate, before Sync, so that the colliders queued here are rebuilt
    /// around the new centre in the same step. The rigid body moves while the transform stays put.
    /// </summary>
    private void CheckCenterOfMass(PhysicsBody b)
    {
        if (b.centerOfMass == b.AppliedCenterOfMass) return;
        var t = b.Transform;
        b.AppliedCenterOfMass = b.centerOfMass;
        b.Rigid!.Position = PhysicsConvert.ToJ(t.Position + Vector3.Transform(b.centerOfMass, t.Rotation));
        foreach (var c in b.Colliders) QueueCollider(c);
    }

    /// <summary>
    /// Starts with all axes free and clears one for each freeze flag, so no flags leaves every
    /// motion allowed.
    /// </summary>
    private static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Changes whenever the transform, one of its parents or its place in the hierarchy changes.</summary>
    internal static int Stamp(Transform t) => t.WorldVersion;
}
