/*
 * Checks, over HTTP and against SQLite and PostgreSQL alike, when two e-mail addresses count as
 * one player. The abstract class holds the tests and two derived classes supply the backend
 * through a class fixture. Each test asks that backend for a new database, so boards start empty,
 * then posts scores and compares the leaderboard or the store's own rows.
 */
using System.Net;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>One player per e-mail address, trimmed and case-folded, under the nickname of their latest accepted post.</summary>
public abstract class PlayerIdentityTests(Backend backend)
{
    private async Task<ServicesUnderTest> StartAsync()
    {
        // The skip comes before NewDatabaseAsync, so an unavailable backend is not asked for a
        // database.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        return await ServicesUnderTest.StartAsync(await backend.NewDatabaseAsync());
    }

    [SkippableTheory]
    [InlineData("ada@example.com", "ADA@EXAMPLE.COM", true)]
    [InlineData("ada@example.com", "  ada@example.com\t", true)]
    [InlineData("Zoë@Exämple.com", "zoË@EXÄMPLE.COM", true)]
    [InlineData("ada@example.com", "ada@example.org", false)]
    [InlineData("a.da@example.com", "ada@example.com", false)]
    [InlineData("ada@example.com", "ada @example.com", false)]
    public async Task Two_addresses_are_one_player_only_when_they_differ_in_case_or_outer_spaces(string first, string second, bool samePlayer)
    {
        await using var services = await StartAsync();

        // The second post scores lower on purpose. Merged, the row must take its name from the
        // later post and its score from the earlier: ("Second", 4). Kept apart, 4 and 3 also fix
        // the order of the two rows.
        using var a = await services.PostAsync(services.NewPost("First", first, 4));
        using var b = await services.PostAsync(services.NewPost("Second", second, 3));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (a.StatusCode, b.StatusCode));
        var board = await services.LeaderboardAsync();
        if (samePlayer)
            Assert.Equal(("Second", 4), (Assert.Single(board).Name, board[0].Score));
        else
            Assert.Equal([("First", 4), ("Second", 3)], board.Select(r => (r.Name, r.Score)));
    }

    [SkippableFact]
    public async Task A_new_nickname_shows_with_the_next_accepted_post_whatever_its_score()
    {
        await using var services = await StartAsync();
        var best = services.NewPost("Ada", "ada@example.com", 10);
        using var first = await services.PostAsync(best);
        using var rival = await services.PostAsync(services.NewPost("Bo", "bo@example.com", 8));

        // Case and a leading space differ, so this still reaches Ada's row; its 2 is below her
        // best of 10.
        using var renamedLower = await services.PostAsync(services.NewPost("Ada L.", " ADA@Example.com", 2));
        var afterRename = await services.LeaderboardAsync();
        // An equal score is the edge case: the name changes, but the session shown must stay that
        // of the first 10.
        using var renamedEqual = await services.PostAsync(services.NewPost("Lovelace", "Ada@example.COM", 10));
        var afterEqual = await services.LeaderboardAsync();

        // The best score and its session stay the earlier one; only the name follows the latest post.
        Assert.Equal([("Ada L.", 10, best.SessionId), ("Bo", 8, afterRename[1].SessionId)], afterRename);
        Assert.Equal(("Lovelace", 10, best.SessionId), afterEqual[0]);
        var ranked = await services.Services.Store.GetRankedPlayersAsync(10, CancellationToken.None);
        // The ranked row shows the latest post's spelling of the address, not the folded form used
        // to match players.
        Assert.Equal("Ada@example.COM", ranked[0].UserEmail);
    }

    [SkippableFact]
    public async Task Each_score_keeps_the_address_as_it_was_posted()
    {
        await using var services = await StartAsync();
        var post = services.NewPost("Ada", "  Ada@Example.COM ", 3);

        using var response = await services.PostAsync(post);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stored = await services.Services.Store.FindScoreAsync(post.SessionId, CancellationToken.None);
        // Folding serves matching alone; the score's own row keeps the spaces and capitals as
        // sent.
        Assert.Equal("  Ada@Example.COM ", stored!.UserEmail);
    }
}

/// <summary>
/// The fixture is shared by the tests of the class, while each test still gets its own database
/// from it.
/// </summary>
public sealed class SqlitePlayerIdentityTests(SqliteBackend backend) : PlayerIdentityTests(backend), IClassFixture<SqliteBackend>;

public sealed class PostgresPlayerIdentityTests(PostgresBackend backend) : PlayerIdentityTests(backend), IClassFixture<PostgresBackend>;
