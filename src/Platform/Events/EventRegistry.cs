namespace RuvevEzarKicking.Platform.Events;

/// <summary>
/// Every event is known here so that handlers of a destroyed component can be dropped from all of
/// them; class-wide events would otherwise call into components of a scene that no longer exists.
/// </summary>
internal static class EventRegistry
{
    private static readonly List<WeakReference<IEventHandlers>> Events = new();
    private static readonly object Gate = new();

    public static void Register(IEventHandlers e)
    {
        lock (Gate)
        {
            if (Events.Count > 64 && Events.Count % 64 == 0)
                Events.RemoveAll(w => !w.TryGetTarget(out _));
            Events.Add(new WeakReference<IEventHandlers>(e));
        }
    }

    public static void RemoveHandlersOf(object target)
    {
        IEventHandlers[] live;
        lock (Gate)
        {
            live = Events.Select(w => w.TryGetTarget(out var e) ? e : null).OfType<IEventHandlers>().ToArray();
        }
        foreach (var e in live) e.RemoveHandlersOf(target);
    }
}

internal interface IEventHandlers
{
    void RemoveHandlersOf(object target);

    /// <summary>A new event of the same kind with no handlers, for a cloned component.</summary>
    IEventHandlers CloneEmpty();
}
