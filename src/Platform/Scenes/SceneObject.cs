/*
 * Keeps one scene entity's components and works out whether it is active, while its Transform
 * supplies the parent and child links that searches and activation follow. Components are attached
 * through the scene. ActiveInHierarchy is a cached result: SetActive and a change of parent both
 * run RefreshActivation, which recomputes it, tells the scene of a change and carries it down the
 * tree. Collision and trigger messages reach components through Scene.Guard.
 */
using RuvevEzarKicking.Platform.Physics;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>A named object of the scene: tag, activation, one transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch; it can be on while ActiveInHierarchy is false because an ancestor
    /// is off.
    /// </summary>
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // Assigned directly, so OnObjectActivated is not called here. With no parent and its own
        // switch on, this is what RefreshActivation would compute.
        ActiveInHierarchy = true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Process-unique identity, like the engine's instance id.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);
    private static int _nextId;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AttachComponent(this, new T());

    public T AddComponent<T>(T component) where T : Component => (T)Scene.AttachComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        // List order decides which of several matches wins; T may be an interface. A destroyed
        // component still in the list is passed over.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Depth first: one child's whole subtree is searched before the next sibling.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores activation on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        // Bumped even when an inactive parent keeps ActiveInHierarchy unchanged, because layouts
        // keyed on this version depend on the child's own switch.
        if (Transform.Parent is { } parent) parent.ChildrenVersion++;
        RefreshActivation();
    }

    /// <summary>Calls the collision handler of every active, enabled component of this object.</summary>
    public void SendCollisionEnter(Collision collision)
    {
        // Indexed because a handler may add components, which would make a foreach throw; Count is
        // read anew each round, so an added one is reached in this pass.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled) Scene.Guard(c, collision, static (comp, col) => comp.OnCollisionEnter(col));
        }
    }

    /// <summary>Calls the trigger handler of every active, enabled component of this object.</summary>
    public void SendTriggerEnter(Collider other)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled) Scene.Guard(c, other, static (comp, o) => comp.OnTriggerEnter(o));
        }
    }

    internal void AddComponentEntry(Component c) => _components.Add(c);
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void OnParentChanged() => RefreshActivation();

    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        // A child switched on under an inactive parent gives true && true && false, so it stays
        // inactive until the parent's refresh reaches it.
        var shouldBeActive = _activeSelf && !IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // Stopping here is enough for the subtree, since children depend on this object only
        // through ActiveInHierarchy.
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            Scene.OnObjectActivated(this);
            // Parent before children, so each child reads the value set above. The copy keeps the
            // loop valid if a callback re-parents a child.
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActivation();
        }
        else
        {
            // Reverse order on the way down: descendants are reported inactive before this object
            // is.
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActivation();
            Scene.OnObjectDeactivated(this);
        }
    }

    public override string ToString() => Name;
}
