namespace RuvevEzarKicking.Session;

/// <summary>One leaderboard row: the entry's 1-based position in the service's table, its name and score.</summary>
public sealed class LeaderData
{
    public int Rank;
    public string Name = string.Empty;
    public int Score;
}
