using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>A scene with a loaded configuration, the match rules, the analytics bridge and the coordinator, over a fresh preference store.</summary>
internal sealed class SessionScene : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("session-scene-").FullName;

    // nothing listens on port 1: the coordinator's own configuration fetch fails at once and the document set here stays
    public const string UnreachableConfig = "http://127.0.0.1:1/config.json";

    /// <param name="context">The game's context, with whatever host the test installed on it; a fresh one by default.</param>
    public SessionScene(string scoreUrl = "", string leaderboardUrl = "", Action<PreferenceStore>? seed = null, GameContext? context = null)
    {
        Scene = new Scene(context: context);
        Scene.Context.Log.AddSink(Log_);
        Driver = new SceneDriver(Scene, Step);
        Preferences = PreferenceStore.InFolder(_folder);
        Preferences.SetString("orrin_config", UnreachableConfig);
        seed?.Invoke(Preferences);
        Config = Scene.CreateObject("config").AddComponent<Config>();
        Config.ConfigModel = new ConfigModel();
        Config.ConfigModel.ruvevEzar.endpoints.score = scoreUrl;
        Config.ConfigModel.ruvevEzar.endpoints.leaderboard = leaderboardUrl;
        Rules = Scene.CreateObject("gm").AddComponent<GameManager>();
        Rules.preferenceStore = Preferences;
        Analytics = Scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        Analytics.preferenceStore = Preferences;
        Mediator = Scene.CreateObject("mediator").AddComponent<Mediator>();
        Mediator.preferenceStore = Preferences;
        Frame();
        RunUntil(() => Log_.Lines.Any(l => l.StartsWith("WWW Error: ", StringComparison.Ordinal)), "the configuration fetch to fail");
        Log_.Clear();
    }

    public Scene Scene { get; }
    public SceneDriver Driver { get; }
    public PreferenceStore Preferences { get; }
    public Config Config { get; }
    public GameManager Rules { get; }
    public NativeAnalytics Analytics { get; }
    public Mediator Mediator { get; }
    public CapturingLogSink Log_ { get; } = new();

    public void Frame() => Driver.Tick();

    public void Frames(int count) => Driver.Tick(count);

    /// <summary>Runs frames until the condition holds, waiting for the network rather than running frames while a request is out.</summary>
    public void RunUntil(Func<bool> condition, string what) => Driver.RunUntilAnswered(condition, what);

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
