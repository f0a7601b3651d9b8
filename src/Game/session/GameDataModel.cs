namespace RuvevEzarKicking.Session;

/// <summary>A snapshot of the match handed to the scoreboard and the game over screen; built fresh for every hand-over.</summary>
public sealed class GameDataModel
{
    public int Timer;
    public int CurrentScore;
    public int HighScore;
    public int CurrentStreak;
    public bool isOnStreak;
    public int BestStreak;
    public string StreakText = string.Empty;
}
