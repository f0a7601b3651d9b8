using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// Creates every screen's widget tree on one portrait canvas laid out for 1080 x 1920, in draw order
/// (the loading screen on top, showing; every other screen hidden), and the share card on a canvas of
/// its own. Screens subscribe to other parts when they first run, in creation order, so build the
/// coordinator before calling this. Pictures carry a fallback colour until their remote picture arrives.
/// </summary>
public static class ScreensBuilder
{
    public static ScreensObjects Build(Scene scene, PreferenceStore? preferences)
    {
        if (scene.FindObjectOfType<PointerRouter>(includeInactive: true) is null)
            scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        var canvasObject = scene.CreateObject("Screens");
        var canvas = canvasObject.AddComponent<Canvas>();
        // the whole portrait layout in any window: a wider one gets room at the sides, a taller one
        // between the top and the bottom rows
        canvas.ScaleMode = CanvasScaleMode.Expand;

        var (scoreBoard, exitDuringPlay, exitPicture) = ScoreBoardScreenBuilder.Build(canvasObject);
        var wind = WindIndicatorScreenBuilder.Build(canvasObject);
        var gameOver = GameOverScreenBuilder.Build(canvasObject);
        var leaderBoard = LeaderBoardScreenBuilder.Build(canvasObject);
        var username = UsernameScreenBuilder.Build(canvasObject, preferences);
        var splash = SplashScreenBuilder.Build(canvasObject);
        var loading = LoadingScreenBuilder.Build(canvasObject);
        var share = ShareCardScreenBuilder.Build(scene);

        return new ScreensObjects
        {
            Canvas = canvas,
            Loading = loading,
            Splash = splash.Screen,
            Username = username.Screen,
            ScoreBoard = scoreBoard,
            WindIndicator = wind,
            GameOver = gameOver.Screen,
            LeaderBoard = leaderBoard.Screen,
            ShareCard = share.Card,
            ShareCardCanvas = share.Canvas,
            ShareCardGroup = share.Group,
            ExitDuringPlay = exitDuringPlay,
            PlayNow = splash.Play,
            OfficialRules = splash.Rules,
            Next = username.Screen.next!,
            PlayAgain = gameOver.PlayAgain.Button,
            LeaderBoardButton = gameOver.Leaders.Button,
            ShareButton = gameOver.Share,
            LeaveButton = gameOver.Leave.Button,
            Back = leaderBoard.Back,
            gameOverSponsor = gameOver.Sponsor,
            gameOverBg = gameOver.Background,
            usernameBg = username.Background,
            exitButton = exitPicture,
            startButton = splash.PlayPicture,
            playAgainButton = gameOver.PlayAgain.Picture,
            leaveGameButton = gameOver.Leave.Picture,
            leaderboardButton = gameOver.Leaders.Picture,
            shareTitleImage = share.Title,
        };
    }
}
