namespace RuvevEzarKicking.Services.Storage;

/// <summary>Statements both database kinds understand; parameters are always bound, never spliced.</summary>
internal static class ScoreSql
{
    public const string InsertScore =
        "INSERT INTO scores (session_id, user_name, user_email, score, received_at) " +
        "VALUES (@session_id, @user_name, @user_email, @score, @received_at) " +
        "ON CONFLICT (session_id) DO NOTHING RETURNING id";

    // Keeps one row per e-mail address with its best score, so the leaderboard never scans all scores.
    public const string UpsertBest =
        "INSERT INTO best_scores (user_email, user_name, score, score_id, session_id, received_at) " +
        "VALUES (@user_email, @user_name, @score, @score_id, @session_id, @received_at) " +
        "ON CONFLICT (user_email) DO UPDATE SET user_name = excluded.user_name, score = excluded.score, " +
        "score_id = excluded.score_id, session_id = excluded.session_id, received_at = excluded.received_at " +
        "WHERE excluded.score > best_scores.score";

    public const string Leaderboard =
        "SELECT user_name, score, session_id, received_at FROM best_scores " +
        "ORDER BY score DESC, score_id LIMIT @limit";

    public const string FindScore =
        "SELECT session_id, user_name, user_email, score, received_at FROM scores WHERE session_id = @session_id";

    public const string CountScores = "SELECT COUNT(*) FROM scores";

    public const string UpsertNickname =
        "INSERT INTO profiles (profile_key, nickname, updated_at) VALUES (@profile_key, @nickname, @updated_at) " +
        "ON CONFLICT (profile_key) DO UPDATE SET nickname = excluded.nickname, updated_at = excluded.updated_at";

    public const string GetNickname = "SELECT nickname FROM profiles WHERE profile_key = @profile_key";
}
