using RuvevEzarKicking.Platform.Content;

namespace RuvevEzarKicking.App;

/// <summary>The game's built-in sounds, served from this assembly under "Sound/...".</summary>
public static class AudioResources
{
    public const string MatchFolder = "Sound/Match/";

    private static readonly EmbeddedResourceProvider Provider = new(typeof(AudioResources).Assembly, "Resources/");

    /// <summary>Makes the built-in files loadable by path; every game calls it, and only the first call changes anything.</summary>
    public static void Register() => Resources.Register(Provider);
}
