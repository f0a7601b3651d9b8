/*
 * Copies a template tree in two passes. CloneTree first builds every object and component,
 * recording each source and its copy in a shared map; RemapReferences then goes through the copied
 * components' fields and redirects references through that map. Activation stays suspended
 * throughout, so no lifecycle hook sees a half-wired clone, and components wake only once the tree
 * is complete.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// Clones a template object with its children and components. References between parts of the
    /// template point at the matching parts of the clone; list and array settings are copied. With a parent the clone keeps the
    /// template's local pose; without one it keeps its world pose.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        // Keys compare by identity, so a type with its own Equals cannot make two template parts
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();
        _suspendActivation++;
        SceneObject root;
        try
        {
            root = CloneTree(template, parent, map, pairs);
            if (parent is null)
            {
                // CloneTree copied the local pose, which for a nested template is relative to a
                // parent this clone lacks.
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
            // Runs after the whole tree exists, because a component may refer to a child or
            // sibling that is cloned later than itself.
            foreach (var (_, clone) in pairs) RemapReferences(clone, map);
        }
        finally { _suspendActivation--; }

        root.RefreshActivation();
        if (_suspendActivation == 0 && IsLoaded)
        {
            // Wake skips steps already done, so components woken by the refresh are not woken
            // twice. The checks are repeated per component because an earlier hook may destroy or
            // deactivate part of the clone. Before Load nothing wakes here; Load does it.
            foreach (var (_, clone) in pairs)
                if (!clone.IsDestroyed && clone.SceneObject.ActiveInHierarchy) Wake(clone);
        }
        return root;
    }

    private SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Only a root without a parent gets the suffix: "Enemy" becomes "Enemy(Clone)", while its
        // children keep their names.
        var clone = CreateObject(source.Name + (parent is null && map.Count == 0 ? "(Clone)" : string.Empty), parent);
        clone.Tag = source.Tag;
        clone.Layer = source.Layer;
        clone.SetActive(source.ActiveSelf);
        clone.Transform.LocalPosition = source.Transform.LocalPosition;
        clone.Transform.LocalRotation = source.Transform.LocalRotation;
        clone.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneForInstantiate();
            // The copy carries over the source's lifecycle state; left set, Awoken would make Wake
            // skip Awake and Started would keep Start from being queued.
            copy.Awoken = copy.Started = copy.StartQueued = copy.IsOn = copy.DestroyPending = copy.IsDestroyed = false;
            copy.SceneObject = null!; // the memberwise copy still names the template's object
            AttachComponent(clone, copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.Transform.Children.ToArray())
            CloneTree(child.SceneObject, clone.Transform, map, pairs);
        return clone;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    private static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        var fields = ReferenceFields.GetOrAdd(clone.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately. Stopping at Component leaves the owner and lifecycle flags
            // alone.
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var value = f.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Transform or Component:
                    // A reference to something outside the template is not in the map and stays
                    // shared.
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(clone, mapped);
                    break;
                case IEventHandlers events:
                    // a clone listens to nothing yet: sharing the template's event would call its handlers
                    f.SetValue(clone, events.CloneEmpty());
                    break;
                // The declared field type decides, so a list held in an interface-typed field
                // stays shared with the template.
                case IList list when IsCopiedList(f.FieldType):
                    var copy = f.FieldType.IsArray
                        ? (IList)Array.CreateInstance(f.FieldType.GetElementType()!, list.Count)
                        : (IList)Activator.CreateInstance(f.FieldType)!;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var item = list[i];
                        // Only the container is new: for [child, outsider] the clone gets [cloned
                        // child, same outsider].
                        var m = item is not null && map.TryGetValue(item, out var r) ? r : item;
                        if (f.FieldType.IsArray) copy[i] = m; else copy.Add(m);
                    }
                    f.SetValue(clone, copy);
                    break;
            }
        }
    }

    // Lists and arrays get their own container, so a clone never edits its template's settings.
    private static bool IsCopiedList(Type t) =>
        (t.IsArray && t.GetArrayRank() == 1) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
