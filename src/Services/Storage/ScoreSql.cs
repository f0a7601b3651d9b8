namespace RuvevEzarKicking.Services.Storage;

/// <summary>Statements both database kinds understand; parameters are always bound, never spliced.</summary>
internal static class ScoreSql
{
    /// <summary>Stores a score unless its session id is stored already; SQLite reads the new id from the connection.</summary>
    public const string InsertScoreIfNew =
        "INSERT INTO scores (session_id, user_name, user_email, email_key, score, received_at) " +
        "VALUES (@session_id, @user_name, @user_email, @email_key, @score, @received_at) " +
        "ON CONFLICT (session_id) DO NOTHING";

    public const string InsertScore = InsertScoreIfNew + " RETURNING id";

    // One row per player: the best score (the earlier one on a tie), and the name and address of the
    // latest accepted post, so a new nickname shows at once without scanning the scores.
    private const string BestColumns = "email_key, user_email, user_name, score, score_id, session_id, received_at";

    private const string OnBestConflict =
        " ON CONFLICT (email_key) DO UPDATE SET user_email = excluded.user_email, user_name = excluded.user_name, " +
        "score = CASE WHEN excluded.score > best_scores.score THEN excluded.score ELSE best_scores.score END, " +
        "score_id = CASE WHEN excluded.score > best_scores.score THEN excluded.score_id ELSE best_scores.score_id END, " +
        "session_id = CASE WHEN excluded.score > best_scores.score THEN excluded.session_id ELSE best_scores.session_id END, " +
        "received_at = CASE WHEN excluded.score > best_scores.score THEN excluded.received_at ELSE best_scores.received_at END " +
        // Most posts change nothing here (same name, no new best): then the row and its pages stay untouched.
        "WHERE excluded.score > best_scores.score OR excluded.user_name <> best_scores.user_name OR " +
        "excluded.user_email <> best_scores.user_email";

    public const string UpsertBest =
        "INSERT INTO best_scores (" + BestColumns + ") " +
        "VALUES (@email_key, @user_email, @user_name, @score, @score_id, @session_id, @received_at)" + OnBestConflict;

    /// <summary>The score and the best entry in one statement (PostgreSQL): one round trip per post; 1 when stored, 0 for a replay.</summary>
    public const string AddScoreAndBest =
        "WITH added AS (" + InsertScore + "), best AS (" +
        "INSERT INTO best_scores (" + BestColumns + ") " +
        "SELECT @email_key, @user_email, @user_name, @score, id, @session_id, @received_at FROM added" + OnBestConflict + ") " +
        "SELECT COUNT(*) FROM added";

    /// <summary>Best entries worked out from the scores whose player key passes <paramref name="keyFilter"/>.</summary>
    public static string RebuildBest(string table, string keyFilter) =>
        "INSERT INTO " + table + " (" + BestColumns + ") " +
        "SELECT b.email_key, l.user_email, l.user_name, b.score, b.id, b.session_id, b.received_at " +
        "FROM (SELECT email_key, score, id, session_id, received_at, " +
        "ROW_NUMBER() OVER (PARTITION BY email_key ORDER BY score DESC, id) AS place FROM scores WHERE " + keyFilter + ") b " +
        "JOIN (SELECT email_key, user_email, user_name, " +
        "ROW_NUMBER() OVER (PARTITION BY email_key ORDER BY id DESC) AS place FROM scores WHERE " + keyFilter + ") l " +
        "ON l.email_key = b.email_key AND l.place = 1 WHERE b.place = 1";

    /// <summary>One player's best entry again from the scores left (none when none are left).</summary>
    public static readonly string RebuildBestOfPlayer =
        RebuildBest("best_scores", "email_key = @email_key") +
        " ON CONFLICT (email_key) DO UPDATE SET user_email = excluded.user_email, user_name = excluded.user_name, " +
        "score = excluded.score, score_id = excluded.score_id, session_id = excluded.session_id, " +
        "received_at = excluded.received_at";

    public const string Leaderboard =
        "SELECT b.user_name, b.score, b.session_id, b.received_at, COALESCE(s.verified, 0) FROM best_scores b " +
        "LEFT JOIN scores s ON s.session_id = b.session_id ORDER BY b.score DESC, b.score_id LIMIT @limit";

    public const string RankedPlayers =
        "SELECT user_name, user_email, score, session_id, received_at FROM best_scores " +
        "ORDER BY score DESC, score_id LIMIT @limit";

    public const string FindScore =
        "SELECT session_id, user_name, user_email, score, received_at FROM scores WHERE session_id = @session_id";

    public const string CountScores = "SELECT COUNT(*) FROM scores";

    public const string DeleteScore = "DELETE FROM scores WHERE session_id = @session_id RETURNING email_key";

    public const string DeleteBestOfPlayer = "DELETE FROM best_scores WHERE email_key = @email_key";

    public const string DeleteScoresOfPlayer = "DELETE FROM scores WHERE email_key = @email_key";

    public const string Ban =
        "INSERT INTO bans (email_key, user_email, banned_at) VALUES (@email_key, @user_email, @banned_at) " +
        "ON CONFLICT (email_key) DO NOTHING";

    public const string Unban = "DELETE FROM bans WHERE email_key = @email_key";

    public const string IsBanned = "SELECT COUNT(*) FROM bans WHERE email_key = @email_key";

    public const string Bans = "SELECT user_email, banned_at FROM bans ORDER BY banned_at, email_key";

    public const string UpsertNickname =
        "INSERT INTO profiles (profile_key, nickname, updated_at) VALUES (@profile_key, @nickname, @updated_at) " +
        "ON CONFLICT (profile_key) DO UPDATE SET nickname = excluded.nickname, updated_at = excluded.updated_at";

    public const string GetNickname = "SELECT nickname FROM profiles WHERE profile_key = @profile_key";

    public const string SchemaVersionTable =
        "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, " +
        "applied_at BIGINT NOT NULL)";

    public const string SchemaVersion = "SELECT COALESCE(MAX(version), 0) FROM schema_version";

    public const string RecordVersion =
        "INSERT INTO schema_version (version, name, applied_at) VALUES (@version, @name, @applied_at)";
}
