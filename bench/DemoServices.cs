using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Bench;

/// <summary>The game's services on a temporary data folder, with the game's settings pointed at them.</summary>
internal static class DemoServices
{
    public static async Task<(RunningServices Services, BuildSettings Settings)> StartAsync()
    {
        var services = await RunningServices.StartAsync();
        var settings = new BuildSettings();
        settings.UseServicesAt(services.Services.BaseAddress);
        return (services, settings);
    }
}
