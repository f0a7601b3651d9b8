namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// The scene whose game runs in this flow of control: set when a scene is made and whenever it runs
/// components (loading, ticking, lifecycle calls), and carried into tasks and async continuations
/// started from there. Class-wide shared instances and events, and the engine's static calls
/// (log, random, master volume), resolve through it, so games on different threads never meet.
/// </summary>
public static class CurrentScene
{
    private static readonly AsyncLocal<Scene?> Flow = new();

    [ThreadStatic] private static int _writes;

    public static Scene? Value => Flow.Value;

    /// <summary>How often this thread has switched its flow to another scene; a frame compares it instead of reading the scene.</summary>
    internal static int Writes => _writes;

    // Writing an async-local allocates; a steady frame loop finds its own scene already there.
    internal static void Enter(Scene scene)
    {
        if (ReferenceEquals(Flow.Value, scene)) return;
        Flow.Value = scene;
        _writes++;
    }
}
