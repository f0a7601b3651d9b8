namespace RuvevEzarKicking.App;

/// <summary>The main parts of the built scene, for the host and for tests.</summary>
public sealed class GameSceneParts
{
    public required Config Config { get; init; }
    public required ImageDownloader Downloader { get; init; }
    public required GameManager Rules { get; init; }
    public required Mediator Mediator { get; init; }
    public required KickRigParts Rig { get; init; }
    public required StadiumDressingParts Stadium { get; init; }
    public required ScreensObjects Screens { get; init; }
    public required AudioSceneObjects Audio { get; init; }
    public required AudienceManager Crowd { get; init; }
}
