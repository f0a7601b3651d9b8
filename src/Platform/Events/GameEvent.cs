/*
 * Implements events as objects, in three variants that differ only in how many arguments their
 * handlers take. Each holds its handlers in an array that is replaced on every change and never
 * edited in place, so Raise can loop over the array it picked up while handlers add or remove
 * others. Add also reports the handler to SubscriberScenes, and RemoveHandlersOf lets
 * EventRegistry drop what a given object subscribed.
 */
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Events;

/// <summary>
/// A multicast list of handlers called synchronously in subscription order. Raising works on a
/// snapshot, so handlers added while raising run from the next raise on.
/// </summary>
public sealed class GameEvent : IEventHandlers
{
    private Action[] _handlers;
    private Scene? _trackedBy;

    public GameEvent(params Action[] initialHandlers)
    {
        // Copies the array, so the caller's own stays separate. These handlers do not pass through
        // SubscriberScenes.Track as those given to Add do.
        _handlers = initialHandlers.ToArray();
    }

    public bool HasHandlers => _handlers.Length > 0;
    public int HandlerCount => _handlers.Length;

    public void Add(Action handler)
    {
        // The same handler may be added twice and then runs twice per raise.
        _handlers = [.. _handlers, handler];
        SubscriberScenes.Track(this, handler, ref _trackedBy);
    }

    public void Remove(Action handler)
    {
        // Delegates compare by method and target, so a newly made delegate for the same method
        // finds its match. Only the last match goes: A, B, A becomes A, B. An unknown handler is
        // ignored.
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var list = _handlers.ToList();
        list.RemoveAt(i);
        _handlers = list.ToArray();
    }

    public void Clear() => _handlers = [];

    public void Raise()
    {
        // A handler removed during the raise still runs in it, since this array stays as it was.
        // An exception from a handler reaches the caller and skips the handlers after it.
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++) handlers[i]();
    }

    /// <summary>Raises only when someone listens; the same as <see cref="Raise"/> but states the intent.</summary>
    public void RaiseIfHandled()
    {
        if (HasHandlers) Raise();
    }

    /// <summary>
    /// Changes the event in place and returns the same instance, so += on a field leaves the field
    /// pointing at the same event.
    /// </summary>
    public static GameEvent operator +(GameEvent e, Action handler) { e.Add(handler); return e; }
    public static GameEvent operator -(GameEvent e, Action handler) { e.Remove(handler); return e; }

    IEventHandlers IEventHandlers.CloneEmpty() => new GameEvent();

    void IEventHandlers.RemoveHandlersOf(object target)
    {
        // Matches the object a delegate is bound to, by reference. A lambda that captures locals
        // is bound to its closure object instead, so it is not found through the component.
        // Testing first avoids a new array when nothing matches.
        if (Array.Exists(_handlers, h => ReferenceEquals(h.Target, target)))
            _handlers = _handlers.Where(h => !ReferenceEquals(h.Target, target)).ToArray();
    }
}

/// <summary>A <see cref="GameEvent"/> whose handlers take one argument.</summary>
public sealed class GameEvent<T> : IEventHandlers
{
    private Action<T>[] _handlers;
    private Scene? _trackedBy;

    public GameEvent(params Action<T>[] initialHandlers)
    {
        _handlers = initialHandlers.ToArray();
    }

    public bool HasHandlers => _handlers.Length > 0;
    public int HandlerCount => _handlers.Length;

    public void Add(Action<T> handler)
    {
        // Building a new array leaves a raise already under way with its old one.
        _handlers = [.. _handlers, handler];
        SubscriberScenes.Track(this, handler, ref _trackedBy);
    }

    public void Remove(Action<T> handler)
    {
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var list = _handlers.ToList();
        list.RemoveAt(i);
        _handlers = list.ToArray();
    }

    public void Clear() => _handlers = [];

    public void Raise(T arg)
    {
        // Handlers get the same argument in turn, so with a reference type a later handler sees
        // what an earlier one changed in it.
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++) handlers[i](arg);
    }

    public void RaiseIfHandled(T arg)
    {
        if (HasHandlers) Raise(arg);
    }

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> handler) { e.Add(handler); return e; }
    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> handler) { e.Remove(handler); return e; }

    /// <summary>
    /// Keeps the type argument, so the clone accepts the same kind of handler, but carries over
    /// neither handlers nor the tracked scene.
    /// </summary>
    IEventHandlers IEventHandlers.CloneEmpty() => new GameEvent<T>();

    void IEventHandlers.RemoveHandlersOf(object target)
    {
        if (Array.Exists(_handlers, h => ReferenceEquals(h.Target, target)))
            _handlers = _handlers.Where(h => !ReferenceEquals(h.Target, target)).ToArray();
    }
}

/// <summary>A <see cref="GameEvent"/> whose handlers take two arguments.</summary>
public sealed class GameEvent<T1, T2> : IEventHandlers
{
    private Action<T1, T2>[] _handlers;
    private Scene? _trackedBy;

    public GameEvent(params Action<T1, T2>[] initialHandlers)
    {
        _handlers = initialHandlers.ToArray();
    }

    public bool HasHandlers => _handlers.Length > 0;
    public int HandlerCount => _handlers.Length;

    public void Add(Action<T1, T2> handler)
    {
        // Adding costs a copy of the whole array, while raising needs no copy.
        _handlers = [.. _handlers, handler];
        SubscriberScenes.Track(this, handler, ref _trackedBy);
    }

    public void Remove(Action<T1, T2> handler)
    {
        // Searching from the end undoes the latest of several equal subscriptions and keeps the
        // order of the rest.
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var list = _handlers.ToList();
        list.RemoveAt(i);
        _handlers = list.ToArray();
    }

    public void Clear() => _handlers = [];

    public void Raise(T1 a, T2 b)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++) handlers[i](a, b);
    }

    public void RaiseIfHandled(T1 a, T2 b)
    {
        if (HasHandlers) Raise(a, b);
    }

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<T1, T2> handler) { e.Add(handler); return e; }
    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> e, Action<T1, T2> handler) { e.Remove(handler); return e; }

    IEventHandlers IEventHandlers.CloneEmpty() => new GameEvent<T1, T2>();

    void IEventHandlers.RemoveHandlersOf(object target)
    {
        // Removes every handler bound to the target, unlike Remove, which takes out one.
        if (Array.Exists(_handlers, h => ReferenceEquals(h.Target, target)))
            _handlers = _handlers.Where(h => !ReferenceEquals(h.Target, target)).ToArray();
    }
}
