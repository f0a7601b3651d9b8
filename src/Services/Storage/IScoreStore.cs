namespace RuvevEzarKicking.Services.Storage;

/// <summary>Durable storage of scores and profile nicknames.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates the schema if it is missing and upgrades an older one in place.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>The schema version the store is at.</summary>
    Task<int> GetSchemaVersionAsync(CancellationToken ct);

    /// <summary>
    /// Stores a score durably. False when its session id is already stored (nothing is written then).
    /// </summary>
    Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct);

    /// <summary>
    /// Best score per player (e-mail addresses compared by <see cref="EmailIdentity"/>), best first,
    /// earlier first on equal scores, under the nickname of the player's latest accepted post. May be
    /// up to a second old for changes made through other instances.
    /// </summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct);

    /// <summary>The leaderboard as it is stored now, with the players' e-mail addresses.</summary>
    Task<IReadOnlyList<RankedPlayer>> GetRankedPlayersAsync(int limit, CancellationToken ct);

    Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct);

    Task<long> CountScoresAsync(CancellationToken ct);

    /// <summary>Stores many scores in one go (setting up large data sets); duplicates are skipped.</summary>
    Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct);

    /// <summary>Removes one score; the player's best entry then comes from the scores left. False when there was none.</summary>
    Task<bool> RemoveScoreAsync(string sessionId, CancellationToken ct);

    /// <summary>Removes every score of the player with this address and their best entry (which holds their nickname).</summary>
    Task<ErasedPlayer> ErasePlayerAsync(string email, CancellationToken ct);

    /// <summary>Refuses the address's score posts from now on. False when it was banned already.</summary>
    Task<bool> BanAsync(string email, CancellationToken ct);

    /// <summary>False when the address was not banned.</summary>
    Task<bool> UnbanAsync(string email, CancellationToken ct);

    Task<bool> IsBannedAsync(string email, CancellationToken ct);

    Task<IReadOnlyList<BanEntry>> GetBansAsync(CancellationToken ct);

    /// <summary>Stores the nickname of the profile identified by <paramref name="profileKey"/>.</summary>
    Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct);

    Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct);

    /// <summary>
    /// Takes the one recording a score may have: <see cref="ReplayClaim.Claimed"/> with the stored score
    /// when none was taken before. The claim and the kept <paramref name="recording"/> commit together;
    /// the score then counts as not verified, and the recording waits, until <see cref="SetVerifiedAsync"/>.
    /// </summary>
    Task<ReplayClaim> ClaimReplayAsync(string sessionId, byte[] recording, CancellationToken ct);

    /// <summary>
    /// Settles a waiting recording: marks its score verified or not and removes the recording, in one
    /// transaction. False when no recording of it was waiting (another instance settled it first) or
    /// its score is gone; the score is left as it is then.
    /// </summary>
    Task<bool> SetVerifiedAsync(string sessionId, bool verified, CancellationToken ct);

    /// <summary>The recordings taken and not settled yet, oldest first.</summary>
    Task<IReadOnlyList<PendingReplay>> GetPendingReplaysAsync(CancellationToken ct);

    /// <summary>The bytes of a waiting recording; null when it is not waiting (any more).</summary>
    Task<byte[]?> GetPendingRecordingAsync(string sessionId, CancellationToken ct);

    /// <summary>As <see cref="GetLeaderboardAsync"/>, from verified scores alone.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetVerifiedLeaderboardAsync(int limit, CancellationToken ct);

    /// <summary>Completes when the store answers a query and throws when it cannot: one indexed lookup, cheap enough for every health check.</summary>
    Task PingAsync(CancellationToken ct) => FindScoreAsync("", ct);
}
