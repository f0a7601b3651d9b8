using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Every event a component of this scene has subscribed to, so the scene can drop a destroyed
/// component's handlers from all of them; a class-wide event would otherwise call into a dead one.
/// </summary>
internal sealed class SceneEvents
{
    private readonly HashSet<IEventHandlers> _events = new(ReferenceEqualityComparer.Instance);

    public void Track(IEventHandlers e) => _events.Add(e);

    public void RemoveHandlersOf(object target)
    {
        foreach (var e in _events) e.RemoveHandlersOf(target);
    }

    public void Clear() => _events.Clear();
}
