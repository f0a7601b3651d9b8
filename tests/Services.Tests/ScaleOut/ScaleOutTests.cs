/*
 * Checks that two service instances sharing one PostgreSQL database refuse replays, serve the
 * leaderboard and apply bans as one service. Each test first calls StartTwoAsync, which skips it
 * when the backend gives a reason and otherwise starts both instances on one database and one
 * manual clock. Requests then go through both instances, and three of the tests also check the
 * stored row count. Those counts are exact, so they rely on the database starting empty.
 */
using System.Net;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.ScaleOut;

/// <summary>Two instances of the services on one PostgreSQL schema answer as one service.</summary>
public sealed class ScaleOutTests(PostgresBackend backend) : IClassFixture<PostgresBackend>
{
    private async Task<(ServicesUnderTest A, ServicesUnderTest B, ManualClock Clock)> StartTwoAsync()
    {
        // Skip.If throws to mark the test as skipped, which needs SkippableFact on the caller; it
        // runs before a database is asked for.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        var db = await backend.NewDatabaseAsync();
        var clock = new ManualClock();
        // Both starts run at the same time against the same database. WhenAll keeps the argument
        // order, so A is the first one.
        var starts = await Task.WhenAll(ServicesUnderTest.StartAsync(db, clock: clock), ServicesUnderTest.StartAsync(db, clock: clock));
        return (starts[0], starts[1], clock);
    }

    [SkippableFact]
    public async Task A_session_id_stored_through_one_instance_is_refused_by_both()
    {
        var (a, b, _) = await StartTwoAsync();
        await using var _a = a;
        await using var _b = b;
        var post = a.NewPost("Ada", "ada@example.com", 5);

        using var first = await a.PostAsync(post);
        using var replayOnB = await b.PostAsync(post);
        // The with expression keeps the session id, so a higher score under a used id must still
        // be refused.
        using var replayOnA = await a.PostAsync(post with { Score = 50 });

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Conflict, HttpStatusCode.Conflict),
            (first.StatusCode, replayOnB.StatusCode, replayOnA.StatusCode));
        Assert.Equal(1, await b.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    [SkippableFact]
    public async Task The_same_post_racing_through_both_instances_is_accepted_once()
    {
        var (a, b, _) = await StartTwoAsync();
        await using var _a = a;
        await using var _b = b;
        var posts = Enumerable.Range(0, 20).Select(i => a.NewPost("Racer" + i, $"racer{i}@example.com", i)).ToList();

        // Sends 20 posts 8 times each, 160 requests in all. Even n goes to A and odd n to B, so a
        // session id is tried four times on either instance and must give one OK and seven
        // Conflicts.
        var answers = await Task.WhenAll(posts.SelectMany(post => Enumerable.Range(0, 8).Select(async n =>
        {
            using var response = await (n % 2 == 0 ? a : b).PostAsync(post);
            return (post.SessionId, response.StatusCode);
        })));

        foreach (var group in answers.GroupBy(x => x.SessionId))
        {
            Assert.True(group.All(x => x.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict), string.Join(",", group.Select(x => x.StatusCode)));
            Assert.Equal(1, group.Count(x => x.StatusCode == HttpStatusCode.OK));
        }
        Assert.Equal(posts.Count, await a.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    [SkippableFact]
    public async Task Both_instances_answer_the_same_leaderboard_at_most_a_second_apart()
    {
        var (a, b, clock) = await StartTwoAsync();
        await using var _a = a;
        await using var _b = b;
        using (var seed = await a.PostAsync(a.NewPost("Bo", "bo@example.com", 3)))
            Assert.Equal(HttpStatusCode.OK, seed.StatusCode);
        // Makes B read the board while only Bo is on it, which gives B the earlier answer it
        // repeats below.
        Assert.Equal(await a.LeaderboardAsync(), await b.LeaderboardAsync());

        using (var better = await a.PostAsync(a.NewPost("Ada", "ada@example.com", 9)))
            Assert.Equal(HttpStatusCode.OK, better.StatusCode);
        var onA = await a.LeaderboardAsync();
        var onBWithinTheSecond = await b.LeaderboardAsync();
        // The shared clock moves only here, so B's old answer runs out without a real wait.
        clock.Advance(TimeSpan.FromSeconds(1));
        var onBAfterTheSecond = await b.LeaderboardAsync();

        Assert.Equal([("Ada", 9), ("Bo", 3)], onA.Select(r => (r.Name, r.Score)));
        // B may still answer what it read within the last second, never anything older.
        Assert.Equal([("Bo", 3)], onBWithinTheSecond.Select(r => (r.Name, r.Score)));
        Assert.Equal(onA, onBAfterTheSecond);
    }

    [SkippableFact]
    public async Task A_ban_through_one_instance_holds_on_the_other_and_so_does_the_unban()
    {
        var (a, b, _) = await StartTwoAsync();
        await using var _a = a;
        await using var _b = b;

        // The ban is set in lower case, tried in mixed case and lifted in upper case (%40 is an
        // encoded @), so the address must match whatever its case.
        await a.AdminJsonAsync(HttpMethod.Put, "bans?email=cheat%40example.com");
        using var refusedOnB = await b.PostAsync(b.NewPost("Cheat", "Cheat@Example.com", 99));
        var bansOnB = await b.AdminJsonAsync(HttpMethod.Get, "bans");
        await b.AdminJsonAsync(HttpMethod.Delete, "bans?email=CHEAT%40example.com");
        using var acceptedOnA = await a.PostAsync(a.NewPost("Cheat", "cheat@example.com", 1));

        Assert.Equal(HttpStatusCode.Forbidden, refusedOnB.StatusCode);
        Assert.Equal(1, bansOnB.GetProperty("bans").GetArrayLength());
        Assert.Equal(HttpStatusCode.OK, acceptedOnA.StatusCode);
        // The one row is the post sent after the unban; the refused post must leave none.
        Assert.Equal(1, await b.Services.Store.CountScoresAsync(CancellationToken.None));
    }
}
