/*
 * Checks the admin calls by posting scores over HTTP as players would, acting on them as a
 * moderator, and then reading the outcome back from the leaderboard, the admin lists or the store.
 * The tests sit in an abstract class, and the two sealed classes at the end run them against
 * SQLite and PostgreSQL. Each test starts its own service through StartAsync and disposes it at
 * the end. The exact counts and whole-board comparisons rely on that service starting with no
 * scores or bans.
 */
using System.Net;
using System.Text.Json;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Admin;

/// <summary>The moderation calls under /admin/api over real HTTP, on one storage backend.</summary>
public abstract class AdminApiTests(Backend backend)
{
    private async Task<ServicesUnderTest> StartAsync(string? adminToken = ServicesUnderTest.AdminToken)
    {
        // The skip check comes before the request for a database, so a backend that cannot run
        // here reports a skip and not a connection error. Skip.If works by throwing, which only
        // the Skippable attributes turn into a skipped result; a plain Fact would fail.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        return await ServicesUnderTest.StartAsync(await backend.NewDatabaseAsync(), adminToken);
    }

    /// <summary>
    /// Posts one score and keeps only the status, for tests that need no session id. Tests that
    /// later look up or delete a particular score build the post themselves and hold on to it.
    /// </summary>
    private static async Task<HttpStatusCode> PostAsync(ServicesUnderTest services, string name, string email, int score)
    {
        using var response = await services.PostAsync(services.NewPost(name, email, score));
        return response.StatusCode;
    }

    private static string Email(string email) => "?email=" + Uri.EscapeDataString(email);

