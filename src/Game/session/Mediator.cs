using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Scenes;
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
    public const string UsernameNotDefined = "UserNameIsNotDefined";
    public const string EmailNotDefined = "EmailIsNotDefined";

    public static Mediator? Instance;

    /// <summary>Scene setting: the store shared with the host application.</summary>
    public PreferenceStore? preferenceStore;

    /// <summary>Scene setting: the kicking area, active only while a match runs.</summary>
    public SceneObject? shootArea;

    public int isFirstTime = -1;
    public string? username;
    public string? email;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void FixedUpdate()
    {
        if (Scene.Input.GetKeyDown(Key.Back)) ApplicationHost.Quit();
    }

    public GameDataModel GetGameData()
    {
        var rules = GameManager.Instance;
        if (rules is null) return new GameDataModel();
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

    public void Quit()
    {
        Log.Info("Quitting Orrin");
        exitOrrin();
    }

    private string ReadText(string key, string defaultValue)
    {
        if (preferenceStore is null)
        {
            Log.Warning($"No preference store: \"{key}\" reads as \"{defaultValue}\".");
            return defaultValue;
        }
        return preferenceStore.GetString(key, defaultValue);
    }

    private int ReadInt(string key, int defaultValue) => preferenceStore?.GetInt(key, defaultValue) ?? defaultValue;

    private void ReadIdentity()
    {
        username = ReadText(UsernameKey, UsernameNotDefined);
        email = ReadText(EmailKey, EmailNotDefined);
    }
}
