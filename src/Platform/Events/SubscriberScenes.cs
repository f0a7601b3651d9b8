using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Events;

/// <summary>
/// Tells a subscriber's scene about the event it subscribed to, so the scene drops the handlers of a
/// component it destroys. The subscriber's own scene when the handler is a component's method, else
/// the scene current in this flow; an event is told to each scene once in a row.
/// </summary>
internal static class SubscriberScenes
{
    public static void Track(IEventHandlers e, Delegate handler, ref Scene? trackedBy)
    {
        var scene = (handler.Target as Component)?.SceneObject?.Scene ?? CurrentScene.Value;
        if (scene is null || ReferenceEquals(scene, trackedBy)) return;
        scene.TrackEvent(e);
        trackedBy = scene;
    }
}
