namespace RuvevEzarKicking;

/// <summary>
/// Builds the one scene. Components run their creation and first-run steps in the order they are
/// created here, and event handlers run in subscription order, so this order is the game's start
/// order: the loader and the match rules exist before anything that listens to them, and the
/// coordinator is created before the splash screen so that its configuration handler runs first.
/// </summary>
internal static class GameSceneBuilder
{
    public static void Build(GameApp app)
    {
        var scene = app.Scene;

        var config = scene.CreateObject("Config").AddComponent(new Config { saveStore = app.SaveStore });
        _ = config;

        // The manager subscribes its own handlers when first enabled, before any first run, so its
        // GameOver handler always runs before the coordinator's.
        scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            preferenceStore = app.Preferences,
            CurrentGameMode = GameMode.TimeAttack,
        });
        scene.CreateObject("DifficultyController").AddComponent<DifficultyController>();

        AudioSceneBuilder.Build(scene);
        CrowdBuilder.Build(scene);
    }
}
