using System.Net;
using RuvevEzarKicking.Services.Profile;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>The services on a fixed clock, shared by the cases of one test class.</summary>
public class FuzzedServices : IAsyncLifetime
{
    public const string Key = "FuzzSigningKey-abcdefghijklmnopqrstuvwxy";
    public const string Ticket = "fuzz-ticket-0123456789";

    private Testing.RunningServices? _running;

    /// <summary>Unix seconds of the services' clock.</summary>
    public long Now { get; } = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public GameServices Services => _running!.Services;

    public HttpClient Http { get; private set; } = null!;

    public Uri ScoreUri => new(Services.ScoreUrl);

    /// <summary>Null when the services can run, else why not.</summary>
    public virtual string? SkipReason => null;

    /// <summary>The database setting (null: SQLite under the data folder).</summary>
    protected virtual Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);

    public async Task InitializeAsync()
    {
        if (SkipReason is not null)
            return;
        var db = await DatabaseAsync();
        _running = await Testing.RunningServices.StartAsync(o =>
        {
            o.Db = db;
            o.SigningKey = Key;
            o.Tickets = [Ticket];
            o.Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(Now));
        });
        Http = new HttpClient { BaseAddress = Services.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Task<long> CountAsync() => Services.Store.CountScoresAsync(CancellationToken.None);

    public Task<string?> NicknameAsync() =>
        Services.Store.GetNicknameAsync(TicketStore.Digest(Ticket), CancellationToken.None);

    /// <summary>Sends one score post and checks the answer is not a server error and that only a 200 stored a score.</summary>
    public async Task<HttpStatusCode> PostScoreAsync(HttpRequestMessage request, string context)
    {
        var before = await CountAsync();
        using var response = await Http.SendAsync(request);
        var after = await CountAsync();
        var status = response.StatusCode;
        Assert.True((int)status < 500, $"{context}: answered {(int)status} {await response.Content.ReadAsStringAsync()}");
        Assert.True(after == before + (status == HttpStatusCode.OK ? 1 : 0), $"{context}: answered {(int)status}, scores {before} -> {after}");
        return status;
    }

    public async Task AssertLeaderboardReadableAsync()
    {
        using var response = await Http.GetAsync(Services.LeaderboardUrl);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var board = Support.LeaderBoardData.Read(await response.Content.ReadAsStringAsync());
        Assert.Equal("RuvevEzar", Assert.Single(board.scores).targetName);
    }

    public virtual async Task DisposeAsync()
    {
        if (SkipReason is not null)
            return;
        Http.Dispose();
        if (_running is not null) await _running.DisposeAsync();
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
