/*
 * Takes a score through its replay check: ClaimReplayAsync turns a null verified into 0 and stores
 * the recording, the pending reads hand back what still waits, and SetVerifiedAsync removes the
 * recording and writes the outcome. Changes queue for the single writer, while reads use
 * connections of their own.
 */
namespace RuvevEzarKicking.Services.Storage;

// Score verification: the one recording of a score, kept until its outcome is set, and the board of verified scores.
public sealed partial class SqliteScoreStore
{
    private LeaderboardCache? _verifiedBoard;

    /// <summary>
    /// Created on first use; racing callers get the same instance.
    /// </summary>
    private LeaderboardCache VerifiedBoard => LazyInitializer.EnsureInitialized(ref _verifiedBoard, () => new LeaderboardCache(_clock));

    /// <summary>
    /// Cancelling ends only the wait: a queued claim can still commit, and a retry then gets
    /// AlreadyRecorded.
    /// </summary>
    public async Task<ReplayClaim> ClaimReplayAsync(string sessionId, byte[] recording, CancellationToken ct)
    {
        var receivedAt = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        // one write, so one transaction: a claim never commits without its recording
        var claimed = await WriteAsync(w =>
        {
            // No row comes back for a missing score or one whose verified is already 0 or 1, so a
            // second claim leaves the first recording alone.
            if (w.Scalar(ReplaySql.Claim, ("@session_id", sessionId)) is not { } score)
                return (int?)null;
            w.Execute(ReplaySql.Keep, ("@session_id", sessionId), ("@recording", recording), ("@score", score),
                ("@received_at", receivedAt));
            return Convert.ToInt32(score);
        }).WaitAsync(ct);
        if (claimed is { } stored) return new ReplayClaim(ReplayClaimResult.Claimed, stored);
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
        var changed = await WriteAsync(w =>
        {
            // The pending row permits one outcome: settling again deletes 0 rows, changes nothing
            // and returns false.
            if (w.Execute(ReplaySql.RemovePending, ("@session_id", sessionId)) == 0)
                return 0;
            var set = w.Execute(ReplaySql.SetVerified, ("@session_id", sessionId), ("@verified", verified ? 1 : 0));
            // Has to follow SetVerified, since it selects the score by verified = 1.
            if (verified)
                w.Execute(ReplaySql.KeepBestVerifiedOfScore, ("@session_id", sessionId));
            return set;
        }).WaitAsync(ct);
        // The main board shows the verified flag too, so both caches are dropped.
        _leaderboard.Invalidate();
        VerifiedBoard.Invalidate();
        return changed > 0;
    }

    public Task<IReadOnlyList<PendingReplay>> GetPendingReplaysAsync(CancellationToken ct) =>
        Read<IReadOnlyList<PendingReplay>>(r =>
        {
            var pending = new List<PendingReplay>();
            using var reader = r.Command(ReplaySql.Pending).ExecuteReader();
            while (reader.Read())
                pending.Add(new PendingReplay(reader.GetString(0), reader.GetInt32(1), FromMilliseconds(reader.GetInt64(2))));
            return pending;
        });

    /// <summary>
    /// Gives null when no recording waits under the session id.
    /// </summary>
    public Task<byte[]?> GetPendingRecordingAsync(string sessionId, CancellationToken ct) =>
        Read(r =>
        {
            var command = r.Command(ReplaySql.PendingRecording, "@session_id");
            command.Parameters[0].Value = sessionId;
            return command.ExecuteScalar() as byte[];
        });

    public Task<IReadOnlyList<LeaderboardEntry>> GetVerifiedLeaderboardAsync(int limit, CancellationToken ct) =>
        VerifiedBoard.GetAsync(limit, (n, _) => ReadBoard(ReplaySql.VerifiedLeaderboard, n), ct);
}
