using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.App;

/// <summary>
/// The game as a host runs it: its stores, its settings and the one scene, built in the start
/// order the game depends on. The host ticks it and draws what the scene holds.
/// </summary>
public sealed class GameApp : IDisposable
{
    private readonly bool _ownsPreferences;

    private GameApp(GameAppOptions options, Scene scene, PreferenceStore preferences, SaveStore saveStore, bool ownsPreferences)
    {
        _ownsPreferences = ownsPreferences;
        Options = options;
        Scene = scene;
        Preferences = preferences;
        SaveStore = saveStore;
    }

    public GameAppOptions Options { get; }
    public Scene Scene { get; }
    public GameContext Context => Scene.Context;
    public PreferenceStore Preferences { get; }
    public SaveStore SaveStore { get; }
    public GameSceneParts Parts { get; private set; } = null!;

    public static GameApp Create(GameAppOptions options, PreferenceStore? preferences = null)
    {
        var context = options.Context;
        var scene = new Scene("Game", context);
        PrepareDataFolder(options.DataFolder, context);
        context.Set(options.Settings);
        if (options.Seed is { } seed) context.Random.InitState(seed);
        AudioResources.Register();
        // its own store writes behind the frames and is flushed when the game is disposed
        var prefs = preferences ?? PreferenceStore.InFolder(options.DataFolder, context.Log, TimeProvider.System);
        var save = new SaveStore(options.DataFolder);
        scene.Input.StartWithScreenSize(options.ScreenWidth, options.ScreenHeight);
        var app = new GameApp(options, scene, prefs, save, ownsPreferences: preferences is null);
        app.Parts = GameSceneBuilder.Build(app);
        return app;
    }

    // A folder that cannot be made is no reason to stop: the stores report each failed write and
    // keep their values in memory.
    private static void PrepareDataFolder(string folder, GameContext context)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error($"The data folder {folder} cannot be used ({e.Message}): the game plays on, keeping preferences in memory and caching no pictures.");
        }
    }

    public void Tick(float realDeltaTime) => Scene.Tick(realDeltaTime);

    public void Dispose()
    {
        Scene.Dispose();
        if (_ownsPreferences) Preferences.Dispose();
    }
}
