using System.Numerics;
using System.Reflection;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// The engine: scene objects, their components, time, routines, scheduled calls, scenes and the
/// services the game relies on. One world is one run of the game.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly IClock _clock;
    private readonly double _clockStart;
    private double _lastClock;
    private double _stepAccumulator;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroy = new();
    // copies to walk over while hooks change what they were copied from (used as stacks)
    private readonly List<Component> _componentScratch = new();
    private readonly List<SceneObject> _objectScratch = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IPhysicsSimulation> _simulations = new();
    private readonly List<IRealTimeSystem> _realTimeSystems = new();
    private string? _pendingSceneLoad;
    private readonly bool _ownsLog;
    private int _sceneGeneration;

    public World(WorldOptions options)
    {
        _clock = options.Clock;
        _clockStart = _lastClock = _clock.Now;
        DataFolder = options.DataFolder ?? AppServices.DefaultDataFolder();
        Directory.CreateDirectory(DataFolder);
        _ownsLog = options.Log == null;
        Log = options.Log ?? new DebugLog(options.WriteLogFile ? Path.Combine(DataFolder, DebugLog.FileName) : null, options.EchoLog);
        Time = new GameTime();
        Input = new InputState();
        Screen = new Screen();
        Version = options.Version ?? "";
        // which build wrote a player's log, before anything the start may log
        if (Version.Length > 0) Log.Write($"Zorvanta {Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Objects = new ObjectRegistry();
        Preferences = new Preferences(Path.Combine(DataFolder, Preferences.FileName), Log, () => _clock.Now - _clockStart);
        App = new AppServices(this, options.Shell ?? new LoggingShell(Log));
        ComponentTypes = new ComponentRegistry(options.ComponentAssemblies);
        Values = new ValueConverters();
        Scenes = new SceneLibrary(options.ScenesFolder, this);
        if (options.ResetStatics) StaticResets.Run(ComponentTypes.Assemblies);
        foreach (var install in options.Installers) install(this);
    }

    public string DataFolder { get; }

    /// <summary>The version the world was given; "" when it was given none.</summary>
    public string Version { get; }

    public DebugLog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public ObjectRegistry Objects { get; }
    public Preferences Preferences { get; }
    public AppServices App { get; }
    public ComponentRegistry ComponentTypes { get; }
    public ValueConverters Values { get; }
    public SceneLibrary Scenes { get; }

    /// <summary>Name of the scene now loaded ("" before the first load).</summary>
    public string CurrentSceneName { get; private set; } = "";

    /// <summary>Build index of the scene now loaded (-1 before the first load).</summary>
    public int CurrentSceneIndex { get; private set; } = -1;

    /// <summary>Bumped by every scene load.</summary>
    public int SceneGeneration => _sceneGeneration;

    /// <summary>Raised after a scene has been loaded and its components brought to life.</summary>
    public event Action<string>? SceneLoaded;

    // services shared by the platform's systems (physics, rendering, audio ...)

    public T Service<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} in this world");

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>A simulation stepped once per fixed step, after the per-step components.</summary>
    public void AddSimulation(IPhysicsSimulation simulation) => _simulations.Add(simulation);

    /// <summary>A system moved on by every frame's unscaled time, right after the input is latched.</summary>
    public void AddRealTimeSystem(IRealTimeSystem system) => _realTimeSystems.Add(system);

    // objects

    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name, active) { SceneGeneration = _sceneGeneration };
        if (parent == null) Objects.AddRoot(o);
        else parent.AttachChildWithoutEvents(o);
        return o;
    }

    /// <summary>Makes a new object from a template, placed at a position and rotation; its components come to life at once.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = SceneLoader.BuildTemplate(this, template, parent, position, rotation);
        return o;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    public Template Template(string name) => Scenes.Template(name);

    /// <summary>Destroys the object at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyRequested) return;
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.TimeSinceStart + delay));
            return;
        }
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// Keeps an object across scene loads. One inside another is first moved out to the top, so
    /// that it alone survives and not the scene objects around it (a progress store that comes
    /// with a scene's shared services).
    /// </summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null && !obj.Parent.SurvivesSceneLoads) obj.SetParent(null);
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    /// <summary>The first object with that name, active or not, searched depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in Objects.All())
            if (!o.IsDestroyed && string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        return null;
    }

    /// <summary>The first active object carrying that tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Objects.All())
            if (!o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Objects.All())
            if (!o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>The first component of that type on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Objects.All())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects.All())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    // scenes

    /// <summary>Asks for a scene by name; it replaces the current scene at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Has(name))
        {
            Log.Write($"Scene '{name}' couldn't be loaded: it is not one of the game's scenes");
            return;
        }
        _pendingSceneLoad = name;
    }

    /// <summary>Asks for a scene by its build index.</summary>
    public void LoadScene(int index)
    {
        var name = Scenes.NameAt(index);
        if (name == null)
        {
            Log.Write($"Scene #{index} couldn't be loaded: no scene has that index");
            return;
        }
        _pendingSceneLoad = name;
    }

    public bool IsSceneLoadPending => _pendingSceneLoad != null;

    /// <summary>
    /// Loads a scene at once; for the start of the run and for tests. The new scene is read and
    /// built before the old one goes, so a file that can't be loaded throws a
    /// <see cref="SceneFileException"/> and leaves the current scene as it was.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        _pendingSceneLoad = null;
        var leaving = new List<SceneObject>();
        foreach (var root in Objects.Roots)
            if (!root.SurvivesSceneLoads) leaving.Add(root);
        var scene = SceneLoader.BuildScene(this, Scenes.Scene(name));
        foreach (var root in leaving)
            if (!root.SurvivesSceneLoads) DestroyNow(root);
        Lifecycle.CompactLists();
        _sceneGeneration++;
        CurrentSceneName = name;
        CurrentSceneIndex = Scenes.IndexOf(name);
        Time.TimeSinceSceneLoad = 0;
        scene.BringToLife(_sceneGeneration);
        SceneLoaded?.Invoke(name);
    }

    // a scene asked for during play that can't be loaded is logged, and play goes on where it was
    private void LoadPendingScene(string name)
    {
        try { LoadSceneNow(name); }
        catch (SceneFileException e)
        {
            Log.Write($"Scene '{name}' couldn't be loaded, staying in '{CurrentSceneName}': {e.Message}");
            LastError = e;
        }
    }

    // the frame

    /// <summary>
    /// One frame, in a fixed order: input and the clocks of the systems on real time, the physics
    /// steps due (per-step components, the physics world, contact callbacks), per-frame
    /// components, timed routines and scheduled calls, late per-frame components, destruction, a
    /// requested scene load. Drawing follows in the host.
    /// </summary>
    public void RunFrame()
    {
        double now = _clock.Now;
        double raw = Math.Max(0, now - _lastClock);
        _lastClock = now;
        double dt = Math.Min(raw, GameTime.MaxFrameTime);
        float scale = Time.TimeScale;
        Time.FrameCount++;
        Time.RealTimeSinceStartup = now - _clockStart;
        Time.UnscaledDeltaTime = (float)dt;
        Time.FrameDeltaTime = (float)(dt * scale);
        Time.TimeSinceStart += dt * scale;
        Time.TimeSinceSceneLoad += dt * scale;

        // 1. input, then the clocks of the systems on real time (the ad stand-in): their events
        // reach the components in this frame, whoever runs the frame
        Input.Latch();
        for (int i = 0; i < _realTimeSystems.Count; i++) _realTimeSystems[i].AdvanceRealTime(dt);
        Lifecycle.RunPendingStarts();

        // 2. physics steps due
        if (scale > 0)
        {
            _stepAccumulator += dt * scale;
            const double step = GameTime.FixedStep;
            int maxSteps = (int)(GameTime.MaxFrameTime / step);
            int steps = 0;
            while (_stepAccumulator >= step - 1e-7 && steps < maxSteps)
            {
                _stepAccumulator -= step;
                steps++;
                Time.InPhysicsStep = true;
                try
                {
                    Lifecycle.RunStep();
                    foreach (var sim in _simulations) sim.Simulate(GameTime.FixedStep);
                    foreach (var sim in _simulations) sim.DispatchContacts();
                }
                finally
                {
                    Time.InPhysicsStep = false;
                }
            }
            if (_stepAccumulator < 0) _stepAccumulator = 0;
            if (_stepAccumulator > step) _stepAccumulator = step;
        }
        Time.StepInterpolation = (float)(_stepAccumulator / GameTime.FixedStep);

        // 3. per-frame components
        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();

        // 4. timed routines and scheduled calls
        Routines.RunDue();
        Scheduler.RunDue();

        // 5. late per-frame components
        Lifecycle.RunLate();

        // 6. destruction
        RunDestruction();
        Lifecycle.CompactLists();

        // 7. a requested scene load
        if (_pendingSceneLoad != null) LoadPendingScene(_pendingSceneLoad);

        Preferences.SaveIfChanged();
    }

    private void RunDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now + 1e-9) continue;
                var obj = _delayedDestroy[i].Obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(obj);
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            Lifecycle.Destroy(c);
            c.Object.RemoveComponentEntry(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DestroySubtree(obj);
        if (obj.Parent != null) obj.DetachFromParentWithoutEvents();
        else Objects.RemoveRoot(obj);
    }

    private void DestroySubtree(SceneObject obj)
    {
        int firstComponent = _componentScratch.Count;
        int firstChild = _objectScratch.Count;
        try
        {
            _componentScratch.AddRange(obj.Components);
            int components = _componentScratch.Count;
            for (int i = firstComponent; i < components; i++) Lifecycle.Destroy(_componentScratch[i]);
            _objectScratch.AddRange(obj.Children);
            int children = _objectScratch.Count;
            for (int i = firstChild; i < children; i++) DestroySubtree(_objectScratch[i]);
        }
        finally
        {
            _objectScratch.RemoveRange(firstChild, _objectScratch.Count - firstChild);
            _componentScratch.RemoveRange(firstComponent, _componentScratch.Count - firstComponent);
        }
        obj.IsDestroyed = true;
    }

    /// <summary>An error inside a callback ends that callback only; the engine logs it and goes on.</summary>
    public void ReportError(Exception e, Component c, string where)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Write($"Error in {c.GetType().Name} ({where}) on '{c.Object?.Path}': {inner.GetType().Name}: {inner.Message}");
        LastError = inner;
    }

    /// <summary>The last error a callback raised; tests look at it.</summary>
    public Exception? LastError { get; private set; }

    public void Dispose()
    {
        Preferences.SaveIfChanged(evenWhileWaiting: true);
        // a service may stand under more than one type (physics is also the draw poses)
        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var s in _services.Values)
            if (s is IDisposable d && disposed.Add(s)) d.Dispose();
        if (_ownsLog) Log.Dispose();
    }
}