    [SkippableTheory]
    [InlineData("admin")]
    [InlineData("admin/")]
    [InlineData("admin/admin.js")]
    [InlineData("admin/api/leaderboard")]
    [InlineData("admin/api/bans")]
    public async Task Without_a_token_configured_nothing_under_admin_exists(string path)
    {
        // The request below still carries the token the other tests sign in with. A 404 therefore
        // shows that the address is absent when no token is configured, where a 401 would give
        // away that something is there.
        await using var services = await StartAsync(adminToken: null);
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new("Bearer", ServicesUnderTest.AdminToken);

        using var response = await services.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("moderation", await response.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The cases run from no header, a bare scheme and wrong or lengthened tokens to the right
    /// token under the Basic scheme or with no scheme at all.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer wrong-token-0123456789")]
    [InlineData("Bearer " + ServicesUnderTest.AdminToken + "x")]
    [InlineData("Bearer " + "admin-token-0123456789abcdeF")]
    [InlineData("Basic " + ServicesUnderTest.AdminToken)]
    [InlineData(ServicesUnderTest.AdminToken)]
    public async Task Every_call_without_the_right_bearer_token_is_refused_and_changes_nothing(string? authorization)
    {
        await using var services = await StartAsync();
        Assert.Equal(HttpStatusCode.OK, await PostAsync(services, "Ada", "ada@example.com", 5));
        // A real session id makes the score deletion below aim at an existing row, so a call that
        // slipped past the token check would visibly change the board.
        var sessionId = (await services.LeaderboardAsync())[0].SessionId;

        foreach (var (method, path) in new[]
                 {
                     (HttpMethod.Get, "leaderboard"), (HttpMethod.Get, "bans"), (HttpMethod.Put, "bans" + Email("ada@example.com")),
                     (HttpMethod.Delete, "scores/" + sessionId), (HttpMethod.Delete, "players" + Email("ada@example.com")),
                 })
        {
            using var request = new HttpRequestMessage(method, "admin/api/" + path);
            // Added without validation so that malformed values go out as written and the client's
            // own header parser has no say in them.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await services.Http.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path}: {response.StatusCode}");
            // Single also fails when the 401 carries no challenge or more than one.
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
            Assert.DoesNotContain("ada@example.com", await response.Content.ReadAsStringAsync());
        }
        // The unchanged row rules out both deletions. The post after it rules out the ban, since a
        // stored ban for this address would answer 403.
        Assert.Equal([("Ada", 5, sessionId)], await services.LeaderboardAsync());
        Assert.Equal(HttpStatusCode.OK, await PostAsync(services, "Ada", "ada@example.com", 6));
    }

    [SkippableTheory]
    [InlineData("admin")]
    [InlineData("admin/")]
    public async Task The_page_itself_needs_no_token_and_runs_only_its_own_script(string path)
    {
        await using var services = await StartAsync();

        using var page = await services.Http.GetAsync(path);
        using var script = await services.Http.GetAsync("admin/admin.js");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (page.StatusCode, script.StatusCode));
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Equal("text/javascript", script.Content.Headers.ContentType!.MediaType);
        // With scripts limited to the page's own origin, the browser refuses inline script, so the
        // page has to load its code from a separate address.
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
        // The script address starts at the root because the page is served both with and without a
        // trailing slash. A relative "admin.js" would resolve to /admin.js from "admin" but to
        // /admin/admin.js from "admin/".
        Assert.Contains("<script src=\"/admin/admin.js\"", await page.Content.ReadAsStringAsync());
        Assert.DoesNotContain("localStorage", await script.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task The_list_shows_each_players_address_rank_and_best_score()
    {
        await using var services = await StartAsync();
        await PostAsync(services, "Ada", "ada@example.com", 5);
        await PostAsync(services, "Bo", "Bo@Example.com", 9);
        // The same player as the first post despite the capitals and the leading space. The 7
        // beats the earlier 5, so the list below shows one row for both, with the name and address
        // as typed in the better post.
        await PostAsync(services, "Ada L.", " ADA@example.com", 7);

        var players = (await services.AdminJsonAsync(HttpMethod.Get, "leaderboard")).GetProperty("players");

        Assert.Equal([(1, "Bo", "Bo@Example.com", 9), (2, "Ada L.", " ADA@example.com", 7)],
            players.EnumerateArray().Select(p => (p.GetProperty("rank").GetInt32(), p.GetProperty("userName").GetString(),
                p.GetProperty("userEmail").GetString(), p.GetProperty("score").GetInt32())));
    }

    [SkippableFact]
    public async Task A_banned_address_in_any_case_gets_403_until_unbanned()
    {
        await using var services = await StartAsync();
        Assert.Equal(HttpStatusCode.OK, await PostAsync(services, "Cheat", "cheat@example.com", 3));

        // The first ban differs from the posted address in case and the second adds a trailing
        // space. The second must be recognised as the same address and answer "already banned",
        // and the list keeps the spelling of the first.
        var banned = await services.AdminJsonAsync(HttpMethod.Put, "bans" + Email("Cheat@Example.com"));
        var again = await services.AdminJsonAsync(HttpMethod.Put, "bans" + Email("cheat@example.com "));
        // The score of 99 would top the board, so if it were stored despite the 403, both the
        // count of 1 and the board row with 3 would give it away.
        using var refused = await services.PostAsync(services.NewPost("Cheat", "  CHEAT@example.com", 99));
        var bans = (await services.AdminJsonAsync(HttpMethod.Get, "bans")).GetProperty("bans");

        Assert.Equal(("banned", "already banned"), (banned.GetProperty("status").GetString(), again.GetProperty("status").GetString()));
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.Equal("This e-mail address may not post scores.", JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement.GetProperty("detail").GetString());
        Assert.Equal("Cheat@Example.com", Assert.Single(bans.EnumerateArray()).GetProperty("userEmail").GetString());
        Assert.Equal(1, await services.Services.Store.CountScoresAsync(CancellationToken.None));
        Assert.Equal([("Cheat", 3)], (await services.LeaderboardAsync()).Select(r => (r.Name, r.Score)));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(services, "Other", "other@example.com", 1));

        var unbanned = await services.AdminJsonAsync(HttpMethod.Delete, "bans" + Email("CHEAT@EXAMPLE.COM"));
        // The ban is already gone after the call before, so lifting it again is a 404 and not a
        // silent success.
        using var notBanned = await services.AdminAsync(HttpMethod.Delete, "bans" + Email("cheat@example.com"));

        Assert.Equal("unbanned", unbanned.GetProperty("status").GetString());
        Assert.Equal(HttpStatusCode.NotFound, notBanned.StatusCode);
        Assert.Equal(HttpStatusCode.OK, await PostAsync(services, "Cheat", "cheat@example.com", 4));
    }

    [SkippableFact]
    public async Task Removing_a_score_puts_the_players_next_best_on_the_board()
    {
        await using var services = await StartAsync();
        // The middle score is the best and the last one the runner-up, so neither the newest nor
        // the oldest post can pass for the best. Deleting the 9 must bring up the 7, not the 5.
        var posts = new[] { services.NewPost("Ada", "ada@example.com", 5), services.NewPost("Ada", "ada@example.com", 9),
            services.NewPost("Ada", "ada@example.com", 7) };
        foreach (var post in posts)
            Assert.Equal(HttpStatusCode.OK, (await services.PostAsync(post)).StatusCode);
        await PostAsync(services, "Bo", "bo@example.com", 8);

        // The id is sent in upper case to show that its case does not matter for the match.
        await services.AdminJsonAsync(HttpMethod.Delete, "scores/" + posts[1].SessionId.ToUpperInvariant());
        // Read before the other two deletions, because the asserts on the next-best score need the
        // board as it stood with 5 and 7 left.
        var afterBest = await services.LeaderboardAsync();
        using var unknown = await services.AdminAsync(HttpMethod.Delete, "scores/" + posts[1].SessionId);
        await services.AdminJsonAsync(HttpMethod.Delete, "scores/" + posts[0].SessionId);
        await services.AdminJsonAsync(HttpMethod.Delete, "scores/" + posts[2].SessionId);

        Assert.Equal([("Bo", 8), ("Ada", 7)], afterBest.Select(r => (r.Name, r.Score)));
        // The promoted entry must carry the session id of the 7, not just its number, since a
        // moderator removes scores by that id.
        Assert.Equal(posts[2].SessionId, afterBest[1].SessionId);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // With all three of her scores gone Ada leaves the board entirely, and the store holds
        // Bo's single score.
        Assert.Equal([("Bo", 8)], (await services.LeaderboardAsync()).Select(r => (r.Name, r.Score)));
        Assert.Equal(1, await services.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    [SkippableFact]
    public async Task Erasing_an_address_removes_every_score_and_the_best_entry_of_that_player_only()
    {
        await using var services = await StartAsync();
        var ada = new[] { services.NewPost("Ada", "ada@example.com", 5), services.NewPost("Ada L.", " ADA@Example.com", 6) };
        foreach (var post in ada)
            Assert.Equal(HttpStatusCode.OK, (await services.PostAsync(post)).StatusCode);
        await PostAsync(services, "Bo", "bo@example.com", 8);

        var erased = await services.AdminJsonAsync(HttpMethod.Delete, "players" + Email("Ada@example.com"));

        // Two stored scores but one best entry, because both spellings of the address belong to
        // one player.
        Assert.Equal((2, 1), (erased.GetProperty("scores").GetInt32(), erased.GetProperty("bestEntries").GetInt32()));
        foreach (var post in ada)
            Assert.Null(await services.Services.Store.FindScoreAsync(post.SessionId, CancellationToken.None));
        Assert.Equal([("Bo", 8)], (await services.LeaderboardAsync()).Select(r => (r.Name, r.Score)));
        var players = (await services.AdminJsonAsync(HttpMethod.Get, "leaderboard")).GetProperty("players");
        // names and addresses only: a random session id may spell "ada" in hex
        Assert.Equal([("Bo", "bo@example.com")],
            players.EnumerateArray().Select(p => (p.GetProperty("userName").GetString(), p.GetProperty("userEmail").GetString())));
        // Erasing an address with nothing left is answered with a count of 0, unlike lifting a
        // missing ban, which is a 404.
        var nothingLeft = await services.AdminJsonAsync(HttpMethod.Delete, "players" + Email("ada@example.com"));
        Assert.Equal(0, nothingLeft.GetProperty("scores").GetInt32());
    }

    /// <summary>
    /// Covers a missing parameter, an empty one, and one holding just a space (%20). A blank
    /// address must be turned away before it can match anybody's scores.
    /// </summary>
    [SkippableTheory]
    [InlineData("PUT", "bans")]
    [InlineData("DELETE", "bans?email=")]
    [InlineData("DELETE", "players?email=%20")]
    public async Task A_call_that_names_no_address_is_a_bad_request(string method, string path)
    {
        await using var services = await StartAsync();
        await PostAsync(services, "Ada", "ada@example.com", 5);

        using var response = await services.AdminAsync(new HttpMethod(method), path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Single(await services.LeaderboardAsync());
    }
}

/// <summary>
/// The test methods are inherited, and the class fixture gives one backend object to all the tests
/// of this class.
/// </summary>
public sealed class SqliteAdminApiTests(SqliteBackend backend) : AdminApiTests(backend), IClassFixture<SqliteBackend>;

public sealed class PostgresAdminApiTests(PostgresBackend backend) : AdminApiTests(backend), IClassFixture<PostgresBackend>;
