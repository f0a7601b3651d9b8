using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>The game's services run inside the program on a free loopback port, data under the game's data folder.</summary>
internal static class EmbeddedServices
{
    public static GameServices Start(string dataFolder, string signingKey)
    {
        var options = new ServicesOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(dataFolder, DataFolder.ServicesFolder),
            // The game signs its score posts with this key; the service must check with the same one.
            SigningKey = signingKey,
            QuietLogging = true,
        };
        return GameServices.StartAsync(options).GetAwaiter().GetResult();
    }
}
