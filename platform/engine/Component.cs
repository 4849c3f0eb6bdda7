using System.Collections;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks a type overrides, and only
/// those: a component without a per-frame hook costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public GameTime Time => Object.World.Time;
    public string Name => Object.Name;

    internal bool WasCreated { get; set; }
    internal bool WasStarted { get; set; }
    internal bool IsLive { get; set; }           // enabled hook ran and disabled hook did not follow yet
    internal int FrameSlot { get; set; } = -1;
    internal int StepSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    internal bool PendingStart { get; set; }
    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own switch; the engine calls the enabled and disabled hooks on changes.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || Object == null) return;
            World.Lifecycle.EnabledFlagChanged(this);
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => IsLive;

    // life cycle
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // shortcuts
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // timed routines

    /// <summary>Starts a routine: its first step runs at once, up to its first wait.</summary>
    public TimedRoutine StartRoutine(IEnumerator body) => World.Routines.Start(this, body, null);

    /// <summary>Starts the routine returned by this component's operation of that name.</summary>
    public TimedRoutine? StartRoutine(string operation) => StartRoutine(operation, null, false);

    /// <summary>Starts the routine returned by this component's one-argument operation of that name.</summary>
    public TimedRoutine? StartRoutine(string operation, object? argument) => StartRoutine(operation, argument, true);

    private TimedRoutine? StartRoutine(string operation, object? argument, bool hasArgument)
    {
        var body = OperationInvoker.CreateRoutine(this, operation, argument, hasArgument);
        return World.Routines.Start(this, body, operation);
    }

    public void StopRoutine(TimedRoutine? routine) => World.Routines.Stop(this, routine);

    /// <summary>Stops every routine of this component that was started by that name.</summary>
    public void StopRoutine(string operation) => World.Routines.Stop(this, operation);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // scheduled calls (scaled time)

    public void Schedule(string operation, float delay) => World.Scheduler.Add(this, operation, delay, 0f);

    public void ScheduleRepeating(string operation, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "a repeating call needs a positive rate");
        World.Scheduler.Add(this, operation, delay, rate);
    }

    public void CancelScheduled(string operation) => World.Scheduler.Cancel(this, operation);

    public void CancelAllScheduled() => World.Scheduler.Cancel(this, null);

    public bool IsScheduled(string operation) => World.Scheduler.IsScheduled(this, operation);

    public override string ToString() => $"{GetType().Name} on {(Object == null ? "?" : Object.Path)}";
}
