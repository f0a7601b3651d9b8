/*
 * Starts the session and keeps the state that its later steps share. Awake claims the shared
 * instance; Start then passes the configuration address to the loader, registers the handlers and
 * reads the player's identity from the preference store. The username and email fields are a copy
 * of the stored values, which the score and profile posts use. GetGameData gives the screens'
 * figures as a snapshot of the rules' current state.
 */
using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking;

/// <summary>
/// The session coordinator: wires the other parts together and leads the player from loading to
/// leaving. It holds no game rules and draws nothing itself.
/// </summary>
public partial class Mediator : Component
{
    public const string ConfigKey = "orrin_config";
    public const string FirstTimeKey = "isFirstTime";
    public const string UsernameKey = "username";
    public const string EmailKey = "email";
    /// <summary>
    /// Stands in for a name missing from the store, so an undefined name is this text rather than
    /// null or empty.
    /// </summary>
    public const string UsernameNotDefined = "UserNameIsNotDefined";
    public const string EmailNotDefined = "EmailIsNotDefined";
    public const float SplashDelay = 0.25f;

    private static readonly SceneSlot<Mediator> InstanceSlot = new("Mediator.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static Mediator? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    // Scene settings
    public SplashScreen? splashScreen;
    public UsernameScreen? usernameScreen;
    public ScoreBoardScreen? scoreBoardScreen;
    public WindIndicatorScreen? windIndicatorScreen;
    public LoadingScreen? loadingScreen;
    public GameOverScreen? gameOverScreen;
    public LeaderBoardScreen? leaderBoardScreen;
    public ShareCardScreen? shareCardScreen;
    public Camera? shareCamera;
    public IShareSheet? shareSheet;
    public SceneObject? shootArea;
    public Material? pencilAd;
    public SceneObject? pencilAdGroup;
    public ServerLoadImage? standSponsor;
    public ServerLoadImage? gameOverSponsor;
    /// <summary>
    /// Filled by index from the configuration's list of ball pictures; the array's length limits
    /// how many are used, and an entry may be null.
    /// </summary>
    public ServerLoadImage?[] ballTexture = [];
    public ServerLoadImage? gameOverBg;
    public ServerLoadImage? usernameBg;
    public ServerLoadImage? exitButton;
    public ServerLoadImage? startButton;
    public ServerLoadImage? playAgainButton;
    public ServerLoadImage? leaveGameButton;
    public ServerLoadImage? leaderboardButton;
    public ServerLoadImage? audienceTexture;
    public ServerLoadImage? shareTitleImage;
    public ServerLoadImage? uprightSponsorLeft;
    public ServerLoadImage? uprightSponsorRight;
    public ServerLoadImage? stadium;
    public ServerLoadImage? fieldLine;

    /// <summary>Scene setting: the store shared with the host application.</summary>
    public PreferenceStore? preferenceStore;

    /// <summary>
    /// Stays -1 when the store is absent or holds no value for the key.
    /// </summary>
    public int isFirstTime = -1;
    /// <summary>
    /// Null until Start has read the store; the profile post then falls back to reading the store
    /// itself.
    /// </summary>
    public string? username;
    public string? email;

    protected override void Awake()
    {
        // The first live coordinator keeps the slot. A later one takes over only when the earlier
        // has been destroyed, which needs its own test because the reference may still be
        // non-null.
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start()
    {
        // An address left in the store by the host wins over the default from the build settings.
        var address = ReadText(ConfigKey, BuildSettings.Of(Context).defaultConfigUrl);
        Log.Info(address);
        if (Config.Instance is { } loader) loader.GetConfig(address);
        else Log.Error("No configuration loader in the scene: the game stays on the loading screen.");

        RegisterHandlers();
        shootArea?.SetActive(false);

        isFirstTime = ReadInt(FirstTimeKey, -1);
        ReadIdentity();
    }

    protected override void FixedUpdate()
    {
        // Polled on each fixed step; the back key asks the application to quit directly, without
        // going through exitOrrin and the host's dispatcher.
        if (Scene.Input.GetKeyDown(Key.Back)) Context.Application.Quit();
    }

    public GameDataModel GetGameData()
    {
        var rules = GameManager.Instance;
        // Without the rules a caller gets a model with default values, never null.
        if (rules is null) return new GameDataModel();
        // The values are copied at this moment, so a caller has to ask again to see a later score
        // or streak.
        return new GameDataModel
        {
            Timer = rules.timer,
            CurrentScore = rules.kickScore,
            HighScore = rules.HighScore,
            CurrentStreak = rules.CurrentStreak,
            isOnStreak = rules.isOnStreak,
            BestStreak = rules.BestStreak,
            StreakText = rules.GetStreakText(),
        };
    }

    private string ReadText(string key, string defaultValue)
    {
        // A missing store is not fatal: the game goes on with the defaults, and the warning names
        // the key and the value used instead.
        if (preferenceStore is null)
        {
            Log.Warning($"No preference store: \"{key}\" reads as \"{defaultValue}\".");
            return defaultValue;
        }
        return preferenceStore.GetString(key, defaultValue);
    }

    /// <summary>
    /// The null-conditional call yields null without a store, which then becomes the default;
    /// unlike ReadText, this logs nothing.
    /// </summary>
    private int ReadInt(string key, int defaultValue) => preferenceStore?.GetInt(key, defaultValue) ?? defaultValue;

    /// <summary>
    /// Called from Start and again before each score post, so both fields are replaced together and
    /// an edit made only in them is lost.
    /// </summary>
    private void ReadIdentity()
    {
        username = ReadText(UsernameKey, UsernameNotDefined);
        email = ReadText(EmailKey, EmailNotDefined);
    }
}
