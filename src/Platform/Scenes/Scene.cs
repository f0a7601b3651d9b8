using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Time;
using RuvevEzarKicking.Platform.Tweens;
using RuvevEzarKicking.Platform.Web;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Owns the scene objects and runs one frame per <see cref="Tick"/>, in this order:
/// clock advance; finished web requests become visible; first runs of new components; physics steps from the accumulator (fixed-step
/// hooks, world step with its contacts and triggers); input; per-frame hooks; timed tasks and
/// delayed calls; tweens; after-frame hooks; end-of-frame waits; deferred destroys.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    // kinds looked up in every frame, each in creation order like the scene's own list
    private readonly List<Canvas> _canvases = new();
    private readonly List<InputField> _inputFields = new();
    private readonly List<AudioSource> _audioSources = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private double _accumulator;
    private int _suspendActivation;
    private bool _anyRemoved;
    private bool _disposed;

    /// <param name="context">The game this scene belongs to; a fresh one by default.</param>
    public Scene(string name = "Main", GameContext? context = null)
    {
        Name = name;
        Context = context ?? new GameContext();
        Tasks = new TimedTaskScheduler(Clock);
        Tweens = new TweenRunner(Clock);
        _suspendActivation = 1; // objects built before Load() wake together at Load()
        CurrentScene.Enter(this);
    }

    public string Name { get; }
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public TimedTaskScheduler Tasks { get; }
    public TweenRunner Tweens { get; }
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Text widths as the backend draws them; widgets use it to place the caret and scroll.</summary>
    public Widgets.ITextMeasure TextMeasure { get; set; } = Widgets.ApproximateTextMeasure.Instance;
    public bool IsLoaded { get; private set; }
    public bool IsApplicationPaused { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after every physics step has reported its contacts; lets physics-aware parts sync.</summary>
    public event Action? AfterPhysicsStep;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent is not null)
        {
            _suspendActivation++;
            try { obj.Transform.SetParent(parent, false); }
            finally { _suspendActivation--; }
            obj.RefreshActivation();
        }
        return obj;
    }

    /// <summary>Wakes everything built so far: creation and enabling of every component, in creation order.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        CurrentScene.Enter(this);
        IsLoaded = true;
        _suspendActivation = 0;
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Wake(c);
        }
    }

    /// <summary>Game time not yet spent in physics steps; a replay starts from the recorded value.</summary>
    public double PhysicsAccumulator
    {
        get => _accumulator;
        set => _accumulator = double.IsFinite(value) && value >= 0 ? value : 0;
    }

    public void Tick(float realDeltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Scene));
        CurrentScene.Enter(this);
        if (!IsLoaded) Load();

        Clock.BeginFrame(realDeltaTime);
        Context.WebCompletions.Publish();
        RunPendingStarts();

        _accumulator += Clock.FrameDeltaTime;
        while (Clock.FixedDeltaTime > 0f && _accumulator + 1e-9 >= Clock.FixedDeltaTime)
        {
            var step = Clock.FixedDeltaTime;
            _accumulator -= step;
            Clock.AdvanceFixed();
            Clock.InFixedStep = true;
            try
            {
                RunList(_fixedUpdate, static c => c.FixedUpdate());
                if (Physics is not null)
                {
                    try { Physics.Step(step); }
                    catch (Exception e) { Log.Error($"{e.GetType().Name} in the physics step: {e.Message}\n{e.StackTrace}"); }
                }
                AfterPhysicsStep?.Invoke();
            }
            finally { Clock.InFixedStep = false; }
        }

        Input.BeginFrame();
        RunPendingStarts();
        RunList(_update, static c => c.Update());
        Tasks.ResumeDue();
        Tweens.Advance();
        RunList(_lateUpdate, static c => c.LateUpdate());
        Tasks.RunEndOfFrame();
        ProcessDestroys();
    }

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        foreach (var c in _components.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, paused, static (comp, p) => comp.OnApplicationPause(p));
    }

    // Lookups

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag && !o.IsDestroyed) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> returns, reusing its storage.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) results.Add(t);
    }

    /// <summary>Every component in creation order, for lookups that must not allocate; callers index it and tolerate additions.</summary>
    internal List<Component> AllComponents => _components;

    /// <summary>The scene's canvases in creation order; destroyed ones until the lists are compacted.</summary>
    internal List<Canvas> Canvases => _canvases;

    /// <summary>The scene's input fields in creation order; destroyed ones until the lists are compacted.</summary>
    internal List<InputField> InputFields => _inputFields;

    /// <summary>The scene's audio sources in creation order; destroyed ones until the lists are compacted.</summary>
    internal List<AudioSource> AudioSources => _audioSources;

    // Destroy and instantiate

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        if (obj.Transform.Parent is { } parent) parent.ChildrenVersion++;
        _destroyObjects.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Destroys at once, outside the frame; for tear-down and tests.</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyTree(obj);

    // Component lifecycle

    internal Component AttachComponent(SceneObject obj, Component component)
    {
        if (component.SceneObject is not null && !ReferenceEquals(component.SceneObject, obj))
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.SceneObject = obj;
        component.Hooks = ComponentHookCache.For(component.GetType());
        obj.AddComponentEntry(component);
        _components.Add(component);
        if ((component.Hooks & ComponentHooks.Update) != 0) _update.Add(component);
        if ((component.Hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Add(component);
        if ((component.Hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Add(component);
        if (component is Canvas canvas) _canvases.Add(canvas);
        else if (component is InputField field) _inputFields.Add(field);
        else if (component is AudioSource source) _audioSources.Add(source);
        if (_suspendActivation == 0 && IsLoaded && obj.ActiveInHierarchy) Wake(component);
        return component;
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static comp => comp.Awake());
        }
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.IsOn)
        {
            c.IsOn = true;
            Guard(c, static comp => comp.OnEnable());
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static comp => comp.Start());
        }
        _pendingStart.Clear();
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        if (_suspendActivation > 0 || !IsLoaded) return;
        foreach (var c in obj.Components.ToArray())
            if (!c.IsDestroyed && obj.ActiveInHierarchy) Wake(c);
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsOn)
            {
                c.IsOn = false;
                Guard(c, static comp => comp.OnDisable());
            }
            Tasks.StopEverythingOf(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_suspendActivation > 0 || !IsLoaded || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            Wake(c);
        }
        else if (c.IsOn)
        {
            c.IsOn = false;
            Guard(c, static comp => comp.OnDisable());
        }
    }

    private void ProcessDestroys()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0 && !_anyRemoved) return;
        // destroying can queue more destroys (OnDestroy handlers); drain until quiet
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) DestroyTree(o);
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        CompactLists();
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        obj.Transform.DetachForDestroy();
        _objects.Remove(obj);
        _anyRemoved = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsOn)
        {
            c.IsOn = false;
            Guard(c, static comp => comp.OnDisable());
        }
        Tasks.StopEverythingOf(c);
        if (c.Awoken) Guard(c, static comp => comp.OnDestroy());
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
        Tweens.KillLinkedTo(c);
        ForgetComponent(c);
        _anyRemoved = true;
    }

    private void CompactLists()
    {
        if (!_anyRemoved) return;
        _anyRemoved = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
        _lateUpdate.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdate.RemoveAll(static c => c.IsDestroyed);
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _inputFields.RemoveAll(static c => c.IsDestroyed);
        _audioSources.RemoveAll(static c => c.IsDestroyed);
    }

    private void RunList(List<Component> list, Action<Component> hook)
    {
        // Reading the flow's scene per hook would cost more than most hooks; it can only change
        // through a hook that makes or runs another scene, which the write count shows.
        CurrentScene.Enter(this);
        var writes = CurrentScene.Writes;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            if (CurrentScene.Writes != writes)
            {
                CurrentScene.Enter(this);
                writes = CurrentScene.Writes;
            }
            RunHook(c, hook);
        }
    }

    internal static void Guard(Component c, Action<Component> hook)
    {
        CurrentScene.Enter(c.SceneObject.Scene);
        RunHook(c, hook);
    }

    private static void RunHook(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in {c}: {e.Message}\n{e.StackTrace}"); }
    }

    internal static void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> hook)
    {
        CurrentScene.Enter(c.SceneObject.Scene);
        try { hook(c, arg); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in {c}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>Destroys every object at once (each component's destruction hook runs) and stops all work.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent is null) DestroyTree(o);
        foreach (var o in _objects.ToArray()) DestroyTree(o);
        CompactLists();
        Tasks.Clear();
        Tweens.KillAll();
        ForgetEverything();
        _disposed = true;
    }
}
