using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

// Contacts and trigger overlaps of the last step, turned into enter, stay and exit callbacks.
public sealed partial class PhysicsSystem
{
    /// <summary>A solver contact counts as touching within this gap (speculative contacts start farther out).</summary>
    private const float TouchSlop = 0.02f;

    /// <summary>Once touching, a contact lets go only past this gap, so that resting contacts do not flicker.</summary>
    private const float ReleaseSlop = 0.1f;

    private sealed class PairRecord
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Step;          // last step it touched
        public long Seen;          // last step the solver held the pair, touching or about to
        public bool Entered;
        public bool Asleep;
        public Vector3 Approach;   // A's velocity relative to B before the contact acted
        public readonly List<ContactPoint> Points = new();
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, PairRecord Pair);

    private readonly Dictionary<long, PairRecord> _collisionPairs = new();
    private readonly Dictionary<long, PairRecord> _triggerPairs = new();
    private readonly Stack<PairRecord> _recordPool = new();
    private readonly List<(IColliderShape A, IColliderShape B)> _triggerCandidates = new();
    private readonly List<long> _removeKeys = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<Collision> _collisionPool = new();
    private int _collisionsInUse;
    private long _gatheredStep = -1;

    private void InitContacts() { }

    internal void NoteTriggerCandidate(IColliderShape a, IColliderShape b)
    {
        lock (_triggerCandidates) _triggerCandidates.Add((a, b));
    }

    private void BeginTriggerCandidates() => _triggerCandidates.Clear();

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private PairRecord Rent(Collider a, Collider b)
    {
        var r = _recordPool.Count > 0 ? _recordPool.Pop() : new PairRecord();
        r.A = a;
        r.B = b;
        r.Entered = false;
        r.Asleep = false;
        r.Step = -1;
        r.Seen = -1;
        r.Approach = Vector3.Zero;
        r.Points.Clear();
        return r;
    }

    private void Return(PairRecord r)
    {
        r.A = null!;
        r.B = null!;
        r.Points.Clear();
        _recordPool.Push(r);
    }

    /// <summary>Delivers the callbacks of the step just simulated.</summary>
    public void DispatchContacts()
    {
        if (_gatheredStep == StepCount) return;
        _gatheredStep = StepCount;
        _events.Clear();
        GatherCollisions();
        GatherTriggers();
        _collisionsInUse = 0;
        for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind is EventKind.CollisionExit or EventKind.TriggerExit) Return(e.Pair);
        }
        _events.Clear();
    }

    private void GatherCollisions()
    {
        long now = StepCount;
        var active = _jitter.RawData.ActiveContacts;
        for (int i = 0; i < active.Length; i++) GatherContact(ref active[i], now, asleep: false);
        var inactive = _jitter.RawData.InactiveContacts;
        for (int i = 0; i < inactive.Length; i++) GatherContact(ref inactive[i], now, asleep: true);

        // exits first, so that a component sees the state of now
        _removeKeys.Clear();
        foreach (var (key, r) in _collisionPairs)
        {
            bool attached = r.A.Attached && r.B.Attached;
            if (r.Entered)
            {
                if (r.Step == now && attached) continue;
                _removeKeys.Add(key);
                _events.Add(new PendingEvent(EventKind.CollisionExit, r));
            }
            else if (r.Step != now && (r.Seen != now || !attached))
            {
                // a contact the solver saw coming that never touched
                _removeKeys.Add(key);
                Return(r);
            }
        }
        foreach (var key in _removeKeys) _collisionPairs.Remove(key);
        foreach (var (_, r) in _collisionPairs)
        {
            if (r.Step != now) continue;
            if (!r.Entered)
            {
                r.Entered = true;
                _events.Add(new PendingEvent(EventKind.CollisionEnter, r));
            }
            else if (!r.Asleep)
            {
                _events.Add(new PendingEvent(EventKind.CollisionStay, r));
            }
        }
    }

    private void GatherContact(ref ContactData cd, long now, bool asleep)
    {
        // slots valid now, or used by the solver in this step and dropped since (a stop by continuous collision)
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        if (used == 0) return;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        if (c1.isTrigger || c2.isTrigger || c1 == c2) return;

        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        // the record keeps points as the collider with the lower id sees them
        bool flip = c1.Id > c2.Id;
        long key = PairKey(c1.Id, c2.Id);
        _collisionPairs.TryGetValue(key, out var record);

        if (record == null)
        {
            record = Rent(flip ? c2 : c1, flip ? c1 : c2);
            record.Approach = VelocityOf(record.A, beforeStep: true) - VelocityOf(record.B, beforeStep: true);
            _collisionPairs.Add(key, record);
        }
        record.Seen = now;

        for (int slot = 0; slot < 4; slot++)
        {
            if ((used & (1u << slot)) == 0) continue;
            ref var c = ref Slot(ref cd, slot);
            var p1 = PhysicsConvert.ToNumerics(b1.Position + c.RelativePosition1);
            var p2 = PhysicsConvert.ToNumerics(b2.Position + c.RelativePosition2);
            var n = PhysicsConvert.ToNumerics(c.Normal);
            // the solver pushes body 2 along the normal: body 1's side sees it reversed
            var normalForA = flip ? n : -n;
            float penetration = Vector3.Dot(p1 - p2, n);
            bool touching = asleep || c.Impulse > 0f || penetration >= -(record.Entered ? ReleaseSlop : TouchSlop);
            if (!record.Entered)
            {
                // keep the hardest approach seen before the touch, for the entry's impact
                var approach = VelocityOf(record.A, beforeStep: true) - VelocityOf(record.B, beforeStep: true);
                if (Vector3.Dot(approach, normalForA) < Vector3.Dot(record.Approach, normalForA)) record.Approach = approach;
                // a speculative contact that stopped the bodies short of each other is a touch too
                float closingBefore = -Vector3.Dot(approach, normalForA);
                float closingAfter = -Vector3.Dot(VelocityOf(record.A, beforeStep: false) - VelocityOf(record.B, beforeStep: false), normalForA);
                if (closingBefore - closingAfter > 0.5f && -penetration < closingBefore * Engine.GameTime.FixedStep + TouchSlop) touching = true;
            }
            if (!touching) continue;
            if (record.Step != now)
            {
                record.Step = now;
                record.Points.Clear();
                record.Asleep = asleep;
            }
            else if (!asleep)
            {
                record.Asleep = false;
            }
            if (record.Points.Count < 16) record.Points.Add(new ContactPoint((p1 + p2) * 0.5f, normalForA, -penetration));
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int slot)
    {
        if (slot == 0) return ref cd.Contact0;
        if (slot == 1) return ref cd.Contact1;
        if (slot == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private void GatherTriggers()
    {
        long now = StepCount;
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            var (sa, sb) = _triggerCandidates[i];
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (!ca.Attached || !cb.Attached || ca == cb) continue;
            if (!ca.isTrigger && !cb.isTrigger) continue;
            long key = PairKey(ca.Id, cb.Id);
            if (_triggerPairs.TryGetValue(key, out var existing) && existing.Step == now) continue;
            if (!Overlaps((RigidBodyShape)sa, (RigidBodyShape)sb)) continue;
            if (existing == null)
            {
                // the trigger goes first, so each side is told about the other
                bool aIsTrigger = ca.isTrigger;
                existing = Rent(aIsTrigger ? ca : cb, aIsTrigger ? cb : ca);
                _triggerPairs.Add(key, existing);
            }
            existing.Step = now;
        }

        _removeKeys.Clear();
        foreach (var (key, r) in _triggerPairs)
        {
            if (r.Step != now || !r.A.Attached || !r.B.Attached || (!r.A.isTrigger && !r.B.isTrigger))
            {
                _removeKeys.Add(key);
                _events.Add(new PendingEvent(EventKind.TriggerExit, r));
            }
        }
        foreach (var key in _removeKeys) _triggerPairs.Remove(key);
        foreach (var (_, r) in _triggerPairs)
        {
            if (!r.Entered)
            {
                r.Entered = true;
                _events.Add(new PendingEvent(EventKind.TriggerEnter, r));
            }
            else
            {
                _events.Add(new PendingEvent(EventKind.TriggerStay, r));
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        JQuaternion oa = da.Orientation, ob = db.Orientation;
        JVector pa = da.Position, pb = db.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void Deliver(in PendingEvent e)
    {
        var r = e.Pair;
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
            case EventKind.TriggerExit:
            {
                var hook = e.Kind == EventKind.TriggerEnter ? ContactHooks.TriggerEnter
                    : e.Kind == EventKind.TriggerStay ? ContactHooks.TriggerStay : ContactHooks.TriggerExit;
                DeliverTrigger(r.A, r.B, hook);
                DeliverTrigger(r.B, r.A, hook);
                break;
            }
            default:
            {
                var hook = e.Kind == EventKind.CollisionEnter ? ContactHooks.CollisionEnter
                    : e.Kind == EventKind.CollisionStay ? ContactHooks.CollisionStay : ContactHooks.CollisionExit;
                bool entering = e.Kind == EventKind.CollisionEnter;
                DeliverCollision(r, forA: true, hook, entering);
                DeliverCollision(r, forA: false, hook, entering);
                break;
            }
        }
    }

    private void DeliverTrigger(Collider self, Collider other, ContactHooks hook)
    {
        if (self.IsDestroyed) return;
        var obj = self.Object;
        Send(obj, hook, other, null);
        var bodyObj = self.Owner?.Object;
        if (bodyObj != null && bodyObj != obj) Send(bodyObj, hook, other, null);
    }

    private void DeliverCollision(PairRecord r, bool forA, ContactHooks hook, bool entering)
    {
        var self = forA ? r.A : r.B;
        var other = forA ? r.B : r.A;
        if (self.IsDestroyed) return;
        var obj = self.Object;
        var bodyObj = self.Owner?.Object;
        bool own = (ContactHookTable.Of(obj) & hook) != 0;
        bool viaBody = bodyObj != null && bodyObj != obj && (ContactHookTable.Of(bodyObj) & hook) != 0;
        if (!own && !viaBody) return;

        var c = RentCollision();
        c.Collider = other;
        c.ThisCollider = self;
        c.Contacts.Clear();
        foreach (var p in r.Points) c.Contacts.Add(forA ? p : p with { Normal = -p.Normal });
        var relative = entering ? r.Approach : VelocityOf(r.A, beforeStep: false) - VelocityOf(r.B, beforeStep: false);
        c.RelativeVelocity = forA ? relative : -relative;
        if (own) Send(obj, hook, null, c);
        if (viaBody) Send(bodyObj!, hook, null, c);
    }

    private static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        var b = c.Owner;
        if (b == null || b.Rigid == null) return Vector3.Zero;
        return beforeStep ? b.VelocityBeforeStep : PhysicsConvert.ToNumerics(b.Rigid.Data.Velocity);
    }

    private Collision RentCollision()
    {
        if (_collisionsInUse == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsInUse++];
    }

    private void Send(SceneObject obj, ContactHooks hook, Collider? other, Collision? collision)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ContactComponent comp || !comp.IsActiveAndEnabled || (ContactHookTable.Of(comp.GetType()) & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case ContactHooks.TriggerEnter: comp.OnTriggerEnter(other!); break;
                    case ContactHooks.TriggerStay: comp.OnTriggerStay(other!); break;
                    case ContactHooks.TriggerExit: comp.OnTriggerExit(other!); break;
                    case ContactHooks.CollisionEnter: comp.OnCollisionEnter(collision!); break;
                    case ContactHooks.CollisionStay: comp.OnCollisionStay(collision!); break;
                    case ContactHooks.CollisionExit: comp.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportError(e, comp, HookName(hook));
            }
        }
    }

    private static string HookName(ContactHooks hook) => hook switch
    {
        ContactHooks.TriggerEnter => "trigger enter",
        ContactHooks.TriggerStay => "trigger stay",
        ContactHooks.TriggerExit => "trigger exit",
        ContactHooks.CollisionEnter => "collision enter",
        ContactHooks.CollisionStay => "collision stay",
        _ => "collision exit",
    };
}
