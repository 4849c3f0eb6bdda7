using System.Numerics;
using Jitter2.Collision;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

// Ray casts against the colliders of the world.
public sealed partial class PhysicsSystem
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private int _rayMask;
    private QueryTriggers _rayTriggers;
    private PhysicsBody? _rayIgnore;

    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;

    private void InitQueries()
    {
        _rayPre = RayFilter;
        _sweepPre = RayFilter;
        // as in most engines, what the sphere already overlaps where it starts is not a hit
        _sweepPost = static result => result.Lambda > 0f;
    }

    /// <summary>
    /// The nearest collider along a ray. The direction need not be normalised; layerMask selects
    /// the objects' layers; triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore: null);

    /// <summary>True when anything is hit; see the overload with a hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore: null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers, PhysicsBody? ignore)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, ignore, out var dir, out float max)) return false;
        bool found = _jitter.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), max, _rayPre, null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        var n = PhysicsConvert.ToNumerics(normal);
        float nl = n.Length();
        if (nl > 1e-9f) n /= nl;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, shape.Owner);
        return true;
    }

    /// <summary>
    /// The first collider a sphere meets when swept along a direction; colliders it already
    /// overlaps at the origin are passed through. The hit's point is where the sphere touches,
    /// its distance how far the sphere's centre travelled, its normal the surface's.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers, ignore: null);

    /// <summary>As the other overload, passing through the colliders of one body (the caster's own).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers, PhysicsBody? ignore)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore);
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, ignore, out var dir, out float max)) return false;
        var from = PhysicsConvert.ToJ(origin);
        var along = PhysicsConvert.ToJ(dir);
        bool found = _jitter.DynamicTree.SweepCastSphere(radius, from, along, max, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        var n = -PhysicsConvert.ToNumerics(normal);
        float nl = n.Length();
        n = nl > 1e-9f ? n / nl : -dir;
        hit = new RaycastHit(PhysicsConvert.ToNumerics(pointB), n, lambda, shape.Owner);
        return true;
    }

    /// <summary>Checks a query's numbers, brings the tree up to date and sets the filter's state.</summary>
    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, PhysicsBody? ignore, out Vector3 dir, out float max)
    {
        dir = default;
        max = 0f;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(length)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        Sync();
        dir = direction / length;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayIgnore = ignore;
        max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Owner;
        if (c.isTrigger && _rayTriggers == QueryTriggers.Ignore) return false;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        if (_rayIgnore != null && c.Owner == _rayIgnore) return false;
        return true;
    }
}
