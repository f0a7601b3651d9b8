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

    /// <summary><see cref="RemovePending"/>, then <see cref="SetVerified"/> only when a recording was waiting, as one statement (PostgreSQL).</summary>
    public const string Settle =
        "WITH settled AS (" + RemovePending + " RETURNING session_id) " +
        "UPDATE scores SET verified = @verified WHERE session_id IN (SELECT session_id FROM settled)";

    public const string Pending = "SELECT session_id, score, received_at FROM pending_replays ORDER BY received_at, session_id";

    public const string PendingRecording = "SELECT recording FROM pending_replays WHERE session_id = @session_id";

    /// <summary>Each player's best verified score, under the nickname of their latest post.</summary>
    public const string VerifiedLeaderboard =
        "SELECT l.user_name, v.score, v.session_id, v.received_at, 1 FROM " +
        "(SELECT email_key, score, id, session_id, received_at, " +
        "ROW_NUMBER() OVER (PARTITION BY email_key ORDER BY score DESC, id) AS place FROM scores WHERE verified = 1) v " +
        "JOIN best_scores l ON l.email_key = v.email_key WHERE v.place = 1 ORDER BY v.score DESC, v.id LIMIT @limit";
}
