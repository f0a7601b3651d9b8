using Npgsql;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>PostgreSQL; every post is its own short transaction on a pooled connection.</summary>
public sealed class PostgresScoreStore(string connectionString) : IScoreStore
{
    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS scores (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
        "session_id TEXT NOT NULL UNIQUE, user_name TEXT NOT NULL, user_email TEXT NOT NULL, " +
        "score INTEGER NOT NULL, received_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS best_scores (user_email TEXT NOT NULL PRIMARY KEY, user_name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, score_id BIGINT NOT NULL, session_id TEXT NOT NULL, received_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS best_scores_rank ON best_scores (score DESC, score_id)",
        "CREATE TABLE IF NOT EXISTS profiles (profile_key TEXT NOT NULL PRIMARY KEY, nickname TEXT NOT NULL, " +
        "updated_at BIGINT NOT NULL)",
    ];

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public async Task InitializeAsync(CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        foreach (var statement in Schema)
        {
            await using var command = new NpgsqlCommand(statement, connection);
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    public async Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var added = await WriteAsync(connection, tx, entry, ct);
        await tx.CommitAsync(ct);
        return added;
    }

    private static async Task<bool> WriteAsync(NpgsqlConnection connection, NpgsqlTransaction tx, ScoreEntry entry,
        CancellationToken ct)
    {
        var receivedAt = entry.ReceivedAt.ToUnixTimeMilliseconds();
        await using var insert = new NpgsqlCommand(ScoreSql.InsertScore, connection, tx);
        insert.Parameters.AddWithValue("session_id", entry.SessionId);
        insert.Parameters.AddWithValue("user_name", entry.UserName);
        insert.Parameters.AddWithValue("user_email", entry.UserEmail);
        insert.Parameters.AddWithValue("score", entry.Score);
        insert.Parameters.AddWithValue("received_at", receivedAt);
        var id = await insert.ExecuteScalarAsync(ct);
        if (id is null or DBNull)
            return false;
        await using var best = new NpgsqlCommand(ScoreSql.UpsertBest, connection, tx);
        best.Parameters.AddWithValue("user_email", entry.UserEmail);
        best.Parameters.AddWithValue("user_name", entry.UserName);
        best.Parameters.AddWithValue("score", entry.Score);
        best.Parameters.AddWithValue("score_id", (long)id);
        best.Parameters.AddWithValue("session_id", entry.SessionId);
        best.Parameters.AddWithValue("received_at", receivedAt);
        await best.ExecuteNonQueryAsync(ct);
        return true;
    }

    public async Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        var tx = await connection.BeginTransactionAsync(ct);
        var inTx = 0;
        foreach (var entry in entries)
        {
            await WriteAsync(connection, tx, entry, ct);
            if (++inTx == 10_000)
            {
                await tx.CommitAsync(ct);
                await tx.DisposeAsync();
                tx = await connection.BeginTransactionAsync(ct);
                inTx = 0;
            }
        }
        await tx.CommitAsync(ct);
        await tx.DisposeAsync();
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.Leaderboard);
        command.Parameters.AddWithValue("limit", limit);
        var entries = new List<LeaderboardEntry>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
        return entries;
    }

    public async Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.FindScore);
        command.Parameters.AddWithValue("session_id", sessionId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)));
    }

    public async Task<long> CountScoresAsync(CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.CountScores);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    public async Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.UpsertNickname);
        command.Parameters.AddWithValue("profile_key", profileKey);
        command.Parameters.AddWithValue("nickname", nickname);
        command.Parameters.AddWithValue("updated_at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ScoreSql.GetNickname);
        command.Parameters.AddWithValue("profile_key", profileKey);
        return await command.ExecuteScalarAsync(ct) as string;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
