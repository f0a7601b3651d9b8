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

    public static Task<RunningServices> StartAsync(Backend backend, params string[] tickets) =>
        StartAsync(backend, o => o.Tickets = [.. tickets]);

    public static async Task<RunningServices> StartAsync(Backend backend, Action<ServicesOptions> configure)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-services-" + Guid.NewGuid().ToString("N"));
        var options = new ServicesOptions
        {
            DataDir = dataDir,
            Db = await backend.NewDatabaseAsync(),
            SigningKey = Key,
        };
        configure(options);
        return new RunningServices(await GameServices.StartAsync(options), dataDir);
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
