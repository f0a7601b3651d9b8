namespace RuvevEzarKicking.Services.Storage;

/// <summary>What taking a score's recording found.</summary>
public enum ReplayClaimResult
{
    Claimed,
    NoScore,
    AlreadyRecorded,
}

public readonly record struct ReplayClaim(ReplayClaimResult Result, int Score);

/// <summary>
/// The statements of score verification, for both database kinds. A score's <c>verified</c> is null
/// while no recording was taken for it, 0 once one was (and until it replays to the score), 1 when
/// it did.
/// </summary>
internal static class ReplaySql
{
    public static readonly string[] SchemaStep =
    [
        "ALTER TABLE scores ADD COLUMN verified SMALLINT",
        "CREATE INDEX scores_verified ON scores (email_key, score DESC, id) WHERE verified = 1",
    ];

    public const string Claim =
        "UPDATE scores SET verified = 0 WHERE session_id = @session_id AND verified IS NULL RETURNING score";

    public const string Exists = "SELECT COUNT(*) FROM scores WHERE session_id = @session_id";

    public const string SetVerified = "UPDATE scores SET verified = @verified WHERE session_id = @session_id";

    /// <summary>Each player's best verified score, under the nickname of their latest post.</summary>
    public const string VerifiedLeaderboard =
        "SELECT l.user_name, v.score, v.session_id, v.received_at, 1 FROM " +
        "(SELECT email_key, score, id, session_id, received_at, " +
        "ROW_NUMBER() OVER (PARTITION BY email_key ORDER BY score DESC, id) AS place FROM scores WHERE verified = 1) v " +
        "JOIN best_scores l ON l.email_key = v.email_key WHERE v.place = 1 ORDER BY v.score DESC, v.id LIMIT @limit";
}
