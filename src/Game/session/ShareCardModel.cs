namespace RuvevEzarKicking.Session;

/// <summary>What the share card shows: the match result and the configured call-to-action line.</summary>
public sealed class ShareCardModel
{
    public int Score;
    public int BestStreak;
    public int HighScore;
    public string ctaText = string.Empty;
}
