using System.Collections;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Time;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Base of every behaviour on a scene object. The scene calls the lifecycle hooks in the engine's
/// order; only hooks a type overrides are put on the per-frame lists.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameClock Clock => SceneObject.Scene.Clock;

    /// <summary>The game this component's scene belongs to: its log, random generator, host services and game-level services.</summary>
    public GameContext Context => SceneObject.Scene.Context;
    public string Tag => SceneObject.Tag;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsDestroyed { get; internal set; }
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsOn; // OnEnable called without a matching OnDisable
    internal bool DestroyPending;
    internal ComponentHooks Hooks;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>Copies settings when the object is instantiated from a template; override to deep-copy mutable state.</summary>
    protected internal virtual Component CloneForInstantiate() => (Component)MemberwiseClone();

    // Timed tasks and delayed calls

    public TimedTask StartTask(IEnumerator routine) => Scene.Tasks.Start(this, routine);
    public void StopTask(TimedTask? task) => Scene.Tasks.Stop(task);
    public void StopAllTasks() => Scene.Tasks.StopAll(this);

    public void Invoke(Action call, float delay) => Scene.Tasks.Invoke(this, call, delay, -1f);
    public void InvokeRepeating(Action call, float delay, float repeatRate) => Scene.Tasks.Invoke(this, call, delay, repeatRate);
    public void CancelInvoke(Action call) => Scene.Tasks.CancelInvoke(this, call);
    public void CancelInvoke() => Scene.Tasks.CancelInvoke(this, null);
    public bool IsInvoking(Action call) => Scene.Tasks.IsInvoking(this, call);
    public bool IsInvoking() => Scene.Tasks.IsInvoking(this, null);

    // Object helpers

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public void Destroy(SceneObject obj) => Scene.Destroy(obj);
    public void Destroy(Component component) => Scene.Destroy(component);
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Scene.Instantiate(template, parent);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
