/*
 * Starts real services on a new temporary folder, overwriting the DataDir of the options it is
 * given, and pairs them with an HTTP client for their address until DisposeAsync ends both.
 */
namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>The services with options of a test's own choosing, on a temporary data folder removed afterwards.</summary>
internal sealed class InProcessServices : IAsyncDisposable
{
    private readonly string _dataDir;

    private InProcessServices(GameServices services, string dataDir)
    {
        Services = services;
        _dataDir = dataDir;
        Http = new HttpClient { BaseAddress = services.BaseAddress };
    }

    public GameServices Services { get; }
    public HttpClient Http { get; }

    public static async Task<InProcessServices> StartAsync(ServicesOptions options)
    {
        var dataDir = Directory.CreateTempSubdirectory("ruvevezar-hosting-").FullName;
        options.DataDir = dataDir;
        return new InProcessServices(await GameServices.StartAsync(options), dataDir);
    }

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, once the services have let go of their files; an IOException while
        // deleting does not fail the test.
        Http.Dispose();
        await Services.DisposeAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
