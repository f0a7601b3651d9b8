/*
 * Checks that a database with an earlier schema is upgraded in place when the services start on
 * it. The abstract class holds the tests and reads tables with plain SQL over DbConnection, while
 * the derived classes supply a private copy of the fixture and an open connection for SQLite or
 * PostgreSQL. The main test must read the old rows before the services start, because the upgrade
 * changes that same copy. It then starts the services twice, compares what they return with the
 * old rows, and finally reads the version table.
 */
using System.Data.Common;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>
/// A store written by the build before versioned storage (Fixtures/store-v1.*), opened by this build:
/// upgraded in place with every score, the leaderboard and the profile nickname kept.
/// </summary>
public abstract class StoreUpgradeTests
{
    /// <summary>
    /// Has to rise with each new schema version: the tests expect the store to report this number
    /// and schema_version to hold each number from 1 up to it.
    /// </summary>
    private const int LatestVersion = 6;

    /// <summary>A copy of the earlier store; returns its --db value.</summary>
    protected abstract Task<string> PrepareEarlierStoreAsync();

    /// <summary>
    /// The connection must come back already open, since QueryAsync does not open it; the caller
    /// disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(string db);

    /// <summary>
    /// ReceivedAt is in Unix milliseconds, as the raw column holds it.
    /// </summary>
    private sealed record EarlierScore(string SessionId, string UserName, string UserEmail, int Score, long ReceivedAt);

