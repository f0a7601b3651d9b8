namespace RuvevEzarKicking.Session;

/// <summary>The leaderboard service's document. Only the first table's names and scores are used.</summary>
public sealed class LeaderBoardData
{
    public List<Scores?> scores = new();
}

/// <summary>One score table of the leaderboard document.</summary>
public sealed class Scores
{
    public string? targetName;
    public int score;
    public string? sessionStart;
    public string? sessionEnd;
    public List<User?> users = new();
}

/// <summary>One entry of a score table.</summary>
public sealed class User
{
    public string? userName;
    public string? sessionID;
    public Score? score;
}

/// <summary>The score of one entry.</summary>
public sealed class Score
{
    public string? targetName;
    public int score;
    public string? sessionId;
    public string? sessionStart;
    public string? sessionEnd;
}
