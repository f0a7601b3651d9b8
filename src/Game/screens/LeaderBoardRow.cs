using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>The three cells of one leaderboard row.</summary>
public sealed class LeaderBoardRow : Component
{
    public Text? Rank;
    public Text? UserName;
    public Text? Score;

    /// <summary>Shown only on the player's own row.</summary>
    public Graphic? Highlight;
}
