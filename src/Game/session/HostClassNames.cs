namespace RuvevEzarKicking.Session;

/// <summary>
/// The host application's class names the analytics bridge addresses unless the scene or the
/// preferences "orrin_analytics_package" and "orrin_dispatcher_package" name others. The package
/// names belong to the host application; a host registers its classes under these names.
/// </summary>
public static class HostClassNames
{
    public const string Analytics = "com.orrin.host.analytics.ARNativeAnalyticsService";
    public const string Dispatcher = "com.orrin.host.OrrinDispatcherActivity";

    /// <summary>The player class whose static field holds the activity that shows the game.</summary>
    public const string Player = "RuvevEzarKicking.Player";
    public const string CurrentActivityField = "currentActivity";
}
