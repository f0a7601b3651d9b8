using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The game's real services on a free loopback port, with a fresh data folder, holding the demo signing key.</summary>
public sealed class RunningServices : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("session-services-").FullName;

    public GameServices Services { get; private set; } = null!;
    public HttpClient Http { get; } = new();

    public async Task InitializeAsync() =>
        Services = await GameServices.StartAsync(new ServicesOptions { DataDir = _dataDir, SigningKey = BuildSettings.DemoSigningKey });

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
