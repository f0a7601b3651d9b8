/*
 * Tests posting scores, reading the leaderboard and saving a nickname against running services,
 * with the same tests run on SQLite and on PostgreSQL. The abstract class holds the tests, and the
 * two sealed classes at the end only supply the backend through an xUnit class fixture. Each test
 * starts its own services through StartAsync or StartWithPointsAsync, sends HTTP requests, then
 * checks the status codes and, in most cases, what the leaderboard or the store holds. Exact
 * counts and single-row checks rely on the storage being empty at the start of a test.
 */
using System.Net;
using System.Text;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests;

/// <summary>Score posts, the leaderboard and the profile service over real HTTP, on one storage backend.</summary>
public abstract class ScoreServiceTests(Backend backend)
{
    /// <summary>
    /// Starts services that know the given tickets. Score tests pass none, since only the profile
    /// requests carry a ticket.
    /// </summary>
    private async Task<RunningServices> StartAsync(params string[] tickets)
    {
        // Skip.If throws to mark the test as skipped, so it must come before the start and the
        // caller must be a SkippableFact or SkippableTheory; a plain Fact would report a failure.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        return await RunningServices.StartAsync(backend, tickets);
    }

    /// <summary>A club whose goals score <paramref name="pointsPerGoal"/>, so that scores run higher than the demo's 29.</summary>
    private async Task<RunningServices> StartWithPointsAsync(int pointsPerGoal)
    {
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        // Tests that post scores in the hundreds need this start, because the points per goal
        // decide how high a score the service accepts.
        return await RunningServices.StartAsync(backend, o => o.PointsPerGoal = pointsPerGoal);
    }

    [SkippableFact]
    public async Task An_accepted_post_puts_its_player_on_the_leaderboard()
    {
        await using var services = await StartAsync();
        var post = ScorePost.New("Kicker", "kicker@example.com", 7);

        using var response = await services.PostAsync(post);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("stored", await response.Content.ReadAsStringAsync());
        var board = await services.LeaderboardAsync();
        // The board is read as a list of tables, and the tests here use only the first one.
        var table = board.scores[0];
        Assert.Equal("RuvevEzar", table.targetName);
        var user = Assert.Single(table.users);
        Assert.Equal("Kicker", user.userName);
        Assert.Equal(7, user.score!.score);
        // The session id appears both on the user and inside the score, and both must be the one
        // that was posted.
        Assert.Equal(post.SessionId, user.sessionID);
        Assert.Equal(post.SessionId, user.score.sessionId);
    }

