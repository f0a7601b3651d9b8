/*
 * Copies the latest match figures into the labels whenever SetScoreBoard is raised; it keeps no
 * figures itself, and a label left unset is skipped.
 */
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Score, seconds left, high score and the streak line during a match.</summary>
public sealed class ScoreBoardScreen : GameScreen
{
    public GameEvent<GameDataModel> SetScoreBoard = new();
    public Text? score;
    public Text? timer;
    public Text? highScore;
    public Text? onAStreak;

    protected override void Awake()
    {
        // This override replaces the base's Awake, so the base step is run by hand; without it the
        // show and hide requests would have no handler.
        ScreenAwake();
        SetScoreBoard.Add(OnSetScoreBoard);
    }

    public void OnSetScoreBoard(GameDataModel data)
    {
        if (score is not null) score.Value = ScreenNumber.Plain(data.CurrentScore);
        if (timer is not null) timer.Value = ScreenNumber.Plain(data.Timer);
        if (highScore is not null) highScore.Value = ScreenNumber.Plain(data.HighScore);
        if (onAStreak is not null) onAStreak.Value = data.StreakText;
    }
}
