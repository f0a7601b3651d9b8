namespace RuvevEzarKicking.Session;

/// <summary>The rows the leaderboard screen draws, in display order.</summary>
public sealed class LeaderBoardModel
{
    public List<LeaderData> LeaderDatas = new();
}