    /// <summary>
    /// Guards against zero being taken for a missing score, and against the placeholder name and
    /// email being refused as undefined.
    /// </summary>
    [SkippableFact]
    public async Task Score_zero_and_the_default_names_are_accepted()
    {
        await using var services = await StartAsync();

        using var response = await services.PostAsync(ScorePost.New("UserNameIsNotDefined", "EmailIsNotDefined", 0));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, Assert.Single((await services.LeaderboardAsync()).scores[0].users).score!.score);
    }

    /// <summary>
    /// Maps a case name to a function that spoils a good post and to the status it must get. Bad
    /// signatures and timestamps expect 401; the shifted timestamps go through Request with the
    /// right key, so only the time is wrong. Cases that edit just the body keep the address built
    /// from the untouched post, so they get past the signature and expect 400, or 413 for size. The
    /// added spaces are legal JSON, so only the length can refuse them. In the UTF-8 case 0xC3
    /// opens a two-byte sequence that 0x28 cannot continue.
    /// </summary>
    private static readonly Dictionary<string, (Func<ScorePost, string, HttpRequestMessage> Build, HttpStatusCode Status)> RefusalCases = new()
    {
        ["forged signature"] = ((p, url) => Post(url + "?ts=" + p.Timestamp + "&sign=" + p.Sign("SomeOtherKey-0123456789abcdefghijklmnopq"), p.Body), HttpStatusCode.Unauthorized),
        ["signature of another score"] = ((p, url) => Post(url + "?ts=" + p.Timestamp + "&sign=" + (p with { Score = p.Score + 1 }).Sign(RunningServices.Key), p.Body), HttpStatusCode.Unauthorized),
        ["no signature"] = ((p, url) => Post(url + "?ts=" + p.Timestamp, p.Body), HttpStatusCode.Unauthorized),
        ["no timestamp"] = ((p, url) => Post(url + "?sign=" + p.Sign(RunningServices.Key), p.Body), HttpStatusCode.Unauthorized),
        ["two timestamps"] = ((p, url) => Post(p.Address(url, RunningServices.Key) + "&ts=" + p.Timestamp, p.Body), HttpStatusCode.Unauthorized),
        ["timestamp not a number"] = ((p, url) => Post(url + "?ts=abc&sign=" + p.Sign(RunningServices.Key), p.Body), HttpStatusCode.Unauthorized),
        ["signature not hex"] = ((p, url) => Post(url + "?ts=" + p.Timestamp + "&sign=" + new string('z', 128), p.Body), HttpStatusCode.Unauthorized),
        ["stale timestamp"] = ((p, url) => (p with { Timestamp = p.Timestamp - 301 }).Request(url, RunningServices.Key), HttpStatusCode.Unauthorized),
        // a minute clear of the edge: the post is signed a moment before the service reads its clock
        ["timestamp from the future"] = ((p, url) => (p with { Timestamp = p.Timestamp + 360 }).Request(url, RunningServices.Key), HttpStatusCode.Unauthorized),
        ["not JSON"] = ((p, url) => Post(p.Address(url, RunningServices.Key), "user=1"), HttpStatusCode.BadRequest),
        ["empty body"] = ((p, url) => Post(p.Address(url, RunningServices.Key), ""), HttpStatusCode.BadRequest),
        ["cut short"] = ((p, url) => Post(p.Address(url, RunningServices.Key), p.Body[..^3]), HttpStatusCode.BadRequest),
        ["score as a number"] = ((p, url) => Post(p.Address(url, RunningServices.Key), p.Body.Replace("\"score\":\"" + p.ScoreText + "\"", "\"score\":" + p.ScoreText)), HttpStatusCode.BadRequest),
        ["wrong target"] = ((p, url) => Post(p.Address(url, RunningServices.Key), p.Body.Replace("\"targetName\":\"RuvevEzar\"", "\"targetName\":\"Other\"")), HttpStatusCode.BadRequest),
        ["no valid member"] = ((p, url) => Post(p.Address(url, RunningServices.Key), p.Body.Replace(",\"valid\": 1", "")), HttpStatusCode.BadRequest),
        ["session id not a UUID"] = ((p, url) => (p with { SessionId = "not-a-session" }).Request(url, RunningServices.Key), HttpStatusCode.BadRequest),
        ["invalid UTF-8"] = ((p, url) => Post(p.Address(url, RunningServices.Key), new ByteArrayContent([.. Encoding.UTF8.GetBytes(p.Body[..20]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(p.Body[20..])])), HttpStatusCode.BadRequest),
        ["oversized body"] = ((p, url) => Post(p.Address(url, RunningServices.Key), p.Body + new string(' ', 16 * 1024)), HttpStatusCode.RequestEntityTooLarge),
        ["oversized body without a length"] = ((p, url) => Post(p.Address(url, RunningServices.Key), new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(p.Body + new string(' ', 20_000))))), HttpStatusCode.RequestEntityTooLarge),
    };

    /// <summary>
    /// Hands xUnit only the names, which it can display and serialise for each case, unlike the
    /// delegates; the test looks the rest up again by name.
    /// </summary>
    public static TheoryData<string> Refusals => [.. RefusalCases.Keys];

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_post_is_refused_and_nothing_is_stored(string why)
    {
        var (build, expected) = RefusalCases[why];
        await using var services = await StartAsync();
        var post = ScorePost.New("Kicker", "kicker@example.com", 5);

        // Sent through the raw client because PostAsync takes a ScorePost and could not carry a
        // broken address or body.
        using var response = await services.Http.SendAsync(build(post, services.Services.ScoreUrl));

        // Assert.True is used for its message, which names the case and the status that came back.
        Assert.True(expected == response.StatusCode, why + ": " + response.StatusCode);
        Assert.Equal(0, await services.CountAsync());
        // The first table must be there even with no scores, so an empty board is a table without
        // users and not an empty list.
        Assert.Empty((await services.LeaderboardAsync()).scores[0].users);
    }

    [SkippableFact]
    public async Task A_replayed_session_id_is_refused_and_stored_once()
    {
        await using var services = await StartAsync();
        var post = ScorePost.New("Kicker", "kicker@example.com", 5);
        using var first = await services.PostAsync(post);

        using var replay = await services.PostAsync(post);
        // Changing the score with a with expression keeps the session id, so this is a second use
        // of the same id. The board must stay at 5 and not rise to 20.
        using var sameSessionHigherScore = await services.PostAsync(post with { Score = 20 });

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, replay.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, sameSessionHigherScore.StatusCode);
        Assert.Equal(1, await services.CountAsync());
        Assert.Equal(5, Assert.Single((await services.LeaderboardAsync()).scores[0].users).score!.score);
    }

    /// <summary>
    /// Covers characters that break careless quoting in JSON or SQL: quotes, backslashes, control
    /// characters, accents, and emoji that take two UTF-16 units. None may be escaped twice,
    /// trimmed or replaced on the way through.
    /// </summary>
    [SkippableTheory]
    [InlineData("Say \"hi\"", "quote\"@example.com")]
    [InlineData("back\\slash\\", "back\\slash@example.com")]
    [InlineData("Zoë Ñúñez", "zoë@exämple.com")]
    [InlineData("Kick ⚽ 😀", "emoji😀@example.com")]
    [InlineData("Robert'); DROP TABLE scores;--", "x' OR '1'='1@example.com")]
    [InlineData("tab\there", "line\nbreak@example.com")]
    public async Task Names_round_trip_verbatim(string userName, string email)
    {
        await using var services = await StartAsync();
        var post = ScorePost.New(userName, email, 3);

        using var response = await services.PostAsync(post);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(userName, Assert.Single((await services.LeaderboardAsync()).scores[0].users).userName);
        // The email is checked through the store because the leaderboard does not give emails out.
        var stored = await services.Services.Store.FindScoreAsync(post.SessionId, CancellationToken.None);
        Assert.Equal(userName, stored!.UserName);
        Assert.Equal(email, stored.UserEmail);
    }

    /// <summary>
    /// Player p gets the scores p, 2p + 1 and p / 2, so the best is 2p + 1 and stands neither first
    /// nor last in insertion order. Player129 ends at 259. Player3 rises from 7 to 1000 through the
    /// later post and takes the lead, followed by Player129 down to Player31, which makes 100 rows
    /// out of 130 players.
    /// </summary>
    [SkippableFact]
    public async Task The_leaderboard_holds_each_players_best_at_most_100_best_first_without_emails()
    {
        await using var services = await StartWithPointsAsync(100);
        var now = DateTimeOffset.UtcNow;
        // The query is lazy and makes new session ids whenever it is enumerated, so going through
        // it a second time would give different entries.
        var entries = Enumerable.Range(0, 130).SelectMany(player => new[]
        {
            new ScoreEntry(Guid.NewGuid().ToString(), "Player" + player, $"player{player}@example.com", player, now),
            new ScoreEntry(Guid.NewGuid().ToString(), "Player" + player, $"player{player}@example.com", player * 2 + 1, now),
            new ScoreEntry(Guid.NewGuid().ToString(), "Player" + player, $"player{player}@example.com", player / 2, now),
        });
        // Fills the store directly, without 390 signed posts; the one real post that follows shows
        // that a new best replaces a bulk-loaded one.
        await services.Services.Store.BulkInsertAsync(entries, CancellationToken.None);
        using var improved = await services.PostAsync(ScorePost.New("Player3", "player3@example.com", 1000));

        // Reads the raw text first, so that the last check can search the whole answer for an @
        // and not just the members that LeaderBoardData maps.
        var text = await services.Http.GetStringAsync(services.Services.LeaderboardUrl);
        var users = LeaderBoardData.Read(text).scores[0].users;

        Assert.Equal(HttpStatusCode.OK, improved.StatusCode);
        Assert.Equal(100, users.Count);
        Assert.Equal(100, users.Select(u => u.userName).Distinct().Count());
        Assert.Equal(("Player3", 1000), (users[0].userName, users[0].score!.score));
        Assert.Equal(("Player129", 259), (users[1].userName, users[1].score!.score));
        Assert.Equal(users.Select(u => u.score!.score).OrderDescending(), users.Select(u => u.score!.score));
        Assert.DoesNotContain("@", text);
    }

    /// <summary>
    /// Runs 32 clients side by side, each sending its 200 posts one after another with scores 0 to
    /// 199. Replays at i = 0, 4, 8 and so on add 50 requests per client that must all be refused,
    /// so 6400 rows are expected however the clients interleave.
    /// </summary>
    [SkippableFact]
    public async Task Concurrent_clients_have_every_accepted_post_stored_once()
    {
        await using var services = await StartWithPointsAsync(10);
        const int clients = 32;
        const int postsEach = 200;
        var sessionIds = new List<string>[clients];

        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            // Each client writes only to its own slot and list, so the shared array needs no lock.
            sessionIds[client] = [];
            for (var i = 0; i < postsEach; i++)
            {
                var post = ScorePost.New("Client" + client, $"client{client}@example.com", i);
                using var response = await services.PostAsync(post);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                sessionIds[client].Add(post.SessionId);
                // Every fourth post is replayed at once, racing the others.
                if (i % 4 == 0)
                {
                    using var replay = await services.PostAsync(post);
                    Assert.Equal(HttpStatusCode.Conflict, replay.StatusCode);
                }
            }
        }));

        Assert.Equal(clients * postsEach, await services.CountAsync());
        // Looks up a sample, every 97th of the 6400 ids, which is 66 lookups; the exact count
        // above covers the rest.
        foreach (var id in sessionIds.SelectMany(s => s).Where((_, i) => i % 97 == 0))
            Assert.NotNull(await services.Services.Store.FindScoreAsync(id, CancellationToken.None));
        var users = (await services.LeaderboardAsync()).scores[0].users;
        Assert.Equal(clients, users.Count);
        // A client's best is its last score, 199, because scores start at 0.
        Assert.All(users, u => Assert.Equal(postsEach - 1, u.score!.score));
    }

    [SkippableFact]
    public async Task The_health_check_reaches_the_store_and_answers_200()
    {
        await using var services = await StartAsync();

        using var answer = await services.Http.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Compares the whole body, so extra members or whitespace would also fail the test.
        Assert.Equal("{\"status\":\"ok\"}", await answer.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Concurrent_duplicates_of_one_post_are_accepted_exactly_once()
    {
        await using var services = await StartAsync();
        var post = ScorePost.New("Racer", "racer@example.com", 9);

        // WhenAll goes through the whole query before waiting, so all 32 sends are under way
        // together. One OK and 31 Conflicts add up to 32, which leaves no room for a server error.
        var responses = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => services.PostAsync(post)));

        Assert.Equal(1, responses.Count(r => r.StatusCode == HttpStatusCode.OK));
        Assert.Equal(31, responses.Count(r => r.StatusCode == HttpStatusCode.Conflict));
        Assert.Equal(1, await services.CountAsync());
    }

    /// <summary>
    /// A null ticket leaves the header out, while an empty string sends the header with no value;
    /// both must be refused just like an unknown ticket.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("", HttpStatusCode.Unauthorized)]
    [InlineData("unknown-ticket", HttpStatusCode.Unauthorized)]
    [InlineData("ticket-123", HttpStatusCode.OK)]
    public async Task The_profile_service_needs_a_known_ticket(string? ticket, HttpStatusCode expected)
    {
        await using var services = await StartAsync("ticket-123");

        using var response = await services.Http.SendAsync(ProfileRequest(ticket, "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"Kicker\" } ]}"));

        Assert.Equal(expected, response.StatusCode);
        // The store keys nicknames by the digest of the ticket, not by the ticket itself. The
        // known ticket is looked up in every case, so a refused request must leave it without a
        // nickname.
        var stored = await services.Services.Store.GetNicknameAsync(Profile.TicketStore.Digest("ticket-123"), CancellationToken.None);
        Assert.Equal(expected == HttpStatusCode.OK ? "Kicker" : null, stored);
    }

    /// <summary>
    /// The first argument is already JSON-escaped and is spliced into the body as it stands; the
    /// second is the text it decodes to. For example, back\\slash in the body must be stored as
    /// back\slash.
    /// </summary>
    [SkippableTheory]
    [InlineData("Say \\\"hi\\\"", "Say \"hi\"")]
    [InlineData("back\\\\slash", "back\\slash")]
    [InlineData("Zoë 😀", "Zoë 😀")]
    [InlineData("'; DELETE FROM profiles;--", "'; DELETE FROM profiles;--")]
    public async Task A_nickname_is_stored_verbatim_for_a_ticket_added_while_running(string jsonBody, string nickname)
    {
        await using var services = await StartAsync();
        // Added after the start, so the service has to consult the live ticket store and not a
        // copy taken at startup.
        services.Services.Tickets.Add("later-ticket");

        using var response = await services.Http.SendAsync(ProfileRequest("later-ticket",
            "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"" + jsonBody + "\" } ]}"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(nickname, await services.Services.Store.GetNicknameAsync(Profile.TicketStore.Digest("later-ticket"), CancellationToken.None));
    }

    /// <summary>
    /// The ticket is valid in every case, so only the body can cause the refusal: no Entry, no nick
    /// key, a number as the value, or text that is not JSON.
    /// </summary>
    [SkippableTheory]
    [InlineData("{}", HttpStatusCode.BadRequest)]
    [InlineData("{ \"Entry\": [ {\"Key\": \"other\", \"Value\":\"x\" } ]}", HttpStatusCode.BadRequest)]
    [InlineData("{ \"Entry\": [ {\"Key\": \"nick\", \"Value\": 5 } ]}", HttpStatusCode.BadRequest)]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    public async Task A_bad_profile_body_is_refused_and_nothing_is_stored(string body, HttpStatusCode expected)
    {
        await using var services = await StartAsync("ticket-123");

        using var response = await services.Http.SendAsync(ProfileRequest("ticket-123", body));

        Assert.Equal(expected, response.StatusCode);
        Assert.Null(await services.Services.Store.GetNicknameAsync(Profile.TicketStore.Digest("ticket-123"), CancellationToken.None));
    }

    /// <summary>
    /// Builds a profile request with a relative address, which the client resolves against its base
    /// address. The body goes out unchanged, so callers can send broken JSON.
    /// </summary>
    private static HttpRequestMessage ProfileRequest(string? ticket, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "profile2/user/segments/USER")
        {
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        // Null means no header at all. Adding without validation lets an empty or unusual ticket
        // through to the service instead of failing in the client.
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("X-Kestova-Ticket", ticket);
        request.Headers.TryAddWithoutValidation("Cache-Control", "no-cache");
        return request;
    }

    /// <summary>
    /// Wraps text as UTF-8 JSON, so a refusal of a text body is not caused by its content type.
    /// </summary>
    private static HttpRequestMessage Post(string address, string body) =>
        Post(address, new StringContent(body, new UTF8Encoding(false), "application/json"));

    /// <summary>
    /// Takes ready-made content for the cases that a string cannot express, such as invalid UTF-8
    /// bytes or a stream.
    /// </summary>
    private static HttpRequestMessage Post(string address, HttpContent content) =>
        new(HttpMethod.Post, address) { Content = content };
}

/// <summary>
/// xUnit runs the inherited tests once for this class and creates a single SqliteBackend that they
/// share, although it makes a new test class instance for each test.
/// </summary>
public sealed class SqliteScoreServiceTests(SqliteBackend backend) : ScoreServiceTests(backend), IClassFixture<SqliteBackend>;

/// <summary>
/// Runs the same tests on PostgreSQL. When the backend reports a skip reason, they show as skipped
/// and not as failed.
/// </summary>
public sealed class PostgresScoreServiceTests(PostgresBackend backend) : ScoreServiceTests(backend), IClassFixture<PostgresBackend>;
