using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>
/// The desktop's side of the host bridge: the analytics and dispatcher classes under the default
/// names, the player class with the current activity, and the share sheet. With
/// <c>reportAsHost</c> the platform reports itself as the host application's, so the analytics
/// path runs end to end and lands in the analytics log.
/// </summary>
public static class DesktopHost
{
    public const string ActivityName = "RuvevEzar Kicking";

    /// <summary>
    /// Registers the host classes and the share sheet on the game's context; <paramref name="quit"/>
    /// (default: the host program's quit) closes the game.
    /// </summary>
    public static AnalyticsLog Install(GameContext context, string dataFolder, bool reportAsHost, Action? quit = null, IShareSheet? shareSheet = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var log = new AnalyticsLog(dataFolder);
        var activity = new DesktopActivity(ActivityName);
        var bridge = context.HostBridge;
        bridge.Register(HostClassNames.Player, new HostClass(HostClassNames.Player)
            .StaticField(HostClassNames.CurrentActivityField, () => activity));
        bridge.Register(HostClassNames.Analytics, DesktopAnalyticsClass.Create(HostClassNames.Analytics));
        bridge.Register(HostClassNames.Dispatcher, DesktopDispatcherClass.Create(HostClassNames.Dispatcher, log, quit ?? (() => context.Application.Quit())));
        context.ShareSheet.Current = shareSheet ?? new DesktopShareSheet(dataFolder);
        context.Application.Platform = reportAsHost ? RuntimePlatform.Android : RuntimePlatform.Desktop;
        return log;
    }
}
