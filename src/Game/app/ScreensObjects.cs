using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// What <see cref="ScreensBuilder"/> made: every screen, the picture components the coordinator hands
/// addresses to, and the controls the scene binds outside the screens.
/// </summary>
public sealed class ScreensObjects
{
    public required Canvas Canvas { get; init; }
    public required LoadingScreen Loading { get; init; }
    public required SplashScreen Splash { get; init; }
    public required UsernameScreen Username { get; init; }
    public required ScoreBoardScreen ScoreBoard { get; init; }
    public required WindIndicatorScreen WindIndicator { get; init; }
    public required GameOverScreen GameOver { get; init; }
    public required LeaderBoardScreen LeaderBoard { get; init; }

    /// <summary>
    /// The share card on a canvas of its own behind a fully transparent group, so the screen never
    /// shows it; the share capture draws it alone with <see cref="CollectShareCard"/>.
    /// </summary>
    public required ShareCardScreen ShareCard { get; init; }
    public required Canvas ShareCardCanvas { get; init; }
    public required CanvasGroup ShareCardGroup { get; init; }
    public required ShareCardPlayer ShareCardPlayer { get; init; }

    /// <summary>The club-coloured backdrop under the screens until the first match starts.</summary>
    public required UiPreMatchBackdrop Backdrop { get; init; }

    /// <summary>The GOAL and WIDE banner and the points that fly to the score.</summary>
    public required KickFeedback KickFeedback { get; init; }
    public required StreakCounter StreakCounter { get; init; }
    public required HighScoreMoment HighScoreMoment { get; init; }

    /// <summary>The exit control shown during play; the scene binds it to the coordinator's leave-during-play step.</summary>
    public required Button ExitDuringPlay { get; init; }

    public required Button PlayNow { get; init; }
    public required Button OfficialRules { get; init; }
    public required Button Next { get; init; }
    public required Button PlayAgain { get; init; }
    public required Button LeaderBoardButton { get; init; }
    public required Button ShareButton { get; init; }
    public required Button LeaveButton { get; init; }
    public required Button Back { get; init; }

    // pictures the coordinator addresses when the configuration is ready
    public required ServerLoadImage gameOverSponsor { get; init; }
    public required ServerLoadImage gameOverBg { get; init; }
    public required ServerLoadImage usernameBg { get; init; }
    public required ServerLoadImage exitButton { get; init; }
    public required ServerLoadImage startButton { get; init; }
    public required ServerLoadImage playAgainButton { get; init; }
    public required ServerLoadImage leaveGameButton { get; init; }
    public required ServerLoadImage leaderboardButton { get; init; }
    public required ServerLoadImage shareTitleImage { get; init; }

    /// <summary>The share card's draw list as it looks when drawn on its own, opaque.</summary>
    public void CollectShareCard(List<WidgetDrawItem> into)
    {
        var alpha = ShareCardGroup.Alpha;
        ShareCardGroup.Alpha = 1f;
        try { ShareCardCanvas.CollectDrawList(into); }
        finally { ShareCardGroup.Alpha = alpha; }
    }

    public IEnumerable<GameScreen> Screens =>
        [Loading, Splash, Username, ScoreBoard, WindIndicator, GameOver, LeaderBoard];
}