    /// <summary>
    /// Calls read once per row while the reader stands on that row, so read must copy the values
    /// out; the list stays usable after the connection is closed.
    /// </summary>
    private static async Task<List<T>> QueryAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }

    [SkippableFact]
    public async Task Every_score_the_leaderboard_and_the_nickname_survive_the_upgrade_and_a_second_start()
    {
        var db = await PrepareEarlierStoreAsync();
        List<EarlierScore> scores;
        List<(string Email, string Name, int Score, string SessionId)> best;
        // The block closes this connection before the services open the same database.
        await using (var earlier = await OpenAsync(db))
        {
            scores = await QueryAsync(earlier, "SELECT session_id, user_name, user_email, score, received_at FROM scores ORDER BY id",
                r => new EarlierScore(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4)));
            best = await QueryAsync(earlier, "SELECT user_email, user_name, score, session_id FROM best_scores ORDER BY score DESC, score_id",
                r => (r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3)));
        }
        // Pins the fixture's content: the 6 best rows become 5 players below, because the two
        // spellings of Ada's address merge.
        Assert.Equal(8, scores.Count);
        Assert.Equal(6, best.Count);
        var adaBest = best.Single(b => b.Email == "ada@example.com").SessionId;
        string SessionOf(string email) => best.Single(b => b.Email == email).SessionId;
        // "ada@example.com" and "  ADA@Example.com " were two rows before; now one player, best 30, latest name.
        (string, int, string)[] expected =
        [
            ("Ada Lovelace", 30, adaBest),
            ("Zoë", 30, SessionOf("zoë@exämple.com")),
            ("Bo", 18, SessionOf("bo@example.com")),
            ("Say \"hi\"", 5, SessionOf("quote@example.com")),
            ("UserNameIsNotDefined", 0, SessionOf("EmailIsNotDefined")),
        ];

        // The second round starts on a database that is already upgraded and must find everything
        // unchanged.
        for (var start = 0; start < 2; start++)
        {
            await using var services = await ServicesUnderTest.StartAsync(db);
            var store = services.Services.Store;

            Assert.Equal(LatestVersion, await store.GetSchemaVersionAsync(CancellationToken.None));
            Assert.Equal(scores.Count, await store.CountScoresAsync(CancellationToken.None));
            foreach (var score in scores)
            {
                var found = await store.FindScoreAsync(score.SessionId, CancellationToken.None);
                // The address is expected just as the old row spelled it; the merging of spellings
                // shows in the leaderboard, not in the stored scores.
                Assert.Equal(new ScoreEntry(score.SessionId, score.UserName, score.UserEmail, score.Score,
                    DateTimeOffset.FromUnixTimeMilliseconds(score.ReceivedAt)), found);
            }
            Assert.Equal(expected, await services.LeaderboardAsync());
            // Nicknames are looked up by the ticket's digest, not by the ticket itself.
            Assert.Equal("Kicker", await store.GetNicknameAsync(Profile.TicketStore.Digest("fixture-ticket"), CancellationToken.None));
            // scores from before verification existed are not verified, and none can be until a recording comes
            Assert.All(await store.GetLeaderboardAsync(10, CancellationToken.None), e => Assert.False(e.Verified));
            Assert.Empty(await store.GetVerifiedLeaderboardAsync(10, CancellationToken.None));
        }

        await using (var upgraded = await OpenAsync(db))
        {
            var versions = await QueryAsync(upgraded, "SELECT version FROM schema_version ORDER BY version", r => r.GetInt32(0));
            // One row per version, 1 to 6 without gap or repeat, even after the second start.
            Assert.Equal(Enumerable.Range(1, LatestVersion), versions);
        }
    }

    [SkippableFact]
    public async Task The_upgraded_store_takes_new_posts_under_the_folded_address()
    {
        var db = await PrepareEarlierStoreAsync();
        await using var services = await ServicesUnderTest.StartAsync(db);

        // 31 beats Ada's 30, so both her score and her name change. Bo's 1 below does not beat his
        // 18, so only his name changes.
        using var better = await services.PostAsync(services.NewPost("Ada L.", "Ada@EXAMPLE.com", 31));
        using var lower = await services.PostAsync(services.NewPost("Bo B.", " BO@example.com", 1));

        Assert.Equal(HttpStatusCode.OK, better.StatusCode);
        Assert.Equal(HttpStatusCode.OK, lower.StatusCode);
        var board = await services.LeaderboardAsync();
        Assert.Equal([("Ada L.", 31), ("Zoë", 30), ("Bo B.", 18), ("Say \"hi\"", 5), ("UserNameIsNotDefined", 0)],
            board.Select(b => (b.Name, b.Score)));
        // The 8 old scores plus both new posts: the lower one is stored as well, though it does
        // not reach the board.
        Assert.Equal(10, await services.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    internal static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}

public sealed class SqliteStoreUpgradeTests : StoreUpgradeTests, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own folder and its own
    /// copy.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("store-upgrade-").FullName;

    protected override Task<string> PrepareEarlierStoreAsync()
    {
        // Works on a copy, because the upgrade writes to the file and the fixture must stay at the
        // earlier version for the next test.
        var path = Path.Combine(_folder, "store-v1.db");
        File.Copy(FixturePath("store-v1.db"), path, overwrite: true);
        return Task.FromResult("sqlite:" + path);
    }

    protected override async Task<DbConnection> OpenAsync(string db)
    {
        // The --db value carries a "sqlite:" prefix that the connection string must not have.
        // Without pooling, disposing the connection closes the file; a pooled handle could block
        // the folder's deletion on Windows.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = db["sqlite:".Length..],
            Pooling = false,
        }.ToString());
        await connection.OpenAsync();
        return connection;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

public sealed class PostgresStoreUpgradeTests(PostgresBackend backend) : StoreUpgradeTests, IClassFixture<PostgresBackend>
{
    protected override async Task<string> PrepareEarlierStoreAsync()
    {
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        var db = (await backend.NewDatabaseAsync())!;
        // The backend hands out its new schema only as the search path of the connection string,
        // so the name is read back from there.
        var schema = new NpgsqlConnectionStringBuilder(db).SearchPath!;
        // The dump names its schema {schema}; it is replayed into this test's own, empty one.
        var dump = (await File.ReadAllTextAsync(FixturePath("store-v1.pg.sql"))).Replace("{schema}", schema);
        await using var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        await using var replay = new NpgsqlCommand(dump, connection);
        await replay.ExecuteNonQueryAsync();
        return db;
    }

    protected override async Task<DbConnection> OpenAsync(string db)
    {
        // The value is already a connection string, and its search path makes the tests'
        // unqualified table names resolve to this test's schema.
        var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        return connection;
    }
}
