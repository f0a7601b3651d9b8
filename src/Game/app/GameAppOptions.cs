using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>What the host tells the game when it builds the scene.</summary>
public sealed class GameAppOptions
{
    /// <summary>The persistent data folder: preferences, picture cache, logs.</summary>
    public required string DataFolder { get; init; }

    public BuildSettings Settings { get; init; } = new();

    /// <summary>The game's context, which the host has filled in (log sinks, host classes, share sheet, sound device); a fresh one by default.</summary>
    public GameContext Context { get; init; } = new();

    /// <summary>Screen size in pixels the scene starts with.</summary>
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Seed of the engine's random generator; null keeps it unseeded.</summary>
    public int? Seed { get; init; }
}
