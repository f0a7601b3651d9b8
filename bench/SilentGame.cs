using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Bench;

/// <summary>A game context whose log keeps nothing, so only the game itself is measured.</summary>
internal static class SilentGame
{
    public static GameContext Context(int? seed = null)
    {
        var context = new GameContext(new GameLog());
        if (seed is int s) context.Random.InitState(s);
        return context;
    }
}
