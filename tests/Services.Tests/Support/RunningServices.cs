/*
 * Wraps Testing.RunningServices for tests that run on a Backend, adding a fixed signing key and
 * helpers to post, count and read the leaderboard. StartAsync asks the backend for a new database
 * and then starts the services on it. The wrapper owns the running instance and disposes it.
 */
namespace RuvevEzarKicking.Services.Tests.Support;

/// <summary>The services started in-process on a free loopback port with a temporary data folder.</summary>
internal sealed class RunningServices : IAsyncDisposable
{
    /// <summary>
    /// Used both to configure the services and to sign posts, so the two sides agree.
    /// </summary>
    public const string Key = "TestSigningKey-abcdefghijklmnopqrstuvwxy";

    private readonly Testing.RunningServices _running;

    private RunningServices(Testing.RunningServices running) => _running = running;

    public GameServices Services => _running.Services;
    public HttpClient Http => _running.Http;

    public static Task<RunningServices> StartAsync(Backend backend, params string[] tickets) =>
        StartAsync(backend, o => o.Tickets = [.. tickets]);

    public static async Task<RunningServices> StartAsync(Backend backend, Action<ServicesOptions> configure)
    {
        var db = await backend.NewDatabaseAsync();
        return new RunningServices(await Testing.RunningServices.StartAsync(o =>
        {
            o.Db = db;
            o.SigningKey = Key;
            // Runs last, so a test can override the database or the key; PostAsync goes on signing
            // with Key even then.
            configure(o);
        }));
    }

    public Task<HttpResponseMessage> PostAsync(ScorePost post) => Http.SendAsync(post.Request(Services.ScoreUrl, Key));

    public Task<long> CountAsync() => Services.Store.CountScoresAsync(CancellationToken.None);

    public async Task<LeaderBoardData> LeaderboardAsync() =>
        LeaderBoardData.Read(await Http.GetStringAsync(Services.LeaderboardUrl));

    public ValueTask DisposeAsync() => _running.DisposeAsync();
}
