namespace RuvevEzarKicking.Services.Tests.Support;

/// <summary>The services started in-process on a free loopback port with a temporary data folder.</summary>
internal sealed class RunningServices : IAsyncDisposable
{
    public const string Key = "TestSigningKey-abcdefghijklmnopqrstuvwxy";

    private readonly string _dataDir;

    private RunningServices(GameServices services, string dataDir)
    {
        Services = services;
        _dataDir = dataDir;
        Http = new HttpClient { BaseAddress = services.BaseAddress };
    }

    public GameServices Services { get; }
    public HttpClient Http { get; }

    public static async Task<RunningServices> StartAsync(Backend backend, params string[] tickets)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-services-" + Guid.NewGuid().ToString("N"));
        var services = await GameServices.StartAsync(new ServicesOptions
        {
            DataDir = dataDir,
            Db = await backend.NewDatabaseAsync(),
            SigningKey = Key,
            Tickets = [.. tickets],
        });
        return new RunningServices(services, dataDir);
    }

    public Task<HttpResponseMessage> PostAsync(ScorePost post) => Http.SendAsync(post.Request(Services.ScoreUrl, Key));

    public Task<long> CountAsync() => Services.Store.CountScoresAsync(CancellationToken.None);

    public async Task<LeaderBoardData> LeaderboardAsync() =>
        LeaderBoardData.Read(await Http.GetStringAsync(Services.LeaderboardUrl));

    public async ValueTask DisposeAsync()
    {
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
