using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// Creates every screen's widget tree on one portrait canvas laid out for 1080 x 1920, in draw order
/// (the loading screen on top, showing; every other screen hidden), and the share card on a canvas of
/// its own. Under them all lies the club-coloured backdrop that covers the stadium until the first
/// match starts. Screens subscribe to other parts when they first run, in creation order, so build
/// the coordinator before calling this. Pictures carry a fallback colour until their remote picture arrives.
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

        var backdrop = Backdrop(canvasObject);
        var (scoreBoard, exitDuringPlay, exitPicture, feedback, streak) = ScoreBoardScreenBuilder.Build(canvasObject);
        var wind = WindIndicatorScreenBuilder.Build(canvasObject);
        var gameOver = GameOverScreenBuilder.Build(canvasObject);
        var leaderBoard = LeaderBoardScreenBuilder.Build(canvasObject);
        var username = UsernameScreenBuilder.Build(canvasObject, preferences);
        var splash = SplashScreenBuilder.Build(canvasObject);
        var loading = LoadingScreenBuilder.Build(canvasObject);
        var share = ShareCardScreenBuilder.Build(scene, preferences);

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
            ShareCardPlayer = share.Player,
            Backdrop = backdrop,
            KickFeedback = feedback,
            StreakCounter = streak,
            HighScoreMoment = gameOver.HighScore,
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

    // The club's primary colour, darkening to night at the foot, over the whole screen.
    private static UiPreMatchBackdrop Backdrop(SceneObject canvas)
    {
        var o = ScreenWidgets.Node(canvas, "PreMatchBackdrop");
        o.AddComponent<RectTransform>().Stretch();
        var group = o.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var fill = ScreenWidgets.Image(o, "Fill", UiTheme.Primary);
        fill.RaycastTarget = false;
        fill.RectTransform!.Stretch();
        ScreenWidgets.ClubColoured(fill, ColorType.Primary, AssetType.Image);
        var dusk = ScreenWidgets.Image(o, "Dusk", UiTheme.Night);
        dusk.RaycastTarget = false;
        dusk.Sprite = DuskTexture();
        dusk.RectTransform!.Stretch();
        return o.AddComponent(new UiPreMatchBackdrop { group = group });
    }

    // Clear at the top, opaque at the foot: tinted by the widget's colour.
    private static Platform.Rendering.Texture DuskTexture()
    {
        const int h = 64;
        var t = new Platform.Rendering.Texture(1, h, "Dusk") { EdgeMode = Platform.Rendering.TextureEdgeMode.Clamp };
        for (var y = 0; y < h; y++)
        {
            var v = y / (h - 1f);
            t.SetPixel(0, y, 255, 255, 255, (byte)(230f * v * v));
        }
        t.MarkChanged();
        return t;
    }
}
