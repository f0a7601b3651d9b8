using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// SQLite in WAL mode. All writes go through one connection on one background writer, which commits
/// whatever posts are waiting in a single transaction (group commit): each post is still durable
/// before its caller hears back, and concurrent posts share the cost of the disk flush.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private const int MaxBatch = 256;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, session_id TEXT NOT NULL UNIQUE, " +
        "user_name TEXT NOT NULL, user_email TEXT NOT NULL, score INTEGER NOT NULL, received_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS best_scores (user_email TEXT NOT NULL PRIMARY KEY, user_name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, score_id INTEGER NOT NULL, session_id TEXT NOT NULL, received_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS best_scores_rank ON best_scores (score DESC, score_id)",
        "CREATE TABLE IF NOT EXISTS profiles (profile_key TEXT NOT NULL PRIMARY KEY, nickname TEXT NOT NULL, " +
        "updated_at INTEGER NOT NULL)",
    ];

    private readonly string _connectionString;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = true });
    private SqliteConnection? _writer;
    private Task? _writerLoop;

    public SqliteScoreStore(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(ct);
        await ExecuteAsync(_writer, "PRAGMA journal_mode=WAL", ct);
        await ExecuteAsync(_writer, "PRAGMA synchronous=FULL", ct);
        await ExecuteAsync(_writer, "PRAGMA busy_timeout=30000", ct);
        foreach (var statement in Schema)
            await ExecuteAsync(_writer, statement, ct);
        _writerLoop = Task.Run(WriterLoopAsync, CancellationToken.None);
    }

    public async Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct)
    {
        var pending = new PendingWrite(entry);
        if (!_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteScoreStore));
        // The write is not cancelled with the request: once queued it either commits or fails as a whole.
        return await pending.Done.Task.WaitAsync(ct);
    }

    private async Task WriterLoopAsync()
    {
        var connection = _writer!;
        using var insert = Prepare(connection, ScoreSql.InsertScore,
            "@session_id", "@user_name", "@user_email", "@score", "@received_at");
        using var best = Prepare(connection, ScoreSql.UpsertBest,
            "@user_email", "@user_name", "@score", "@score_id", "@session_id", "@received_at");
        var batch = new List<PendingWrite>(MaxBatch);
        var reader = _writes.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
                batch.Add(next);
            var results = new bool[batch.Count];
            try
            {
                using var tx = connection.BeginTransaction();
                insert.Transaction = tx;
                best.Transaction = tx;
                for (var i = 0; i < batch.Count; i++)
                    results[i] = Write(insert, best, batch[i].Entry);
                tx.Commit();
            }
            catch (Exception e)
            {
                foreach (var pending in batch)
                    pending.Done.TrySetException(e);
                continue;
            }
            for (var i = 0; i < batch.Count; i++)
                batch[i].Done.TrySetResult(results[i]);
        }
    }

    private static bool Write(SqliteCommand insert, SqliteCommand best, ScoreEntry entry)
    {
        var receivedAt = entry.ReceivedAt.ToUnixTimeMilliseconds();
        insert.Parameters["@session_id"].Value = entry.SessionId;
        insert.Parameters["@user_name"].Value = entry.UserName;
        insert.Parameters["@user_email"].Value = entry.UserEmail;
        insert.Parameters["@score"].Value = entry.Score;
        insert.Parameters["@received_at"].Value = receivedAt;
        var id = insert.ExecuteScalar();
        if (id is null or DBNull)
            return false;
        best.Parameters["@user_email"].Value = entry.UserEmail;
        best.Parameters["@user_name"].Value = entry.UserName;
        best.Parameters["@score"].Value = entry.Score;
        best.Parameters["@score_id"].Value = Convert.ToInt64(id);
        best.Parameters["@session_id"].Value = entry.SessionId;
        best.Parameters["@received_at"].Value = receivedAt;
        best.ExecuteNonQuery();
        return true;
    }

    public async Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        using var insert = Prepare(connection, ScoreSql.InsertScore,
            "@session_id", "@user_name", "@user_email", "@score", "@received_at");
        using var best = Prepare(connection, ScoreSql.UpsertBest,
            "@user_email", "@user_name", "@score", "@score_id", "@session_id", "@received_at");
        var tx = connection.BeginTransaction();
        var inTx = 0;
        foreach (var entry in entries)
        {
            ct.ThrowIfCancellationRequested();
            insert.Transaction = tx;
            best.Transaction = tx;
            Write(insert, best, entry);
            if (++inTx == 50_000)
            {
                tx.Commit();
                tx.Dispose();
                tx = connection.BeginTransaction();
                inTx = 0;
            }
        }
        tx.Commit();
        tx.Dispose();
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = ScoreSql.Leaderboard;
        command.Parameters.AddWithValue("@limit", limit);
        var entries = new List<LeaderboardEntry>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
        return entries;
    }

    public async Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = ScoreSql.FindScore;
        command.Parameters.AddWithValue("@session_id", sessionId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)));
    }

    public async Task<long> CountScoresAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = ScoreSql.CountScores;
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    public async Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = ScoreSql.UpsertNickname;
        command.Parameters.AddWithValue("@profile_key", profileKey);
        command.Parameters.AddWithValue("@nickname", nickname);
        command.Parameters.AddWithValue("@updated_at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = ScoreSql.GetNickname;
        command.Parameters.AddWithValue("@profile_key", profileKey);
        return await command.ExecuteScalarAsync(ct) as string;
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        if (_writerLoop is not null)
            await _writerLoop;
        if (_writer is not null)
            await _writer.DisposeAsync();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        await ExecuteAsync(connection, "PRAGMA synchronous=FULL", ct);
        return connection;
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    private sealed class PendingWrite(ScoreEntry entry)
    {
        public ScoreEntry Entry { get; } = entry;
        public TaskCompletionSource<bool> Done { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
