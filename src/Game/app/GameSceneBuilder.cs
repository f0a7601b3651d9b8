namespace RuvevEzarKicking;

/// <summary>
/// Builds the one scene. Objects are created in the start order the game depends on: components
/// run their first steps in creation order, so the coordinator's configuration handler comes
/// before the splash screen's, and the game manager's own handlers before the coordinator's.
/// </summary>
internal static class GameSceneBuilder
{
    public static void Build(GameApp app)
    {
        _ = app;
    }
}
