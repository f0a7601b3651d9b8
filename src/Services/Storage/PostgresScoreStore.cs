/*
 * Implements the score store on a pooled Npgsql data source, with the SQL taken mostly from
 * ScoreSql and ReplaySql. InitializeAsync has to finish first, because the other methods rely on
 * the tables it creates. Single-statement methods borrow a connection through the data source,
 * while bulk loads, removals and erasures open one and group their statements in a transaction.
 * Leaderboard reads go through a LeaderboardCache, which writers invalidate once their change is
 * committed. Players are matched by the key from EmailIdentity, and times are stored as Unix
 * milliseconds in UTC.
 */
using Npgsql;
using NpgsqlTypes;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// PostgreSQL; every post is one statement on a pooled connection, its own transaction. Several
/// instances may share one schema: uniqueness and bans live in the database, and each instance keeps
/// the leaderboard for at most a second. An instance keeps at most <see cref="DefaultMaxPoolSize"/>
/// connections unless the connection string sets Maximum Pool Size, so a few instances fit within the
/// server's default of 100 connections.
/// </summary>
public sealed partial class PostgresScoreStore : IScoreStore
{
    /// <summary>
    /// Per instance: four instances use at most 80 connections, which leaves 20 of the server's
    /// default 100.
    /// </summary>
    public const int DefaultMaxPoolSize = 20;

    /// <summary>
    /// Owns the connection pool; DisposeAsync closes it, after which no method here can be used.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;
    /// <summary>
    /// Stamps bans, nicknames and recordings and measures the age of cached boards. Scores bring
    /// their own ReceivedAt instead.
    /// </summary>
    private readonly TimeProvider _clock;
    private readonly LeaderboardCache _leaderboard;

