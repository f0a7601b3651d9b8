using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking;

/// <summary>Fetches the remote configuration document once per scene start and brings the picture cache in line with it.</summary>
public sealed class Config : Component
{
    public static Config? Instance;

    /// <summary>The parsed document; null until one has been parsed.</summary>
    public ConfigModel? ConfigModel;

    public GameEvent ConfigReady = new();

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }
}
