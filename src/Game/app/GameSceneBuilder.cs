namespace RuvevEzarKicking.App;

/// <summary>
/// Builds the one scene. Components run their creation and first-run steps in the order they are
/// created here, and event handlers run in subscription order, so this order is the game's start
/// order:
/// 1. the configuration loader, the picture downloader and the match rules, which the others listen to;
/// 2. the analytics bridge and the coordinator, before any screen, so that the coordinator's
///    configuration handler (which sets the picture count) runs before the splash screen's;
/// 3. the kick rig, the stadium, the screens, sounds and crowd.
/// The game manager subscribes its own handlers when first enabled, before any first run, so its
/// match-over handler always runs before the coordinator re-places the ball.
/// </summary>
internal static class GameSceneBuilder
{
    public static GameSceneParts Build(GameApp app)
    {
        var scene = app.Scene;
        var prefs = app.Preferences;

        var config = scene.CreateObject("Config").AddComponent(new Config { saveStore = app.SaveStore });
        ConfigReader.Prepare();
        var downloader = scene.CreateObject("ImageDownloader").AddComponent(new ImageDownloader { saveStore = app.SaveStore });
        // cached pictures decode on worker threads while the rest is built and the configuration loads
        downloader.PrefetchCache(app.Options.ScreenWidth, app.Options.ScreenHeight);
        var rules = scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            preferenceStore = prefs,
            CurrentGameMode = GameMode.TimeAttack,
        });
        scene.CreateObject("DifficultyController").AddComponent<DifficultyController>();

        scene.CreateObject("NativeAnalytics").AddComponent(new NativeAnalytics { preferenceStore = prefs });
        // The scene is still loading: nothing wakes before the first frame, so the references
        // below can be set after the coordinator is attached, which fixes its place in the order.
        var mediator = scene.CreateObject("Mediator").AddComponent(new Mediator
        {
            preferenceStore = prefs,
            bonusQuestionStore = app.SaveStore,
        });

        var rig = KickRig.Build(scene);
        var stadium = StadiumDressing.Build(scene, rig);
        // Only a match shows the kicking area: it holds what marks the ball's spot.
        var shootArea = scene.CreateObject("ShootArea");

        var screens = ScreensBuilder.Build(scene, prefs);
        SlowMotionLabelBuilder.Build(screens, rig.SlowMotion);
        mediator.bonusQuestionScreen = BonusScreenBuilder.Build(scene);

        mediator.splashScreen = screens.Splash;
        mediator.usernameScreen = screens.Username;
        mediator.scoreBoardScreen = screens.ScoreBoard;
        mediator.windIndicatorScreen = screens.WindIndicator;
        mediator.loadingScreen = screens.Loading;
        mediator.gameOverScreen = screens.GameOver;
        mediator.leaderBoardScreen = screens.LeaderBoard;
        mediator.shareCardScreen = screens.ShareCard;
        mediator.shareCamera = rig.ShareCamera;
        // The shared picture is the score card drawn over the share camera's view, laid out for the
        // picture so that a landscape window does not squeeze it.
        var shareTarget = rig.ShareCamera.TargetTexture!;
        screens.ShareCardCanvas.PixelSize = new Platform.Maths.Vector2(shareTarget.Width, shareTarget.Height);
        shareTarget.OverlayInTargetPixels = true;
        shareTarget.Overlay = screens.CollectShareCard;
        mediator.shootArea = shootArea;
        mediator.pencilAd = stadium.PencilAd;
        mediator.pencilAdGroup = stadium.PencilAdGroup;
        mediator.ballTexture = [stadium.Ball];
        mediator.audienceTexture = stadium.Audience;
        mediator.standSponsor = stadium.StandSponsor;
        mediator.uprightSponsorLeft = stadium.UprightSponsorLeft;
        mediator.uprightSponsorRight = stadium.UprightSponsorRight;
        mediator.stadium = stadium.Stadium;
        mediator.fieldLine = stadium.FieldLine;
        mediator.gameOverSponsor = screens.gameOverSponsor;
        mediator.gameOverBg = screens.gameOverBg;
        mediator.usernameBg = screens.usernameBg;
        mediator.exitButton = screens.exitButton;
        mediator.startButton = screens.startButton;
        mediator.playAgainButton = screens.playAgainButton;
        mediator.leaveGameButton = screens.leaveGameButton;
        mediator.leaderboardButton = screens.leaderboardButton;
        mediator.shareTitleImage = screens.shareTitleImage;
        screens.ExitDuringPlay.OnClick.Add(mediator.OnLeaveDuringGame);
        screens.KickFeedback.ball = rig.Ball.Transform;
        screens.KickFeedback.goalLineZ = 0f;

        var audio = AudioSceneBuilder.Build(scene);
        SoundToggleBuilder.Build(screens, audio.MuteToggle);
        var crowd = CrowdBuilder.Build(scene);
        scene.CreateObject("MatchRecorder").AddComponent(new Replay.MatchRecorder { SaveFolder = Path.Combine(app.Options.DataFolder, "replays") });
        scene.CreateObject("ReplayUploader").AddComponent<Replay.ReplayUploader>();

        return new GameSceneParts
        {
            Config = config,
            Downloader = downloader,
            Rules = rules,
            Mediator = mediator,
            Rig = rig,
            Stadium = stadium,
            Screens = screens,
            Audio = audio,
            Crowd = crowd,
        };
    }
}