    /// <summary>
    /// Settings are adjusted on the builder before Build, because the finished data source no
    /// longer takes changes from it. Without a clock the system clock is used.
    /// </summary>
    public PostgresScoreStore(string connectionString, TimeProvider? clock = null)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // The same few statements run all the time: let the driver keep them prepared on every connection.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        // The builder's text holds only the settings given, under their canonical names.
        if (!builder.ConnectionStringBuilder.ToString().Contains("Maximum Pool Size=", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.MaxPoolSize = DefaultMaxPoolSize;
        _dataSource = builder.Build();
        _clock = clock ?? TimeProvider.System;
        _leaderboard = new LeaderboardCache(_clock);
    }

    /// <summary>
    /// Set by an object initializer if at all, which runs after the constructor, so the constructor
    /// must not use it. InitializeAsync upgrades through whatever list is here.
    /// </summary>
    internal IReadOnlyList<SchemaStep<NpgsqlConnection>> Steps { get; init; } = PostgresSchema.Steps;

    public async Task InitializeAsync(CancellationToken ct)
    {
        // The whole upgrade stays on one connection, as its transactions and their advisory lock
        // belong to that session.
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await PostgresSchema.UpgradeAsync(connection, Steps, _clock, ct);
    }

    public async Task<int> GetSchemaVersionAsync(CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        // The null means that the version is read outside any transaction.
        return await SchemaSteps.ReadVersionAsync(connection, null, ct);
    }

    /// <summary>
    /// The statement returns a count, and zero means that nothing was stored. Only a stored score
    /// makes the cached board stale, so a repeated session id costs no extra board read.
    /// </summary>
    public async Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.AddScoreAndBest);
        AddScoreParameters(command, entry);
        var added = Convert.ToInt64(await command.ExecuteScalarAsync(ct)) > 0;
        // Must follow the write: invalidated earlier, a concurrent read could cache the old board
        // under the new generation and serve it for up to a second.
        if (added)
            _leaderboard.Invalidate();
        return added;
    }

    /// <summary>
    /// The names have to match the placeholders in ScoreSql.AddScoreAndBest. The address goes in
    /// twice, as posted for display and as the folded key for matching.
    /// </summary>
    private static void AddScoreParameters(NpgsqlCommand command, ScoreEntry entry)
    {
        command.Parameters.Add(new NpgsqlParameter<string>("session_id", entry.SessionId));
        command.Parameters.Add(new NpgsqlParameter<string>("user_name", entry.UserName));
        command.Parameters.Add(new NpgsqlParameter<string>("user_email", entry.UserEmail));
        command.Parameters.Add(new NpgsqlParameter<string>("email_key", EmailIdentity.Key(entry.UserEmail)));
        command.Parameters.Add(new NpgsqlParameter<int>("score", entry.Score));
        command.Parameters.Add(new NpgsqlParameter<long>("received_at", entry.ReceivedAt.ToUnixTimeMilliseconds()));
    }

    /// <summary>COPY into a staging table, then one insert of the new scores and one rebuild of their players' best entries.</summary>
    public async Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct)
    {
        // The temporary table is visible to this connection alone, so each step below has to use
        // it. The transaction makes the load all or nothing up to the commit.
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, tx,
            "CREATE TEMP TABLE bulk_scores (session_id TEXT NOT NULL, user_name TEXT NOT NULL, user_email TEXT NOT NULL, " +
            "email_key TEXT NOT NULL, score INTEGER NOT NULL, received_at BIGINT NOT NULL) ON COMMIT DROP", ct);
        // The import gets its own block because it must be closed before the connection can run
        // the statements that follow.
        await using (var copy = await connection.BeginBinaryImportAsync(
                         "COPY bulk_scores (session_id, user_name, user_email, email_key, score, received_at) " +
                         "FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var entry in entries)
            {
                // Values go in the order of the COPY column list. The binary format does no
                // conversion, so each type given must match its column: Integer for score, Bigint
                // for received_at.
                await copy.StartRowAsync(ct);
                await copy.WriteAsync(entry.SessionId, NpgsqlDbType.Text, ct);
                await copy.WriteAsync(entry.UserName, NpgsqlDbType.Text, ct);
                await copy.WriteAsync(entry.UserEmail, NpgsqlDbType.Text, ct);
                await copy.WriteAsync(EmailIdentity.Key(entry.UserEmail), NpgsqlDbType.Text, ct);
                await copy.WriteAsync(entry.Score, NpgsqlDbType.Integer, ct);
                await copy.WriteAsync(entry.ReceivedAt.ToUnixTimeMilliseconds(), NpgsqlDbType.Bigint, ct);
            }
            // Without this the import is cancelled on disposal and no row reaches the staging
            // table.
            await copy.CompleteAsync(ct);
        }
        // Used by both the delete and the rebuild, so the players whose best entries are removed
        // are the ones rebuilt. It includes players whose copied scores all turned out to be
        // duplicates.
        const string players = "email_key IN (SELECT email_key FROM bulk_scores)";
        // Scores go in before the best entries are rebuilt from them. If a batch holds one session
        // id with 10 and then 50, the 10 is stored; if that id was stored before, neither is. The
        // staging table is analyzed explicitly because autovacuum does not reach temporary tables.
        // A timeout of 0 lets a large load run without limit.
        foreach (var statement in new[]
                 {
                     // The first of equal session ids in the copy wins, as it would have posted first.
                     "INSERT INTO scores (session_id, user_name, user_email, email_key, score, received_at) " +
                     "SELECT session_id, user_name, user_email, email_key, score, received_at FROM bulk_scores " +
                     "ORDER BY ctid ON CONFLICT (session_id) DO NOTHING",
                     "ANALYZE bulk_scores",
                     "DELETE FROM best_scores WHERE " + players,
                     ScoreSql.RebuildBest("best_scores", players),
                 })
            await ExecuteAsync(connection, tx, statement, ct, timeoutSeconds: 0);
        // Also drops the staging table, through its ON COMMIT DROP.
        await tx.CommitAsync(ct);
        // Fresh statistics, or the planner may not trust the rank index after a large load.
        foreach (var table in new[] { "scores", "best_scores" })
        {
            // A table name cannot be a parameter, so it is joined to the text from the fixed list
            // above.
            await using var analyze = new NpgsqlCommand("ANALYZE " + table, connection) { CommandTimeout = 0 };
            await analyze.ExecuteNonQueryAsync(ct);
        }
        _leaderboard.Invalidate();
    }

    /// <summary>
    /// ReadBoardAsync runs only when the cached board was read for another limit, has reached the
    /// maximum age or was invalidated.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct) =>
        _leaderboard.GetAsync(limit, (n, token) => ReadBoardAsync(ScoreSql.Leaderboard, n, token), ct);

    // a board query's columns: name, score, session id, received at, verified
    private async Task<IReadOnlyList<LeaderboardEntry>> ReadBoardAsync(string sql, int limit, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(sql);
        command.Parameters.Add(new NpgsqlParameter<int>("limit", limit));
        // Only a starting capacity: a limit of 10 reserves 10 places, one of 5000 reserves 128 and
        // the list grows as rows arrive. A negative limit throws here.
        var entries = new List<LeaderboardEntry>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Columns are read by position, so both board queries must keep this order. The flag goes
        // through Convert because that accepts any integer width the query returns.
        while (await reader.ReadAsync(ct))
            entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2),
                FromMilliseconds(reader.GetInt64(3)), Convert.ToInt32(reader.GetValue(4)) == 1));
        return entries;
    }

    /// <summary>
    /// Skips the cache, so the result includes changes other instances have just committed.
    /// </summary>
    public async Task<IReadOnlyList<RankedPlayer>> GetRankedPlayersAsync(int limit, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.RankedPlayers);
        command.Parameters.Add(new NpgsqlParameter<int>("limit", limit));
        var players = new List<RankedPlayer>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            players.Add(new RankedPlayer(reader.GetString(0), reader.GetString(1), reader.GetInt32(2),
                reader.GetString(3), FromMilliseconds(reader.GetInt64(4))));
        return players;
    }

    public async Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.FindScore);
        command.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Session ids are unique in scores, so one read is enough, and no row means there is no
        // such score.
        if (!await reader.ReadAsync(ct))
            return null;
        return new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
            FromMilliseconds(reader.GetInt64(4)));
    }

    public async Task<long> CountScoresAsync(CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.CountScores);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// Deleting the score yields its player's key, from which both best entries are rebuilt in the
    /// same transaction. With scores of 30 and 50, removing the 50 makes 30 the best; removing a
    /// player's only score leaves no best entry.
    /// </summary>
    public async Task<bool> RemoveScoreAsync(string sessionId, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        string? key;
        await using (var delete = new NpgsqlCommand(ScoreSql.DeleteScore, connection, tx))
        {
            delete.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
            key = await delete.ExecuteScalarAsync(ct) as string;
        }
        // Leaving here disposes the uncommitted transaction, which rolls it back; the cached
        // boards stay valid because nothing changed.
        if (key is null)
            return false;
        // Each best entry is deleted before its rebuild: the key is unique in best_scores, and the
        // old entry has to go even when no score is left to replace it.
        await ExecuteAsync(connection, tx, ScoreSql.DeleteBestOfPlayer, ct, ("email_key", key));
        await ExecuteAsync(connection, tx, ScoreSql.RebuildBestOfPlayer, ct, ("email_key", key));
        await ExecuteAsync(connection, tx, ReplaySql.DeleteBestVerifiedOfPlayer, ct, ("email_key", key));
        await ExecuteAsync(connection, tx, ReplaySql.RebuildBestVerifiedOfPlayer, ct, ("email_key", key));
        await tx.CommitAsync(ct);
        _leaderboard.Invalidate();
        // A board that was never read has no cache to invalidate.
        _verifiedBoard?.Invalidate();
        return true;
    }

    /// <summary>
    /// One transaction, so a failure never leaves a player half erased. The row counts become the
    /// result; an unknown address gives zeros and no error.
    /// </summary>
    public async Task<ErasedPlayer> ErasePlayerAsync(string email, CancellationToken ct)
    {
        var key = EmailIdentity.Key(email);
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, tx, ReplaySql.DeleteBestVerifiedOfPlayer, ct, ("email_key", key));
        var scores = await ExecuteAsync(connection, tx, ScoreSql.DeleteScoresOfPlayer, ct, ("email_key", key));
        var best = await ExecuteAsync(connection, tx, ScoreSql.DeleteBestOfPlayer, ct, ("email_key", key));
        await tx.CommitAsync(ct);
        _leaderboard.Invalidate();
        _verifiedBoard?.Invalidate();
        return new ErasedPlayer(scores, best);
    }

    /// <summary>
    /// The key decides whether the address is banned already, while the address as given is kept
    /// beside it. No affected row means that the ban existed.
    /// </summary>
    public async Task<bool> BanAsync(string email, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.Ban);
        command.Parameters.Add(new NpgsqlParameter<string>("email_key", EmailIdentity.Key(email)));
        command.Parameters.Add(new NpgsqlParameter<string>("user_email", email));
        command.Parameters.Add(new NpgsqlParameter<long>("banned_at", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return await command.ExecuteNonQueryAsync(ct) > 0;
    }

    /// <summary>
    /// The address is folded first, so a ban can be lifted with different capitals or surrounding
    /// spaces than it was set with.
    /// </summary>
    public async Task<bool> UnbanAsync(string email, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.Unban);
        command.Parameters.Add(new NpgsqlParameter<string>("email_key", EmailIdentity.Key(email)));
        return await command.ExecuteNonQueryAsync(ct) > 0;
    }

    /// <summary>
    /// Asks the database on each call, so a ban set through another instance counts as soon as it
    /// is committed.
    /// </summary>
    public async Task<bool> IsBannedAsync(string email, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.IsBanned);
        command.Parameters.Add(new NpgsqlParameter<string>("email_key", EmailIdentity.Key(email)));
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct)) > 0;
    }

    public async Task<IReadOnlyList<BanEntry>> GetBansAsync(CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.Bans);
        var bans = new List<BanEntry>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            bans.Add(new BanEntry(reader.GetString(0), FromMilliseconds(reader.GetInt64(1))));
        return bans;
    }

    /// <summary>
    /// The profile key is used exactly as given, without the folding that e-mail addresses get. An
    /// existing nickname is replaced.
    /// </summary>
    public async Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.UpsertNickname);
        command.Parameters.Add(new NpgsqlParameter<string>("profile_key", profileKey));
        command.Parameters.Add(new NpgsqlParameter<string>("nickname", nickname));
        command.Parameters.Add(new NpgsqlParameter<long>("updated_at", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.GetNickname);
        command.Parameters.Add(new NpgsqlParameter<string>("profile_key", profileKey));
        // Null when the profile has no stored nickname.
        return await command.ExecuteScalarAsync(ct) as string;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private static DateTimeOffset FromMilliseconds(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);

    /// <summary>
    /// Calls that name no timeout land here and keep the one from the connection settings.
    /// </summary>
    private static async Task<int> ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction tx, string sql,
        CancellationToken ct, params (string Name, string Value)[] values) =>
        await ExecuteAsync(connection, tx, sql, ct, timeoutSeconds: null, values);

    /// <summary>
    /// Runs one statement in the caller's transaction and returns the affected rows. A null timeout
    /// keeps the connection's own, while 0 means no limit, so the two must not be merged.
    /// Parameters can only be text.
    /// </summary>
    private static async Task<int> ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction tx, string sql,
        CancellationToken ct, int? timeoutSeconds, params (string Name, string Value)[] values)
    {
        await using var command = new NpgsqlCommand(sql, connection, tx);
        if (timeoutSeconds is { } seconds)
            command.CommandTimeout = seconds;
        foreach (var (name, value) in values)
            command.Parameters.Add(new NpgsqlParameter<string>(name, value));
        return await command.ExecuteNonQueryAsync(ct);
    }
}
