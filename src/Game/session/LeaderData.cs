namespace RuvevEzarKicking.Session;

/// <summary>One leaderboard row: the entry's 1-based position in the service's table, its name and score.</summary>
public sealed class LeaderData
{
    public int Rank;
    public string Name = string.Empty;
    public int Score;

    /// <summary>The session id of the entry's score post, as the service gives it.</summary>
    public string SessionId = string.Empty;

    /// <summary>The entry is the player's own: its session id is one of this run's score posts.</summary>
    public bool IsPlayer;
}
