namespace RuvevEzarKicking.App;

/// <summary>What the host tells the game when it builds the scene.</summary>
public sealed class GameAppOptions
{
    /// <summary>The persistent data folder: preferences, picture cache, logs.</summary>
    public required string DataFolder { get; init; }

    public BuildSettings Settings { get; init; } = BuildSettings.Current;

    /// <summary>Screen size in pixels the scene starts with.</summary>
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Seed of the engine's random generator; null keeps it unseeded.</summary>
    public int? Seed { get; init; }
}
