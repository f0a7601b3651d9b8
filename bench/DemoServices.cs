using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Bench;

/// <summary>The game's services under a benchmark's folder, with the game's settings pointed at them.</summary>
internal static class DemoServices
{
    public static async Task<(GameServices Services, BuildSettings Settings)> StartAsync(string root)
    {
        var services = await GameServices.StartAsync(new ServicesOptions
        {
            DataDir = Path.Combine(root, "services"),
            SigningKey = BuildSettings.DemoSigningKey,
        });
        var settings = new BuildSettings();
        settings.UseServicesAt(services.BaseAddress);
        return (services, settings);
    }
}
