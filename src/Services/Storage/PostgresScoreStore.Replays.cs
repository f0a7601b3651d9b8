using Npgsql;

namespace RuvevEzarKicking.Services.Storage;

// Score verification: the one recording of a score, its outcome, and the board of verified scores.
public sealed partial class PostgresScoreStore
{
    private LeaderboardCache? _verifiedBoard;

    private LeaderboardCache VerifiedBoard => LazyInitializer.EnsureInitialized(ref _verifiedBoard, () => new LeaderboardCache(_clock));

    public async Task<ReplayClaim> ClaimReplayAsync(string sessionId, CancellationToken ct)
    {
        await using (var claim = _dataSource.CreateCommand(ReplaySql.Claim))
        {
            claim.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
            if (await claim.ExecuteScalarAsync(ct) is { } score and not DBNull)
                return new ReplayClaim(ReplayClaimResult.Claimed, Convert.ToInt32(score));
        }
        await using var exists = _dataSource.CreateCommand(ReplaySql.Exists);
        exists.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        var found = Convert.ToInt64(await exists.ExecuteScalarAsync(ct)) > 0;
        return new ReplayClaim(found ? ReplayClaimResult.AlreadyRecorded : ReplayClaimResult.NoScore, 0);
    }

    public async Task<bool> SetVerifiedAsync(string sessionId, bool verified, CancellationToken ct)
    {
        await using var command = _dataSource.CreateCommand(ReplaySql.SetVerified);
        command.Parameters.Add(new NpgsqlParameter<string>("session_id", sessionId));
        command.Parameters.Add(new NpgsqlParameter<short>("verified", verified ? (short)1 : (short)0));
        var changed = await command.ExecuteNonQueryAsync(ct);
        _leaderboard.Invalidate();
        VerifiedBoard.Invalidate();
        return changed > 0;
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetVerifiedLeaderboardAsync(int limit, CancellationToken ct) =>
        VerifiedBoard.GetAsync(limit, (n, token) => ReadBoardAsync(ReplaySql.VerifiedLeaderboard, n, token), ct);
}
