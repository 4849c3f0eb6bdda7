using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zorvanta.Platform.Engine;
using JWorld = Jitter2.World;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// The physics of one world, over Jitter2: bodies, colliders, triggers, contacts and ray casts. One
/// Jitter2 step (with sub-steps) per fixed step of 0.02 s, single-threaded and deterministic.
/// </summary>
/// <remarks>
/// Components register through the life cycle's enabled and disabled events; the physics world
/// takes the changes at the start of the next step, or at the next query. Triggers are shapes that
/// the broad phase keeps out of the solver; their overlaps are tested exactly after each step.
/// </remarks>
public sealed partial class PhysicsSystem : IPhysicsSimulation, ITransformWatcher, IDisposable
{
    /// <summary>Solver sub-steps per fixed step; stiff suspension springs stay stable at 5 ms.</summary>
    public const int DefaultSubsteps = 4;

    private readonly Engine.World _world;
    private readonly JWorld _jitter;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _staticColliders = new();
    // static colliders by the transform they sit on, and the ones moved since the last step:
    // a step looks only at those, so still track pieces cost nothing
    private readonly Dictionary<Transform, List<Collider>> _staticsByTransform = new();
    private readonly HashSet<Transform> _movedStatics = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<PhysicsBody> _queuedBodies = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<ISubStepListener> _subStepListeners = new();
    private readonly JWorld.WorldStep _preSubStep;
    private int _nextColliderId = 1;
    private bool _inStep;
    private bool _dirty;

    private PhysicsSystem(Engine.World world)
    {
        _world = world;
        _jitter = new JWorld
        {
            SubstepCount = DefaultSubsteps,
            // sub-steps do more for stability than iterations, and cost less
            SolverIterations = (4, 2),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        _jitter.BroadPhaseFilter = new TriggerPairFilter(this);
        _jitter.DynamicTree.Filter = KeepsPair;
        _preSubStep = OnPreSubStep;
        _jitter.PreSubStep += _preSubStep;
        InitContacts();
        InitQueries();
        world.Lifecycle.ComponentEnabled += OnComponentChanged;
        world.Lifecycle.ComponentDisabled += OnComponentChanged;
    }

    /// <summary>The set-up step every world gets (see PlatformInstallers).</summary>
    public static void Install(Engine.World world)
    {
        var system = new PhysicsSystem(world);
        world.SetService(system);
        world.AddSimulation(system);
        world.SetService<IDrawPoseSource>(system);
    }

    public static PhysicsSystem Of(Engine.World world) => world.Service<PhysicsSystem>();

    // Two static pieces never touch nor report to each other. Left paired, a level's road and rails
    // fill the broad phase's table at load, and as the pairs are let go it shrinks into a fresh
    // array during play.
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b)) return false;
        return !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });
    }

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToNumerics(_jitter.Gravity);
        set => _jitter.Gravity = PhysicsConvert.ToJ(value);
    }

    public int SubstepCount
    {
        get => _jitter.SubstepCount;
        set => _jitter.SubstepCount = value;
    }

    /// <summary>Bodies now in the physics world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders without a body, each on its own static Jitter2 body.</summary>
    public int StaticColliderCount => _staticColliders.Count;

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal JWorld Jitter => _jitter;

    /// <summary>Pairs of shapes whose boxes overlap, the broad phase's table: for tests and benchmarks.</summary>
    public int BroadPhasePairs => _jitter.DynamicTree.HashSetInfo.Count;

    internal void AddSubStepListener(ISubStepListener listener)
    {
        if (!_subStepListeners.Contains(listener)) _subStepListeners.Add(listener);
    }

    internal void RemoveSubStepListener(ISubStepListener listener) => _subStepListeners.Remove(listener);

    private void OnComponentChanged(Component c)
    {
        if (c is Collider collider) QueueCollider(collider);
        else if (c is PhysicsBody body) QueueBody(body);
    }

    internal void Requeue(Collider collider) => QueueCollider(collider);

    private void QueueCollider(Collider c)
    {
        _dirty = true;
        if (c.Queued) return;
        c.Queued = true;
        _queuedColliders.Add(c);
    }

    private void QueueBody(PhysicsBody b)
    {
        _dirty = true;
        if (b.Queued) return;
        b.Queued = true;
        _queuedBodies.Add(b);
    }

    public void Dispose()
    {
        _world.Lifecycle.ComponentEnabled -= OnComponentChanged;
        _world.Lifecycle.ComponentDisabled -= OnComponentChanged;
        _jitter.PreSubStep -= _preSubStep;
        _jitter.Dispose();
    }
}
