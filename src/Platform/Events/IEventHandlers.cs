namespace RuvevEzarKicking.Platform.Events;

/// <summary>What the scene needs of every kind of event to look after its subscribers.</summary>
internal interface IEventHandlers
{
    void RemoveHandlersOf(object target);

    /// <summary>A new event of the same kind with no handlers, for a cloned component.</summary>
    IEventHandlers CloneEmpty();
}
