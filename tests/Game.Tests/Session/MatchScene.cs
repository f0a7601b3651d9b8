/*
 * Assembles a complete game in one Scene for the match tests: log, host and preferences first,
 * then the components, and last the screens and pictures that the mediator's fields point to.
 * Tests move time on through Frame, Run and RunUntil, which hand over to the scene driver. Host
 * calls, quits, shares and log lines are captured for them to read.
 */
using RuvevEzarKicking.Desktop.Host;
using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>
/// The coordinator with the configuration loader, picture downloader, match rules, analytics
/// bridge and every screen, in the start order the game relies on, against the real services and
/// the desktop host with the host switch on.
/// </summary>
internal sealed class MatchScene : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Holds the host's files, the preferences and the saved data of one scene, so that tests do
    /// not see each other's state.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("match-scene-").FullName;

    public MatchScene(RunningServices services, Action<PreferenceStore>? seed = null)
    {
        // Attached before the host and the components are set up, so that lines they write during
        // construction are captured too.
        Scene.Context.Log.AddSink(Log_);
        Driver = new SceneDriver(Scene, Step);
        // The exit callback only counts, so a test can check that the game asked to leave without
        // the process ending.
        HostLog = DesktopHost.Install(Scene.Context, _folder, reportAsHost: true, () => Quits++, Shares);
        Preferences = PreferenceStore.InFolder(Path.Combine(_folder, "prefs"));
        // Written before the seed runs, so a test can overwrite it. Both are in place before the
        // first component is added.
        Preferences.SetString("orrin_config", services.Services.ConfigUrl);
        seed?.Invoke(Preferences);
        // One store serves both the configuration loader and the picture downloader.
        var save = new SaveStore(Path.Combine(_folder, "data"));

        var config = Object("config").AddComponent<Config>();
        config.saveStore = save;
        Downloader = Object("downloader").AddComponent<ImageDownloader>();
        Downloader.saveStore = save;
        Rules = Object("gm").AddComponent<GameManager>();
        Rules.CurrentGameMode = GameMode.TimeAttack;
        Rules.preferenceStore = Preferences;
        Analytics = Object("analytics").AddComponent<NativeAnalytics>();
        Analytics.preferenceStore = Preferences;
        Mediator = Object("mediator").AddComponent<Mediator>();
        Mediator.preferenceStore = Preferences;
        Mediator.shootArea = Object("shootArea");

        // Only the loading screen starts visible; the other screens made by this helper start at
        // alpha 0 and wait for the flow to show them.
        Mediator.loadingScreen = Screen<LoadingScreen>("loading", 1f);
        Mediator.splashScreen = Screen<SplashScreen>("splash", 0f);
        Mediator.splashScreen.splash = Picture("splashPicture");
        Mediator.splashScreen.instruction = Picture("instructions");
        Mediator.usernameScreen = Screen<UsernameScreen>("username", 0f);
        Mediator.usernameScreen.preferenceStore = Preferences;
        Mediator.usernameScreen.username = Object("nameField").AddComponent<InputField>();
        Mediator.usernameScreen.email = Object("emailField").AddComponent<InputField>();
        Mediator.scoreBoardScreen = Screen<ScoreBoardScreen>("scoreboard", 0f);
        Mediator.windIndicatorScreen = Screen<WindIndicatorScreen>("wind", 0f);
        Mediator.gameOverScreen = Screen<GameOverScreen>("gameOver", 0f);
        Mediator.leaderBoardScreen = Screen<LeaderBoardScreen>("leaderboard", 0f);
        Mediator.leaderBoardScreen.leaderBoardRowParent = Object("rows").Transform;
        // Made without the Screen helper, so this one has no canvas group.
        Mediator.shareCardScreen = Object("shareCard").AddComponent<ShareCardScreen>();

        Mediator.ballTexture = [Picture("ball")];
        Mediator.audienceTexture = Picture("audience");
        Mediator.standSponsor = Picture("standSponsor");
        Mediator.gameOverSponsor = Picture("gameOverSponsor");
        Mediator.gameOverBg = Picture("gameOverBg");
        Mediator.usernameBg = Picture("usernameBg");
        Mediator.exitButton = Picture("exit");
        Mediator.startButton = Picture("start");
        Mediator.playAgainButton = Picture("playAgain");
        Mediator.leaveGameButton = Picture("leave");
        Mediator.leaderboardButton = Picture("leaderboardButton");
        Mediator.shareTitleImage = Picture("shareTitle");
        Mediator.uprightSponsorLeft = Picture("uprightLeft");
        Mediator.uprightSponsorRight = Picture("uprightRight");
        Mediator.stadium = Picture("stadium");
        Mediator.fieldLine = Picture("fieldLine");
    }

    public Scene Scene { get; } = new();
    public SceneDriver Driver { get; }
    public CapturingLogSink Log_ { get; } = new();
    public AnalyticsLog HostLog { get; }
    public RecordingShareSheet Shares { get; } = new();
    public int Quits { get; private set; }
    public PreferenceStore Preferences { get; }
    public ImageDownloader Downloader { get; }
    public GameManager Rules { get; }
    public NativeAnalytics Analytics { get; }
    public Mediator Mediator { get; }

    public void Frame() => Driver.Tick();

    public void Run(float seconds) => Driver.Run(seconds);

    /// <summary>
    /// For results that hang on an answer from the services, whose arrival is not tied to a number
    /// of frames; Run is for fixed stretches of game time. The second argument names what is
    /// awaited.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what) => Driver.RunUntilAnswered(condition, what);

    /// <summary>
    /// Joins the values of each recorded call in the order they were written, as in
    /// "startPageView|AR_GAME_PLAY|", where the last bar comes from an empty value. The time is
    /// left out because it differs from run to run, and the activity because it would only lengthen
    /// the expected lists.
    /// </summary>
    public IEnumerable<string> HostCalls() =>
        HostLog.ReadAll().Select(l => string.Join("|", l.EnumerateObject().Where(p => p.Name is not ("time" or "activity")).Select(p => p.Value.GetString())));

    private SceneObject Object(string name) => Scene.CreateObject(name);

    /// <summary>
    /// The canvas group goes on before the screen component, so it is already on the object when
    /// the screen is added; nothing here assigns screenCG by hand.
    /// </summary>
    private T Screen<T>(string name, float alpha) where T : GameScreen, new()
    {
        var o = Object(name);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        // A hidden screen must not take clicks meant for the one in front, so both flags follow
        // the alpha.
        group.Interactable = group.BlocksRaycasts = alpha > 0f;
        return o.AddComponent<T>();
    }

    private ServerLoadImage Picture(string name)
    {
        var o = Object(name);
        var picture = o.AddComponent<ServerLoadImage>();
        picture.rawImage = o.AddComponent<RawImage>();
        return picture;
    }

    public void Dispose()
    {
        // The scene goes before the folder its stores write to. A folder that is still in use is
        // left behind rather than failing the test.
        Scene.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
