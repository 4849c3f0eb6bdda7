namespace Zorvanta.Platform.Engine;

/// <summary>Runs the components' life cycle and keeps the lists of who takes which per-frame hook.</summary>
public sealed class Lifecycle
{
    private readonly World _world;
    internal readonly CallList Frame = new();
    internal readonly CallList Step = new();
    internal readonly CallList Late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _componentScratch = new();
    private readonly List<SceneObject> _childScratch = new();

    internal Lifecycle(World world) => _world = world;

    /// <summary>False while a scene file is being built: its components come to life together afterwards.</summary>
    internal bool IsLive { get; set; } = true;

    /// <summary>Raised after a component has run its enabled hook; platform systems register it there.</summary>
    public event Action<Component>? ComponentEnabled;

    /// <summary>Raised after a component has run its disabled hook.</summary>
    public event Action<Component>? ComponentDisabled;

    internal Component Construct(Type type, SceneObject owner)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Object = owner;
        c.TypeInfo = ComponentTypeInfo.Of(type);
        return c;
    }

    /// <summary>Brings a component on an active object to life: created (first time), then enabled if its switch is on.</summary>
    internal void Bring(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.WasCreated)
        {
            c.WasCreated = true;
            Call(c, static x => x.OnCreated(), "created");
        }
        if (c.IsEnabled && !c.IsLive && !c.IsDestroyed && c.Object.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        c.IsLive = true;
        var info = c.TypeInfo;
        if (info.HasFrame) c.FrameSlot = Frame.Add(c);
        if (info.HasPhysicsStep) c.StepSlot = Step.Add(c);
        if (info.HasLateFrame) c.LateSlot = Late.Add(c);
        if (!c.WasStarted && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
        Call(c, static x => x.OnEnabled(), "enabled");
        if (c.IsLive) ComponentEnabled?.Invoke(c);
    }

    private void Disable(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        Frame.RemoveAt(c.FrameSlot); c.FrameSlot = -1;
        Step.RemoveAt(c.StepSlot); c.StepSlot = -1;
        Late.RemoveAt(c.LateSlot); c.LateSlot = -1;
        _world.Routines.StopAll(c);
        Call(c, static x => x.OnDisabled(), "disabled");
        ComponentDisabled?.Invoke(c);
    }

    internal void EnabledFlagChanged(Component c)
    {
        if (!IsLive || !c.WasCreated) return;
        if (c.IsEnabled && c.Object.ActiveInHierarchy) Enable(c);
        else if (!c.IsEnabled) Disable(c);
    }

    /// <summary>An object's activity in the hierarchy changed: tell its components and those of its active children.</summary>
    internal void HierarchyActivityChanged(SceneObject root, bool active)
    {
        if (!IsLive) return;
        Walk(root, active);
    }

    private void Walk(SceneObject o, bool active)
    {
        // Hooks may change the hierarchy, so the walk goes over copies. They sit on scratch
        // stacks: a nested walk (a hook activating something) pushes above ours and pops again.
        int firstComponent = _componentScratch.Count;
        int firstChild = _childScratch.Count;
        try
        {
            _componentScratch.AddRange(o.Components);
            int components = _componentScratch.Count;
            for (int i = firstComponent; i < components; i++)
            {
                if (active) Bring(_componentScratch[i]);
                else Disable(_componentScratch[i]);
            }
            _childScratch.AddRange(o.Children);
            int children = _childScratch.Count;
            for (int i = firstChild; i < children; i++)
            {
                var child = _childScratch[i];
                if (child.ActiveSelf) Walk(child, active);
            }
        }
        finally
        {
            _childScratch.RemoveRange(firstChild, _childScratch.Count - firstChild);
            _componentScratch.RemoveRange(firstComponent, _componentScratch.Count - firstComponent);
        }
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c.WasCreated) Call(c, static x => x.OnDestroyed(), "destroyed");
        c.IsDestroyed = true;
        _world.Routines.StopAll(c);
        _world.Scheduler.Cancel(c, null);
    }

    /// <summary>Runs the started hook of every enabled component that has not started yet.</summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // starting may enable further components; those start in this pass too
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.PendingStart = false;
            if (c.WasStarted || c.IsDestroyed || !c.IsLive) continue;
            c.WasStarted = true;
            Call(c, static x => x.OnStarted(), "started");
        }
        // components disabled before their start wait for their next enabling
        _pendingStart.RemoveAll(static c => !c.PendingStart);
    }

    internal void RunFrame()
    {
        int n = Frame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Frame[i];
            if (c == null || !c.WasStarted) continue;
            try { c.OnFrame(); }
            catch (Exception e) { _world.ReportError(e, c, "frame"); }
        }
    }

    internal void RunStep()
    {
        int n = Step.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Step[i];
            if (c == null || !c.WasStarted) continue;
            try { c.OnPhysicsStep(); }
            catch (Exception e) { _world.ReportError(e, c, "physics step"); }
        }
    }

    internal void RunLate()
    {
        int n = Late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Late[i];
            if (c == null || !c.WasStarted) continue;
            try { c.OnLateFrame(); }
            catch (Exception e) { _world.ReportError(e, c, "late frame"); }
        }
    }

    internal void CompactLists()
    {
        Frame.Compact(static (c, s) => c.FrameSlot = s);
        Step.Compact(static (c, s) => c.StepSlot = s);
        Late.Compact(static (c, s) => c.LateSlot = s);
    }

    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { _world.ReportError(e, c, what); }
    }
}
