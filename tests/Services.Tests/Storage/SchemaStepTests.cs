/*
 * Tests how the score stores upgrade their schema, with the same tests run on SQLite and
 * PostgreSQL. The derived classes create databases, open raw connections and build stores with a
 * chosen list of steps: this build's six, those plus a seventh from NextStep, or just the first
 * few. Tests run InitializeAsync on such stores one after another or together on one database,
 * then check the version, the tables and the scores. The expected numbers 6 and 7 depend on the
 * length of the real step lists.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>Schema steps: each in one transaction, recorded once, and a store newer than the build refused.</summary>
public abstract class SchemaStepTests
{
    protected const string NextTable = "next_feature";

    /// <summary>A fresh, empty database.</summary>
    protected abstract Task<string> NewDatabaseAsync();

    /// <summary>A store with this build's steps and, when <paramref name="failAfterWork"/> is not null, one step more that creates <see cref="NextTable"/> and then fails or not.</summary>
    protected abstract IScoreStore CreateStore(string db, bool? failAfterWork);

    /// <summary>A store with this build's first <paramref name="steps"/> steps, as an earlier build made it.</summary>
    protected abstract IScoreStore CreateEarlierStore(string db, int steps);

    /// <summary>
    /// Opens a plain connection beside the store, so tests can inspect or change rows without going
    /// through its methods.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(string db);

    /// <summary>
    /// Probes by querying, which works on both databases without their different catalogues: a
    /// missing table raises DbException, which is read as false. Other database errors give false
    /// too.
    /// </summary>
    private async Task<bool> TableExistsAsync(string db)
    {
        await using var connection = await OpenAsync(db);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + NextTable;
        try
        {
            await command.ExecuteScalarAsync();
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>
    /// Initializing with this build's steps would also be refused if the database were at version
    /// 7, so reaching the version read already says something.
    /// </summary>
    private async Task<int> VersionOfAsync(string db)
    {
        await using var store = CreateStore(db, null);
        await store.InitializeAsync(CancellationToken.None);
        return await store.GetSchemaVersionAsync(CancellationToken.None);
    }

    [SkippableFact]
    public async Task A_step_cut_off_half_way_leaves_no_trace_and_runs_whole_at_the_next_start()
    {
        var db = await NewDatabaseAsync();
        // The stored score is there to show that neither the failed step nor the later upgrade
        // loses existing data.
        await using (var first = CreateStore(db, failAfterWork: null))
        {
            await first.InitializeAsync(CancellationToken.None);
            await first.TryAddScoreAsync(new ScoreEntry(Guid.NewGuid().ToString(), "Ada", "ada@example.com", 4, DateTimeOffset.UtcNow), CancellationToken.None);
        }

        await using (var failing = CreateStore(db, failAfterWork: true))
        {
            // The step's own InvalidOperationException must surface as a SchemaVersionException
            // that names the version and the step.
            var refused = await Assert.ThrowsAsync<SchemaVersionException>(() => failing.InitializeAsync(CancellationToken.None));
            Assert.Contains("schema version 7 (the next feature)", refused.Message);
        }
        // The step had already created the table when it threw, so its absence shows that the
        // transaction was rolled back.
        Assert.False(await TableExistsAsync(db));
        Assert.Equal(6, await VersionOfAsync(db));

        // The first pass applies step 7. The second must skip it, because running CREATE TABLE
        // again would fail on the existing table.
        for (var start = 0; start < 2; start++)
        {
            await using var next = CreateStore(db, failAfterWork: false);
            await next.InitializeAsync(CancellationToken.None);
            Assert.Equal(7, await next.GetSchemaVersionAsync(CancellationToken.None));
            Assert.Equal(1, await next.CountScoresAsync(CancellationToken.None));
        }
        Assert.True(await TableExistsAsync(db));
    }

    [SkippableFact]
    public async Task A_store_from_a_newer_build_is_refused_with_both_versions()
    {
        var db = await NewDatabaseAsync();
        // Disposed before the older store opens, leaving a database at version 7 to a build that
        // knows 6 steps.
        await using (var next = CreateStore(db, failAfterWork: false))
            await next.InitializeAsync(CancellationToken.None);

        await using var older = CreateStore(db, failAfterWork: null);
        var refused = await Assert.ThrowsAsync<SchemaVersionException>(() => older.InitializeAsync(CancellationToken.None));

        Assert.Equal("The database is at schema version 7; this build knows versions up to 6.", refused.Message);
    }

    [SkippableFact]
    public async Task Instances_starting_together_apply_each_step_once()
    {
        var db = await NewDatabaseAsync();
        var stores = Enumerable.Range(0, 4).Select(_ => CreateStore(db, failAfterWork: false)).ToList();

        // Task.Run puts each start on the thread pool, so the four really compete even if an
        // InitializeAsync does its work without yielding.
        await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync(CancellationToken.None))));

        foreach (var store in stores)
        {
            Assert.Equal(7, await store.GetSchemaVersionAsync(CancellationToken.None));
            await store.DisposeAsync();
        }
        await using var connection = await OpenAsync(db);
        await using var command = connection.CreateCommand();
        // Equal counts of 7 mean one row for each version. A step recorded twice would raise the
        // first count, or fail if versions must be unique.
        command.CommandText = "SELECT COUNT(*), COUNT(DISTINCT version) FROM schema_version";
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal((7L, 7L), (Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1))));
    }

    [SkippableFact]
    public async Task A_store_from_before_recordings_were_kept_is_upgraded_in_place_and_keeps_the_next_ones()
    {
        var none = CancellationToken.None;
        var db = await NewDatabaseAsync();
        var open = Guid.NewGuid().ToString();
        var claimed = Guid.NewGuid().ToString();
        var verified = Guid.NewGuid().ToString();
        // Four steps give the older schema. Three scores go in, to be left open, claimed and
        // verified.
        await using (var earlier = CreateEarlierStore(db, 4))
        {
            await earlier.InitializeAsync(none);
            await earlier.TryAddScoreAsync(new ScoreEntry(open, "Ada", "ada@example.com", 4, DateTimeOffset.UtcNow), none);
            await earlier.TryAddScoreAsync(new ScoreEntry(claimed, "Bo", "bo@example.com", 6, DateTimeOffset.UtcNow), none);
            await earlier.TryAddScoreAsync(new ScoreEntry(verified, "Cy", "cy@example.com", 3, DateTimeOffset.UtcNow), none);
            Assert.Equal(4, await earlier.GetSchemaVersionAsync(none));
        }
        // that build held the recording it took in memory alone, and had verified one score
        await using (var connection = await OpenAsync(db))
        await using (var claim = connection.CreateCommand())
        {
            // The two states are written directly as 0 for claimed and 1 for verified; the row
            // count of 1 confirms that each update hit its score.
            claim.CommandText = $"UPDATE scores SET verified = 0 WHERE session_id = '{claimed}'";
            Assert.Equal(1, await claim.ExecuteNonQueryAsync());
            claim.CommandText = $"UPDATE scores SET verified = 1 WHERE session_id = '{verified}'";
            Assert.Equal(1, await claim.ExecuteNonQueryAsync());
        }

        await using var upgraded = CreateStore(db, failAfterWork: null);
        await upgraded.InitializeAsync(none);

        // Steps 5 and 6 have run on top of the old rows, and the three scores are still there.
        Assert.Equal(6, await upgraded.GetSchemaVersionAsync(none));
        Assert.Equal(3, await upgraded.CountScoresAsync(none));
        Assert.Equal([("Cy", 3)], (await upgraded.GetVerifiedLeaderboardAsync(10, none)).Select(e => (e.UserName, e.Score)));
        // The claimed score has no recording in the database, so it must not be listed as pending,
        // yet a second claim on it is still refused.
        Assert.Empty(await upgraded.GetPendingReplaysAsync(none));
        Assert.Equal(ReplayClaimResult.AlreadyRecorded, (await upgraded.ClaimReplayAsync(claimed, [1], none)).Result);
        // The open score can be claimed as usual. The claim returns its stored score, 4, and the
        // bytes [5, 6] must come back unchanged below.
        Assert.Equal(new ReplayClaim(ReplayClaimResult.Claimed, 4), await upgraded.ClaimReplayAsync(open, [5, 6], none));
        Assert.Equal([(open, 4)], (await upgraded.GetPendingReplaysAsync(none)).Select(p => (p.SessionId, p.Score)));
        Assert.Equal([5, 6], await upgraded.GetPendingRecordingAsync(open, none));
        // Once verified, the score leaves the pending list and joins the verified board, ahead of
        // Cy because 4 is more than 3.
        Assert.True(await upgraded.SetVerifiedAsync(open, true, none));
        Assert.Empty(await upgraded.GetPendingReplaysAsync(none));
        Assert.Equal([("Ada", 4), ("Cy", 3)], (await upgraded.GetVerifiedLeaderboardAsync(10, none)).Select(e => (e.UserName, e.Score)));
    }

    /// <summary>
    /// Builds the extra step for either provider's connection type. It fails after the table is
    /// created, not before, so that there is work to roll back.
    /// </summary>
    protected static Func<TConnection, DbTransaction, CancellationToken, Task> NextStep<TConnection>(bool fail)
        where TConnection : DbConnection =>
        async (connection, tx, ct) =>
        {
            await using var command = connection.CreateCommand();
            // The command must join the step's transaction, or the rollback under test would not
            // cover the new table.
            command.Transaction = tx;
            command.CommandText = "CREATE TABLE " + NextTable + " (id INTEGER NOT NULL)";
            await command.ExecuteNonQueryAsync(ct);
            if (fail)
                throw new InvalidOperationException("cut off");
        };
}

public sealed class SqliteSchemaStepTests : SchemaStepTests, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("schema-steps-").FullName;

    /// <summary>
    /// Only a path is returned; the unique name keeps tests apart and the file appears when a store
    /// first opens it.
    /// </summary>
    protected override Task<string> NewDatabaseAsync() =>
        Task.FromResult(Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db"));

    /// <summary>
    /// The extra step's number is the count plus one, which keeps the versions without gaps. A null
    /// failAfterWork does not match the pattern and gives the plain list.
    /// </summary>
    protected override IScoreStore CreateStore(string db, bool? failAfterWork) => new SqliteScoreStore(db)
    {
        Steps = failAfterWork is { } fail
            ? [.. SqliteSchema.Steps, new SchemaStep<SqliteConnection>(SqliteSchema.Steps.Count + 1, "the next feature", NextStep<SqliteConnection>(fail))]
            : SqliteSchema.Steps,
    };

    protected override IScoreStore CreateEarlierStore(string db, int steps) => new SqliteScoreStore(db) { Steps = [.. SqliteSchema.Steps.Take(steps)] };

    protected override async Task<DbConnection> OpenAsync(string db)
    {
        // Without pooling, disposing the connection closes the file, so a pooled handle cannot
        // block the folder's deletion in Dispose.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        await connection.OpenAsync();
        return connection;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

public sealed class PostgresSchemaStepTests(PostgresBackend backend) : SchemaStepTests, IClassFixture<PostgresBackend>
{
    protected override async Task<string> NewDatabaseAsync()
    {
        // Every test calls this method first, so a missing PostgreSQL skips the test before a
        // store is made. Past this line the backend is expected to return a connection string,
        // hence the null-forgiving operator.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        return (await backend.NewDatabaseAsync())!;
    }

    protected override IScoreStore CreateStore(string db, bool? failAfterWork) => new PostgresScoreStore(db)
    {
        Steps = failAfterWork is { } fail
            ? [.. PostgresSchema.Steps, new SchemaStep<NpgsqlConnection>(PostgresSchema.Steps.Count + 1, "the next feature", NextStep<NpgsqlConnection>(fail))]
            : PostgresSchema.Steps,
    };

    /// <summary>
    /// Take keeps the real steps in order from version 1, so the result is a true prefix of this
    /// build's schema.
    /// </summary>
    protected override IScoreStore CreateEarlierStore(string db, int steps) => new PostgresScoreStore(db) { Steps = [.. PostgresSchema.Steps.Take(steps)] };

    protected override async Task<DbConnection> OpenAsync(string db)
    {
        var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        return connection;
    }
}
