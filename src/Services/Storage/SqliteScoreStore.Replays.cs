namespace RuvevEzarKicking.Services.Storage;

// Score verification: the one recording of a score, its outcome, and the board of verified scores.
public sealed partial class SqliteScoreStore
{
    private LeaderboardCache? _verifiedBoard;

    private LeaderboardCache VerifiedBoard => LazyInitializer.EnsureInitialized(ref _verifiedBoard, () => new LeaderboardCache(_clock));

    public async Task<ReplayClaim> ClaimReplayAsync(string sessionId, CancellationToken ct)
    {
        var claimed = await WriteAsync(w => w.Scalar(ReplaySql.Claim, ("@session_id", sessionId))).WaitAsync(ct);
        if (claimed is not null) return new ReplayClaim(ReplayClaimResult.Claimed, Convert.ToInt32(claimed));
        var exists = await Read(r =>
        {
            var command = r.Command(ReplaySql.Exists, "@session_id");
            command.Parameters[0].Value = sessionId;
            return Convert.ToInt64(command.ExecuteScalar()) > 0;
        });
        return new ReplayClaim(exists ? ReplayClaimResult.AlreadyRecorded : ReplayClaimResult.NoScore, 0);
    }

    public async Task<bool> SetVerifiedAsync(string sessionId, bool verified, CancellationToken ct)
    {
        var changed = await WriteAsync(w => w.Execute(ReplaySql.SetVerified, ("@session_id", sessionId), ("@verified", verified ? 1 : 0))).WaitAsync(ct);
        _leaderboard.Invalidate();
        VerifiedBoard.Invalidate();
        return changed > 0;
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetVerifiedLeaderboardAsync(int limit, CancellationToken ct) =>
        VerifiedBoard.GetAsync(limit, (n, _) => ReadBoard(ReplaySql.VerifiedLeaderboard, n), ct);
}
