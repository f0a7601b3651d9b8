using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>
/// Stands in for the phone's host application: the platform reports itself as Android and every
/// intent the analytics bridge hands to the dispatcher is written down, with its arguments. It
/// answers for the one game whose context it is installed on.
/// </summary>
internal sealed class RecordingHost
{
    private readonly List<string> _intents = new();

    public RecordingHost(GameContext context)
    {
        Services = context.Application.Reset();
        context.Application.Platform = RuntimePlatform.Android;
        var bridge = context.HostBridge;
        bridge.Register(HostClassNames.Player, new HostClass(HostClassNames.Player).StaticField(HostClassNames.CurrentActivityField, () => "activity"));
        bridge.Register(HostClassNames.Analytics, new HostClass(HostClassNames.Analytics)
            .Constructor(_ => new HostObject(HostClassNames.Analytics))
            .StaticMethod("getIntentForStartPageView", a => "start " + Join(a))
            .StaticMethod("getIntentForEndPageView", a => "end " + Join(a))
            .StaticMethod("getIntentForTrackCustomWithResource", a => "custom " + Join(a)));
        bridge.Register(HostClassNames.Dispatcher, new HostClass(HostClassNames.Dispatcher)
            .Constructor(_ => new HostObject(HostClassNames.Dispatcher)
                .Method("startIntent", a => { _intents.Add((string)a[0]!); return null; })
                .Method("quitOrrinActivity", _ => { _intents.Add("quit"); return null; })));
    }

    public RecordingApplicationServices Services { get; }

    /// <summary>Intents in the order they were started, for example "start activity|AR_GAME_LANDING|".</summary>
    public IReadOnlyList<string> Intents => _intents;

    private static string Join(object?[] args) => string.Join("|", args);
}
