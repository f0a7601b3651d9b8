using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Scenes;

// The scene's game and its per-scene tables: class-wide slots and the events its components subscribed to.
public sealed partial class Scene
{
    private readonly SceneEvents _events = new();

    /// <summary>The game this scene belongs to.</summary>
    public GameContext Context { get; }

    internal SceneSlots Slots { get; } = new();

    /// <summary>
    /// Makes this the scene of this flow (<see cref="CurrentScene"/>). Making, loading and ticking a
    /// scene do it already; code that reaches class-wide values from elsewhere calls it first.
    /// </summary>
    public void MakeCurrent() => CurrentScene.Enter(this);

    internal void TrackEvent(IEventHandlers e) => _events.Track(e);

    private void ForgetComponent(Component c)
    {
        _events.RemoveHandlersOf(c);
        Slots.Drop(c);
    }

    private void ForgetEverything()
    {
        _events.Clear();
        Slots.Clear();
    }
}
