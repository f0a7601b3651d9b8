/*
 * Moves the session from screen to screen: each handler reacts to one event and raises the events
 * that bring up the next step. Downloaded images lead to the splash, then to the nickname screen
 * or straight into a match, and game over leads to a restart, the leaderboard or leaving.
 * RegisterHandlers makes these connections, so nothing advances until it has run. Page keys kept
 * on the analytics object let a later handler end the page an earlier one started.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking;

// The session from loading to leaving, one handler per step, registered in this order.
public partial class Mediator
{
    /// <summary>
    /// Screens and singletons must be in place before this runs: a null one is skipped without a
    /// message, and its events then reach no handler here.
    /// </summary>
    private void RegisterHandlers()
    {
        Config.Instance?.ConfigReady.Add(OnConfigReady);
        ImageDownloader.Instance?.AllImagesDownloaded.Add(OnAllImagesDownloaded);
        splashScreen?.HideScreenComplete.Add(OnSplashScreenComplete);
        usernameScreen?.HideScreenComplete.Add(OnUsernameScreenCompete);
        var rules = GameManager.Instance;
        if (rules is not null)
        {
            rules.TimerUpdated.Add(OnTimerUpdated);
            // Shares the timer's handler, because both events only need the scoreboard redrawn
            // from a fresh snapshot.
            rules.DataUpdated.Add(OnTimerUpdated);
            rules.GameOver.Add(OnGameOver);
            rules.ScoreUpdated.Add(OnGoalScored);
            rules.ShotComplete.Add(OnShotComplete);
        }
        if (gameOverScreen is not null)
        {
            gameOverScreen.Restart.Add(OnGameStart);
            gameOverScreen.Leave.Add(OnLeave);
            gameOverScreen.Share.Add(OnShare);
            gameOverScreen.LeaderBoard.Add(OnLeaderBoard);
        }
        leaderBoardScreen?.Back.Add(OnLeaderBoardBack);
        rules?.WindDataUpdated.Add(OnWindDataUpdated);
    }

    private void OnAllImagesDownloaded()
    {
        loadingScreen?.HideScreen.Raise();
        Invoke(DelayedStart, SplashDelay);
    }

    private void DelayedStart() => splashScreen?.ShowScreen.Raise();

    public void OnSplashScreenComplete()
    {
        // Both values must be known to skip the nickname screen; with only one of them the player
        // is still asked.
        if (email != EmailNotDefined && username != UsernameNotDefined)
        {
            OnGameStart();
            return;
        }
        // A known e-mail address is filled in ahead, leaving just the nickname to type.
        if (email != EmailNotDefined) usernameScreen?.SetEmailField(email!);
        usernameScreen?.ShowScreen.Raise();
        if (NativeAnalytics.Instance is { } analytics)
            analytics.AR_GAME_LOGIN_KEY = analytics.PageStart(analytics.AR_GAME_LOGIN, "");
        // Cleared once the nickname screen is raised, not when the player completes it.
        isFirstTime = 0;
        preferenceStore?.SetInt(FirstTimeKey, 0);
    }

    /// <summary>
    /// By now the nickname screen's OnClickNext has stored what was typed and raised HideScreen, so
    /// the identity is read again before the profile post and the match start.
    /// </summary>
    public void OnUsernameScreenCompete()
    {
        ReadIdentity();
        if (ExtrasOptions.Of(Context).updateProfileAfterNickname) PostUserNameToProfile();
        if (NativeAnalytics.Instance is { } analytics)
        {
            analytics.TrackCustomWithResource(analytics.BUTTON_CLICK, analytics.STAR_GAME, analytics.AR_GAME_LOGIN, "");
            analytics.PageEnd(analytics.AR_GAME_LOGIN_KEY);
        }
        OnGameStart();
    }

    /// <summary>
    /// Reached from the splash, the nickname screen and the game over screen's restart, which is
    /// why it also hides the game over screen. StartGame is raised first, so the scoreboard
    /// snapshot and the wind are read after the match has been told to start.
    /// </summary>
    public void OnGameStart()
    {
        GameManager.Instance?.StartGame.Raise();
        if (NativeAnalytics.Instance is { } analytics)
            analytics.AR_GAME_PLAY_KEY = analytics.PageStart(analytics.AR_GAME_PLAY, "");
        gameOverScreen?.HideScreen.Raise();
        shootArea?.SetActive(true);
        BallObject()?.SetActive(true);
        if (scoreBoardScreen is not null)
        {
            scoreBoardScreen.ShowScreen.Raise();
            scoreBoardScreen.SetScoreBoard.Raise(GetGameData());
        }
        if (windIndicatorScreen is not null)
        {
            windIndicatorScreen.ShowScreen.Raise();
            windIndicatorScreen.SetWind.Raise(GameManager.Instance?.wind ?? 0f);
        }
        Kestova.SoundController.Instance?.FadeInEnvironment.Raise();
    }

    public void OnTimerUpdated() => scoreBoardScreen?.SetScoreBoard.Raise(GetGameData());

    public void OnWindDataUpdated() => windIndicatorScreen?.SetWind.RaiseIfHandled(GameManager.Instance?.wind ?? 0f);

    public void OnGoalScored() { }

    public void OnShotComplete() { }

    public void OnGameOver()
    {
        Log.Info("Before");
        var ball = BallObject();
        // The ball's active state guards the clean-up: with no ball, or one already switched off,
        // the resets are skipped while the screens, analytics and score post below still run.
        if (ball is { ActiveSelf: true })
        {
            ball.SetActive(false);
            shootArea?.SetActive(false);
            Shoot.share?.reset();
            CameraManager.share?.reset();
        }
        scoreBoardScreen?.HideScreen.RaiseIfHandled();
        if (gameOverScreen is not null)
        {
            // The figures go in before the screen is shown, so it doesn't appear with the previous
            // match's result.
            gameOverScreen.SetGameOverScreen.Raise(GetGameData());
            gameOverScreen.ShowScreen.Raise();
        }
        if (NativeAnalytics.Instance is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_PLAY_KEY);
            analytics.AR_GAME_SCORE_KEY = analytics.PageStart(analytics.AR_GAME_SCORE, "");
        }
        if (Kestova.SoundController.Instance is { } sound)
        {
            sound.FadeOutEnvironment.Raise();
            sound.GameOverCrowd.Raise();
        }
        PostDataToServer();
        // Fills the share card at game over, ahead of any press on share.
        shareCardScreen?.SetShareCard.Raise(GetShareCardData());
        if (ExtrasOptions.Of(Context).bonusQuestionAfterMatch) AskBonusQuestion();
    }

    /// <summary>
    /// The leaderboard screen is raised before the download task starts, so it doesn't wait for the
    /// service's answer.
    /// </summary>
    public void OnLeaderBoard()
    {
        gameOverScreen?.HideScreen.Raise();
        leaderBoardScreen?.ShowScreen.Raise();
        StartTask(DownlaodLeaderBoardData());
    }

    /// <summary>
    /// Shows the game over screen without raising SetGameOverScreen, so it keeps the figures it was
    /// given when the match ended.
    /// </summary>
    public void OnLeaderBoardBack()
    {
        leaderBoardScreen?.HideScreen.Raise();
        gameOverScreen?.ShowScreen.Raise();
    }

    /// <summary>
    /// Ends the score page that OnGameOver started, then quits.
    /// </summary>
    public void OnLeave()
    {
        if (NativeAnalytics.Instance is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_SCORE_KEY);
            analytics.TrackCustomWithResource(analytics.BUTTON_CLICK, analytics.LEAVE_GAME, analytics.AR_GAME_SCORE, "");
        }
        Quit();
    }

    /// <summary>
    /// Leaving in mid-match ends the play page instead, since OnGameOver hasn't run to end it.
    /// </summary>
    public void OnLeaveDuringGame()
    {
        if (NativeAnalytics.Instance is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_PLAY_KEY);
            analytics.TrackCustomWithResource(analytics.BUTTON_CLICK, analytics.LEAVE_GAME, analytics.AR_GAME_PLAY, "");
        }
        Quit();
    }

    /// <summary>Moves the scoreboard down on screens at least twice as tall as wide; each call moves it again.</summary>
    public void CheckAspectRatio()
    {
        var ratio = AspectRatio.GetAspectRatio(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);
        Log.Info("Aspect RAtio: " + ratio);
        // A 1080 by 2400 screen gives about 0.45 and moves the board; 1080 by 1920 gives about
        // 0.56 and leaves it. Exactly 0.5 moves it too.
        if (ratio.x / ratio.y > 0.5f || scoreBoardScreen is null) return;
        var p = scoreBoardScreen.Transform.LocalPosition;
        scoreBoardScreen.Transform.LocalPosition = new Vector3(p.x, p.y - 60f, p.z);
    }

    /// <summary>
    /// Null when the shooter or its ball is missing, so callers must check the result.
    /// </summary>
    private static SceneObject? BallObject() => Shoot.share?._ball?.SceneObject;

    public void Quit()
    {
        Log.Info("Quitting Orrin");
        exitOrrin();
    }
}
