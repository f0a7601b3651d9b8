using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>The game's services run inside the program on a free loopback port, data under the game's data folder.</summary>
internal static class EmbeddedServices
{
    public static GameServices Start(string dataFolder, string signingKey, GameLog log)
    {
        var folder = Path.Combine(dataFolder, DataFolder.ServicesFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // an unusable data folder must not stop the game: this run's scores go to a temporary folder
            var temporary = Path.Combine(Path.GetTempPath(), $"RuvevEzarKicking-services-{Environment.ProcessId}");
            log.Warning($"The services cannot keep their data in {folder} ({e.Message}); this run uses {temporary}.");
            folder = temporary;
        }
        var options = new ServicesOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = folder,
            // The game signs its score posts with this key; the service must check with the same one.
            SigningKey = signingKey,
            QuietLogging = true,
        };
        return GameServices.StartAsync(options).GetAwaiter().GetResult();
    }
}
