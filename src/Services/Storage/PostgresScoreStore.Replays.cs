/*
 * Keeps at most one recording per score until its verification outcome is set, and serves the
 * board of verified scores. ClaimReplayAsync stores a recording, the two pending methods read what
 * still waits, and SetVerifiedAsync settles it and makes both cached boards stale. Each change is
 * one SQL statement, so instances sharing the database need no lock of their own here.
 */
using Npgsql;

namespace RuvevEzarKicking.Services.Storage;

// Score verification: the one recording of a score, kept until its outcome is set, and the board of verified scores.
public sealed partial class PostgresScoreStore
{
    /// <summary>
    /// Null until VerifiedBoard is first used; score removal and player erasure therefore
    /// invalidate it with a null check instead of creating it.
    /// </summary>
    private LeaderboardCache? _verifiedBoard;

    /// <summary>
    /// Threads racing on first use may each build a cache, but only one is published and all of
    /// them get that one.
    /// </summary>
    private LeaderboardCache VerifiedBoard => LazyInitializer.EnsureInitialized(ref _verifiedBoard, () => new LeaderboardCache(_clock));

    public async Task<ReplayClaim> ClaimReplayAsync(string sessionId, byte[] recording, CancellationToken ct)
    {
        await using (var claim = _dataSource.CreateCommand(ReplaySql.ClaimAndKeep))
        {
            claim.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
            claim.Parameters.Add(new NpgsqlParameter<byte[]>("recording", recording));
            claim.Parameters.Add(new NpgsqlParameter<long>("received_at", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
            // A score comes back only when the claim succeeded; no row or a database null falls
            // through to the query that finds out why.
            if (await claim.ExecuteScalarAsync(ct) is { } score and not DBNull)
                return new ReplayClaim(ReplayClaimResult.Claimed, Convert.ToInt32(score));
        }
        await using var exists = _dataSource.CreateCommand(ReplaySql.Exists);
        exists.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        var found = Convert.ToInt64(await exists.ExecuteScalarAsync(ct)) > 0;
        // The zero is only a filler, as a refused claim carries no score.
        return new ReplayClaim(found ? ReplayClaimResult.AlreadyRecorded : ReplayClaimResult.NoScore, 0);
    }

    public async Task<bool> SetVerifiedAsync(string sessionId, bool verified, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ReplaySql.Settle);
        command.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        // ReadBoardAsync reads the flag back as verified only when it equals 1.
        command.Parameters.Add(new NpgsqlParameter<short>("verified", verified ? (short)1 : (short)0));
        var changed = Convert.ToInt64(await command.ExecuteScalarAsync(ct));
        // The ordinary board shows the verified flag too, so both caches go stale. This happens
        // even when nothing changed, since another instance may have settled the recording first.
        _leaderboard.Invalidate();
        VerifiedBoard.Invalidate();
        return changed > 0;
    }

    public async Task<IReadOnlyList<PendingReplay>> GetPendingReplaysAsync(CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ReplaySql.Pending);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var pending = new List<PendingReplay>();
        while (await reader.ReadAsync(ct))
            pending.Add(new PendingReplay(reader.GetString(0), reader.GetInt32(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2))));
        return pending;
    }

    public async Task<byte[]?> GetPendingRecordingAsync(string sessionId, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ReplaySql.PendingRecording);
        command.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        // The cast turns both a missing row and a database null into null.
        return await command.ExecuteScalarAsync(ct) as byte[];
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetVerifiedLeaderboardAsync(int limit, CancellationToken ct) =>
        VerifiedBoard.GetAsync(limit, (n, token) => ReadBoardAsync(ReplaySql.VerifiedLeaderboard, n, token), ct);
}
