/*
 * Shows the result of a finished match and passes the player's choice on. Raising
 * SetGameOverScreen fills the labels from the model, while the click methods raise events whose
 * handlers decide what follows. Fading in and out comes from the base screen and is separate from
 * filling.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>The final figures and the four controls; each control only raises its event for the coordinator.</summary>
public sealed class GameOverScreen : GameScreen
{
    public GameEvent Leave = new();
    public GameEvent Share = new();
    public GameEvent LeaderBoard = new();
    public GameEvent Restart = new();
    public GameEvent<GameDataModel> SetGameOverScreen = new();
    public Text? totalScrore;
    public Text? bestStreak;
    public Text? highScore;

    /// <summary>
    /// Subscribed in Start, so figures raised before it has run don't reach the labels.
    /// </summary>
    protected override void Start() => SetGameOverScreen.Add(OnSetGameOverScreen);

    public void OnSetGameOverScreen(GameDataModel data)
    {
        if (totalScrore is not null) totalScrore.Value = ScreenNumber.Plain(data.CurrentScore);
        if (bestStreak is not null) bestStreak.Value = ScreenNumber.Plain(data.BestStreak);
        if (highScore is not null) highScore.Value = ScreenNumber.Plain(data.HighScore);
    }

    public void OnClickRestart()
    {
        // Only the report depends on the analytics bridge: without one an error is logged, and the
        // restart below still goes ahead.
        if (NativeAnalytics.Instance is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_SCORE_KEY);
            analytics.TrackCustomWithResource(analytics.BUTTON_CLICK, analytics.AR_PLAY_AGAIN, analytics.AR_GAME_SCORE, string.Empty);
        }
        else
        {
            Log.Error("No analytics bridge in the scene; the play-again click is not reported.");
        }
        Restart.RaiseIfHandled();
    }

    public void OnClickLeave() => Leave.RaiseIfHandled();

    public void OnClickShare() => Share.RaiseIfHandled();

    public void OnClickLeaderBoard() => LeaderBoard.RaiseIfHandled();
}
