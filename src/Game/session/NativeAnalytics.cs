/*
 * Passes page views, custom events and the request to close the game to host classes that are
 * looked up by name. Each reporting method logs its call, stops if ReachesHost is false, asks the
 * analytics class for an intent and gives it to StartIntent. The class names start from built-in
 * defaults, and Start replaces them with those in the preference store. All host calls run inside
 * Guarded, so a failing host leaves only a log line.
 */
using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Session;

/// <summary>
/// Reports page views and clicks to the host application: a host analytics class makes an intent,
/// a new host dispatcher object starts it. Nothing reaches the host in debug mode or off the host's platform.
/// </summary>
public sealed class NativeAnalytics : Component
{
    /// <summary>
    /// The host can name its own classes under these two keys in the shared store.
    /// </summary>
    public const string AnalyticsPackageKey = "orrin_analytics_package";
    public const string DispatcherPackageKey = "orrin_dispatcher_package";

    private static readonly SceneSlot<NativeAnalytics> InstanceSlot = new("NativeAnalytics.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static NativeAnalytics? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// Both names are read at the time of each call, so a change made by Start applies to the calls
    /// after it.
    /// </summary>
    public string AndroidNativeAnalyticsPackageName = HostClassNames.Analytics;
    public string OrrinDispatcherClass = HostClassNames.Dispatcher;
    public bool debug;

    /// <summary>Scene setting: the store shared with the host application.</summary>
    public PreferenceStore? preferenceStore;

    /// <summary>
    /// These names are instance fields rather than constants, so a scene can set its own; no method
    /// here reads them, and callers pass the texts in as arguments.
    /// </summary>
    public string AR_GAME_LANDING = "AR_GAME_LANDING";
    public string AR_GAME_ONBOARDING = "AR_GAME_ONBOARDING";
    public string AR_GAME_LOGIN = "AR_GAME_LOGIN";
    public string STAR_GAME = "START_GAME";
    public string BUTTON_CLICK = "BUTTON_CLICK";
    public string AR_GAME_PLAY = "AR_GAME_PLAY";
    public string AR_GAME_SCORE = "AR_GAME_SCORE";
    public string AR_PLAY_AGAIN = "AR_PLAY_AGAIN";
    public string LEAVE_GAME = "LEAVE_GAME";
    public string OFFICIAL_RULES = "OFFICIAL_RULES";

    public string AR_GAME_LANDING_KEY = string.Empty;
    public string AR_GAME_ONBOARDING_KEY = string.Empty;
    public string AR_GAME_LOGIN_KEY = string.Empty;
    public string AR_GAME_PLAY_KEY = string.Empty;
    public string AR_GAME_SCORE_KEY = string.Empty;

    protected override void Awake()
    {
        // Keeps the first live instance; a destroyed one may still be referenced by the slot and
        // is replaced.
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start()
    {
        // Without a store the defaults stay in force. With one, the current value is passed as the
        // fallback, so a missing key changes nothing.
        if (preferenceStore is null) return;
        AndroidNativeAnalyticsPackageName = preferenceStore.GetString(AnalyticsPackageKey, AndroidNativeAnalyticsPackageName);
        OrrinDispatcherClass = preferenceStore.GetString(DispatcherPackageKey, OrrinDispatcherClass);
    }

    /// <summary>
    /// Returns an empty string on every path, whether or not the host was reached, so the result
    /// tells a caller nothing about success.
    /// </summary>
    public string PageStart(string resourceMajor, string resourceMinor)
    {
        Log.Info("[NativeAnalytics] Calling zqAnalyticsStartPageView");
        if (!ReachesHost) return string.Empty;
        Guarded("start a page view", () =>
        {
            var intent = Bridge.CallStatic(AndroidNativeAnalyticsPackageName, "getIntentForStartPageView",
                CurrentActivity(), resourceMajor, resourceMinor);
            StartIntent(intent);
        });
        return string.Empty;
    }

    /// <summary>
    /// The key appears only in the log line; the host is given just the activity and has to know by
    /// itself which page view is ending.
    /// </summary>
    public void PageEnd(string key)
    {
        Log.Info("[NativeAnalytics] Calling zqAnalyticaEndPageView: " + key);
        if (!ReachesHost) return;
        Guarded("end a page view", () =>
        {
            // The new object is not kept, but creating it comes first: if the host lacks the
            // class, the exception ends the block here and no intent is requested or started.
            Bridge.New(AndroidNativeAnalyticsPackageName);
            var activity = CurrentActivity();
            Log.Info("[NativeAnalytics] Getting Intent");
            var intent = Bridge.CallStatic(AndroidNativeAnalyticsPackageName, "getIntentForEndPageView", activity);
            Log.Info("[NativeAnalytics] Staring Service");
            StartIntent(intent);
        });
    }

    /// <summary>
    /// The four texts go to the host in the order of the parameters, types before resources, and
    /// all are strings, so a swapped pair would not be noticed by the compiler.
    /// </summary>
    public void TrackCustomWithResource(string typeMajor, string typeMinor, string resourceMajor, string resourceMinor)
    {
        Log.Info("[NativeAnalytics] Calling zqAnalyticsTrackCustomWithResource: " +
                 string.Join(", ", typeMajor, typeMinor, resourceMajor, resourceMinor));
        if (!ReachesHost) return;
        Guarded("send a custom event", () =>
        {
            Bridge.New(AndroidNativeAnalyticsPackageName);
            var activity = CurrentActivity();
            Log.Info("[NativeAnalytics] Getting Intent");
            var intent = Bridge.CallStatic(AndroidNativeAnalyticsPackageName, "getIntentForTrackCustomWithResource",
                activity, typeMajor, typeMinor, resourceMajor, resourceMinor);
            Log.Info("[NativeAnalytics] Staring Service");
            Log.Info("[NativeAnalytics] Staring Service");
            StartIntent(intent);
        });
    }

    /// <summary>A custom event without resources; no step of the game sends one.</summary>
    public void TrackCustom(string typeMajor, string typeMinor)
    {
        Log.Info("[NativeAnalytics] Calling zqAnalyticsTrackCustom: " + string.Join(", ", typeMajor, typeMinor));
        if (!ReachesHost) return;
        Guarded("send a custom event", () =>
        {
            // Goes straight to the static call, without first creating an analytics object as
            // TrackCustomWithResource does.
            var intent = Bridge.CallStatic(AndroidNativeAnalyticsPackageName, "getIntentForTrackCustom",
                CurrentActivity(), typeMajor, typeMinor);
            StartIntent(intent);
        });
    }

    /// <summary>Asks the host's dispatcher to close the game; always addressed, debug or not.</summary>
    internal void QuitHostActivity()
    {
        // Skips the ReachesHost test on purpose of its contract, so on another platform the
        // attempt is still made and a failure ends up in the log. Mediator.exitOrrin is the
        // caller.
        Guarded("close the game", () => HostBridge.Call(Bridge.New(OrrinDispatcherClass), "quitOrrinActivity"));
    }

    /// <summary>
    /// Evaluated on each call, so switching debug on or off takes effect with the next report.
    /// </summary>
    private bool ReachesHost => !debug && Context.Application.Platform == RuntimePlatform.Android;

    private HostBridge Bridge => Context.HostBridge;

    /// <summary>
    /// Fetched anew for each intent rather than stored, so a report uses the activity that is
    /// current when it is made.
    /// </summary>
    private object? CurrentActivity() =>
        Bridge.GetStatic(HostClassNames.Player, HostClassNames.CurrentActivityField);

    /// <summary>
    /// Creates a dispatcher object per intent, by the name held at that time. A null intent is
    /// passed on unchecked, and an exception from it is caught by the caller's Guarded.
    /// </summary>
    private void StartIntent(object? intent) => HostBridge.Call(Bridge.New(OrrinDispatcherClass), "startIntent", intent);

    // a host without the class or member named here must not stop the game's own flow
    private static void Guarded(string what, Action call)
    {
        // Catches every exception type, including those from a missing class or method. The text
        // in what completes the sentence, as in "The host could not end a page view", so it has to
        // be a verb phrase.
        try { call(); }
        catch (Exception e) { Log.Error($"[NativeAnalytics] The host could not {what}: {e.Message}"); }
    }
}
