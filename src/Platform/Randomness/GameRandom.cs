using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Randomness;

/// <summary>
/// The engine's random calls as components make them. They draw from the generator of the game
/// whose scene runs in this flow, so a seeded game replays the same whatever else runs in the
/// process; with no game running they draw from a generator of this thread's own.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static RandomGenerator? _outsideAnyGame;

    private static RandomGenerator Generator =>
        CurrentScene.Value?.Context.Random ?? (_outsideAnyGame ??= new RandomGenerator());

    public static void InitState(int seed) => Generator.InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>An int in [min, max); min itself when max is not above min.</summary>
    public static int Range(int min, int max) => Generator.Range(min, max);

    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;
}
