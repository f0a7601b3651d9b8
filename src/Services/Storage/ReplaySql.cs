namespace RuvevEzarKicking.Services.Storage;

/// <summary>What taking a score's recording found.</summary>
public enum ReplayClaimResult
{
    Claimed,
    NoScore,
    AlreadyRecorded,
}

public readonly record struct ReplayClaim(ReplayClaimResult Result, int Score);

/// <summary>A recording taken and kept, whose replay has not settled its score yet.</summary>
public readonly record struct PendingReplay(string SessionId, int Score, DateTimeOffset ReceivedAt);

/// <summary>
/// The statements of score verification, for both database kinds. A score's <c>verified</c> is null
/// while no recording was taken for it, 0 once one was (and until it replays to the score), 1 when
/// it did. A taken recording is kept in <c>pending_replays</c> until its outcome is set.
/// </summary>
internal static class ReplaySql
{
    public static readonly string[] SchemaStep =
    [
        "ALTER TABLE scores ADD COLUMN verified SMALLINT",
        "CREATE INDEX scores_verified ON scores (email_key, score DESC, id) WHERE verified = 1",
    ];

    public const string SqlitePendingTable =
        "CREATE TABLE pending_replays (session_id TEXT NOT NULL PRIMARY KEY, recording BLOB NOT NULL, " +
        "score INTEGER NOT NULL, received_at INTEGER NOT NULL)";

    public const string PostgresPendingTable =
        "CREATE TABLE pending_replays (session_id TEXT NOT NULL PRIMARY KEY, recording BYTEA NOT NULL, " +
        "score INTEGER NOT NULL, received_at BIGINT NOT NULL)";

    public const string Claim =
        "UPDATE scores SET verified = 0 WHERE session_id = @session_id AND verified IS NULL RETURNING score";

    // A row left by a score removed and posted again under its session id gives way to the new recording.
    private const string KeepOrReplace =
        " ON CONFLICT (session_id) DO UPDATE SET recording = excluded.recording, score = excluded.score, " +
        "received_at = excluded.received_at";

    public const string Keep =
        "INSERT INTO pending_replays (session_id, recording, score, received_at) " +
        "VALUES (@session_id, @recording, @score, @received_at)" + KeepOrReplace;

    /// <summary><see cref="Claim"/> and <see cref="Keep"/> as one statement (PostgreSQL; SQLite runs the two in one transaction).</summary>
    public const string ClaimAndKeep =
        "WITH claimed AS (" + Claim + ") INSERT INTO pending_replays (session_id, recording, score, received_at) " +
        "SELECT @session_id, @recording, score, @received_at FROM claimed" + KeepOrReplace + " RETURNING score";

    public const string Exists = "SELECT COUNT(*) FROM scores WHERE session_id = @session_id";

    public const string RemovePending = "DELETE FROM pending_replays WHERE session_id = @session_id";

    public const string SetVerified = "UPDATE scores SET verified = @verified WHERE session_id = @session_id";

    /// <summary>
    /// <see cref="RemovePending"/>, then <see cref="SetVerified"/> only when a recording was waiting, and
    /// the player's best verified entry, as one statement (PostgreSQL); its one value is the number of scores set.
    /// </summary>
    public static readonly string Settle =
        "WITH settled AS (" + RemovePending + " RETURNING session_id), " +
        "updated AS (UPDATE scores SET verified = @verified WHERE session_id IN (SELECT session_id FROM settled) " +
        "RETURNING email_key, score, id, session_id, received_at, verified), " +
        "best AS (" + KeepBestVerified("updated") + ") SELECT COUNT(*) FROM updated";

    private const string BestVerifiedColumns = "email_key, score, score_id, session_id, received_at";

    /// <summary>
    /// Each player's best verified score (the earlier one on a tie), kept as scores are verified and
    /// removed: the verified board reads it in rank order from its first rows, never every verified score.
    /// </summary>
    public static readonly string[] BestVerifiedStep =
    [
        "CREATE TABLE best_verified (email_key TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, score_id BIGINT NOT NULL, " +
        "session_id TEXT NOT NULL, received_at BIGINT NOT NULL)",
        "INSERT INTO best_verified (" + BestVerifiedColumns + ") SELECT email_key, score, id, session_id, received_at FROM " +
        "(SELECT email_key, score, id, session_id, received_at, " +
        "ROW_NUMBER() OVER (PARTITION BY email_key ORDER BY score DESC, id) AS place FROM scores WHERE verified = 1) v WHERE place = 1",
        "CREATE INDEX best_verified_rank ON best_verified (score DESC, score_id)",
    ];

    // A score stays verified until it is removed, so verifying one can only better the entry kept: the others need no look.
    private static string KeepBestVerified(string source) =>
        "INSERT INTO best_verified (" + BestVerifiedColumns + ") SELECT email_key, score, id, session_id, received_at FROM " +
        source + " WHERE verified = 1 AND session_id = @session_id ON CONFLICT (email_key) DO UPDATE SET score = excluded.score, " +
        "score_id = excluded.score_id, session_id = excluded.session_id, received_at = excluded.received_at " +
        "WHERE excluded.score > best_verified.score OR " +
        "(excluded.score = best_verified.score AND excluded.score_id < best_verified.score_id)";

    /// <summary>After <see cref="SetVerified"/> (SQLite; PostgreSQL does it within <see cref="Settle"/>).</summary>
    public static readonly string KeepBestVerifiedOfScore = KeepBestVerified("scores");

    public const string DeleteBestVerifiedOfPlayer = "DELETE FROM best_verified WHERE email_key = @email_key";

    /// <summary>One player's entry again from the verified scores left, after <see cref="DeleteBestVerifiedOfPlayer"/>.</summary>
    public const string RebuildBestVerifiedOfPlayer =
        "INSERT INTO best_verified (" + BestVerifiedColumns + ") SELECT email_key, score, id, session_id, received_at " +
        "FROM scores WHERE email_key = @email_key AND verified = 1 ORDER BY score DESC, id LIMIT 1";

    public const string Pending = "SELECT session_id, score, received_at FROM pending_replays ORDER BY received_at, session_id";

    public const string PendingRecording = "SELECT recording FROM pending_replays WHERE session_id = @session_id";

    /// <summary>Each player's best verified score, under the nickname of their latest post.</summary>
    public const string VerifiedLeaderboard =
        "SELECT l.user_name, v.score, v.session_id, v.received_at, 1 FROM best_verified v " +
        "JOIN best_scores l ON l.email_key = v.email_key ORDER BY v.score DESC, v.score_id LIMIT @limit";
}
