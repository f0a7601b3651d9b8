using System.Net.Http.Headers;
using System.Text.Json;

namespace RuvevEzarKicking.Services.Tests.Support;

/// <summary>
/// One instance of the services in-process on a free loopback port, on a database the test names, with
/// moderation on when given a token.
/// </summary>
internal sealed class ServicesUnderTest : IAsyncDisposable
{
    public const string Key = RunningServices.Key;
    public const string AdminToken = "admin-token-0123456789abcdef";

    private readonly string _dataDir;

    private ServicesUnderTest(GameServices services, string dataDir, TimeProvider clock)
    {
        Services = services;
        _dataDir = dataDir;
        Clock = clock;
        Http = new HttpClient { BaseAddress = services.BaseAddress };
    }

    public GameServices Services { get; }
    public HttpClient Http { get; }
    public TimeProvider Clock { get; }

    /// <summary><paramref name="db"/> null: SQLite in a data folder of its own.</summary>
    public static async Task<ServicesUnderTest> StartAsync(string? db, string? adminToken = AdminToken,
        TimeProvider? clock = null, string[]? tickets = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-services-" + Guid.NewGuid().ToString("N"));
        clock ??= TimeProvider.System;
        var services = await GameServices.StartAsync(new ServicesOptions
        {
            DataDir = dataDir,
            Db = db,
            SigningKey = Key,
            AdminToken = adminToken,
            Clock = clock,
            Tickets = [.. tickets ?? []],
            // room above the most a demo match can reach, for the scores of earlier stores and the tests' own
            PointsPerGoal = 10,
        });
        return new ServicesUnderTest(services, dataDir, clock);
    }

    /// <summary>A post stamped with this instance's clock.</summary>
    public ScorePost NewPost(string userName, string email, int score) =>
        ScorePost.New(userName, email, score) with { Timestamp = Clock.GetUtcNow().ToUnixTimeSeconds() };

    public Task<HttpResponseMessage> PostAsync(ScorePost post) => Http.SendAsync(post.Request(Services.ScoreUrl, Key));

    public async Task<List<(string Name, int Score, string SessionId)>> LeaderboardAsync()
    {
        var board = LeaderBoardData.Read(await Http.GetStringAsync(Services.LeaderboardUrl));
        return board.scores[0].users.Select(u => (u.userName!, u.score!.score, u.sessionID!)).ToList();
    }

    /// <summary>A moderation call with the token (or <paramref name="token"/> instead, null for none).</summary>
    public Task<HttpResponseMessage> AdminAsync(HttpMethod method, string path, string? token = AdminToken)
    {
        var request = new HttpRequestMessage(method, "admin/api/" + path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Http.SendAsync(request);
    }

    public async Task<JsonElement> AdminJsonAsync(HttpMethod method, string path)
    {
        using var response = await AdminAsync(method, path);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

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
        catch (UnauthorizedAccessException)
        {
        }
    }
}
