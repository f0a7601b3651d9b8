using RuvevEzarKicking.Platform.Content;

namespace RuvevEzarKicking.App;

/// <summary>The game's built-in sounds, served from this assembly under "Sound/...".</summary>
public static class AudioResources
{
    public const string MatchFolder = "Sound/Match/";

    /// <summary>Makes the built-in files loadable by path; call once at start-up.</summary>
    public static void Register() =>
        Resources.Register(new EmbeddedResourceProvider(typeof(AudioResources).Assembly, "Resources/"));
}
