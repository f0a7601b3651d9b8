/*
 * Runs one match through events: other code raises them on the shared instance, and the handlers
 * added in OnEnable change the fields. StartGame clears the figures and sets up the mode.
 * ShotBegin starts the wind task of a kick, UpdateScore or GoalMissed records the result, and
 * ShotComplete stops the task, settles a lost life and draws the next wind. GoalMissed has to come
 * before ShotComplete, which takes the life from the flag it leaves. GameOver is raised by the
 * clock running out or by the last life going.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking;

/// <summary>
/// The rules of one match: state, timer, score and high score, streaks and their messages, the
/// wind of each kick and the range the next ball is placed in. Every event is raised only when it
/// has a handler.
/// </summary>
public sealed class GameManager : Component
{
    public const string HighScoreKey = "HighScore";
    private const float WindMinimumHeight = 1.5f;
    private const int WindPushes = 20;

    private static readonly string[] StreakMessages =
    [
        "Delicious!",
        "Great shot!",
        "Silky Smooth",
        "What a goal",
        "Bit of Tolvane",
        "On a streak",
        "GOOOOAL!",
        "Through the big sticks",
        "Sharp shooter",
        "Direct like Pellick",
        "You beauty!",
        "Nice kick",
        "Another 6 - points",
        "How\u2019s that ?",
        "What a ripper",
        "A Varrow haul!",
        "Rasko of a goal!",
        "Lindo perfection",
        "Quillan magic",
    ];

    private static readonly SceneSlot<GameManager> InstanceSlot = new("GameManager.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static GameManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public int streakOffset = 0;
    public int totalBallShot = 0;
    public bool isOnStreak = false;
    public int timer = 0;
    public int BestStreak = 0;
    public int CurrentStreak = 0;
    public GameState gameState = GameState.PreStart;
    public GameMode CurrentGameMode = GameMode.None;
    public int HighScore = 0;
    public int streakThreshold = 0;
    public BallPosition ballPositionRange = new();
    public int kickScore = 0;
    public float wind = 0f;
    /// <summary>
    /// Input of CheckStreak, so it is set before each call: true for a goal, false for a miss.
    /// </summary>
    public bool didSocre = false;
    public bool isGoalMissed = false;
    public int lives = 3;
    public float WindIntensityFactor = 0.2f;
    public float MaxWindIntensity = 250f;
    public float WindInterval = 0.15f;
    /// <summary>
    /// Match start sets -1, for no message yet, so the first goal that reaches the threshold shows
    /// entry 0. A miss leaves the index alone, and the next streak carries on with the following
    /// message.
    /// </summary>
    public int streakTextIndex = 0;

    /// <summary>Scene setting: the store shared with the host, where "HighScore" lives.</summary>
    public PreferenceStore? preferenceStore;

    public GameEvent<int> UpdateScore = new();
    public GameEvent ScoreUpdated = new();
    public GameEvent BallShot = new();
    public GameEvent StartGame = new();
    public GameEvent GameOver = new();
    public GameEvent TimerUpdated = new();
    public GameEvent PauseTimer = new();
    public GameEvent ResumeTimer = new();
    public GameEvent ShotBegin = new();
    public GameEvent ShotComplete = new();
    public GameEvent GoalMissed = new();
    public GameEvent GoalScored = new();
    public GameEvent DataUpdated = new();
    public GameEvent GoalPostHit = new();
    public GameEvent WindDataUpdated = new();

    /// <summary>
    /// The handlers stay added while the component is disabled; without this guard a second enable
    /// would add them again and read the stored high score again.
    /// </summary>
    private bool _subscribed;

    public int Timer { get => timer; set => timer = value; }
    public GameState currentGameState => gameState;
    public int KickScore => kickScore;
    public float Wind { get => wind; set => wind = value; }

    protected override void Awake()
    {
        // The first live manager keeps the slot; a later one takes it only when the holder has
        // been destroyed.
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        UpdateScore.Add(InscreaseScore);
        BallShot.Add(OnBallShot);
        StartGame.Add(OnGameStart);
        GameOver.Add(OnGameOver);
        PauseTimer.Add(StopTimer);
        ResumeTimer.Add(OnResumeTimer);
        ShotBegin.Add(OnShotBegin);
        ShotComplete.Add(OnShotComplete);
        GoalMissed.Add(OnGoalMissed);
        GoalPostHit.Add(OnGoalPostHit);
        HighScore = ReadStoredHighScore();
    }

    // Public operations

    public void InscreaseScore(int ballId)
    {
        // With no configuration the goal changes nothing: no points, no streak, no events.
        if (!TryGetDocument(out var document)) return;
        didSocre = true;
        kickScore += document.ruvevEzar.scoreIncrement;
        UpdateHighScore();
        CheckStreak();
        ScoreUpdated.RaiseIfHandled();
        DataUpdated.RaiseIfHandled();
        RaiseGoalSound();
        var controller = DifficultyController.Instance;
        // Comes after the events, so their handlers still see the range of the kick just scored.
        if (controller is not null) ballPositionRange = controller.IncreaseDifficulty();
    }

    public void AddToScore(int addition)
    {
        // Adds points outside the streak and raises no event. A negative addition lowers the score
        // but leaves the high score.
        kickScore += addition;
        UpdateHighScore();
    }

    public void ResetGame()
    {
        StopTimer();
        kickScore = 0;
        BestStreak = 0;
        CurrentStreak = 0;
        DataUpdated.RaiseIfHandled();
        StartGame.RaiseIfHandled();
    }

    public BallPosition GetBallPosistionRange()
    {
        var controller = DifficultyController.Instance;
        if ((controller is not null && controller.defalutPosition) || gameState == GameState.GameOver)
        {
            // The fixed range is written into the field, so it stays there until a goal or a miss
            // fetches a new one from the difficulty controller.
            ballPositionRange.X = new Vector2(10f, -10f);
            ballPositionRange.Y = new Vector2(30f, Contract.MatchLimits.NearestSpotDistance);
        }
        return ballPositionRange;
    }

    public string GetStreakText() =>
        streakTextIndex == -1 ? string.Empty : StreakMessages[streakTextIndex % StreakMessages.Length];

    // Handlers

    private void OnGameStart()
    {
        Log.Info("Start Game: " + gameState);
        if (gameState == GameState.OnGoing) return;
        // Only a timed match needs the document. When it is missing the start is given up here,
        // before any figure or the state has changed.
        var document = CurrentGameMode == GameMode.TimeAttack && TryGetDocument(out var d) ? d : null;
        if (CurrentGameMode == GameMode.TimeAttack && document is null) return;

        kickScore = 0;
        BestStreak = 0;
        CurrentStreak = 0;
        DataUpdated.RaiseIfHandled();

        isOnStreak = false;
        streakOffset = 0;
        gameState = GameState.OnGoing;
        streakTextIndex = -1;
        Log.Info("OnGameStart");

        switch (CurrentGameMode)
        {
            case GameMode.TimeAttack:
                timer = document!.ruvevEzar.timer;
                InvokeRepeating(StartTimer, 1f, 1f);
                break;
            case GameMode.LivesAttack:
                isGoalMissed = false;
                lives = 3;
                break;
        }
    }

    private void StartTimer()
    {
        // Zero is shown for a full second before the end: from 3, the calls after 1, 2 and 3
        // seconds leave 2, 1 and 0, and the fourth raises GameOver.
        if (timer > 0)
        {
            timer--;
            TimerUpdated.RaiseIfHandled();
        }
        else
        {
            timer = 0;
            Log.Info("Timer is 0");
            GameOver.RaiseIfHandled();
        }
    }

    /// <summary>
    /// Also serves as the pause: the seconds left stay in the field, and OnResumeTimer counts on
    /// from them.
    /// </summary>
    private void StopTimer() => CancelInvoke(StartTimer);

    private void OnGameOver()
    {
        Log.Info("GameOver!");
        gameState = GameState.GameOver;
        StopTimer();
    }

    private void OnResumeTimer()
    {
        Log.Info("OnResumeTimer");
        // The next tick comes a full second after resuming, whatever part of a second had passed
        // before the pause.
        InvokeRepeating(StartTimer, 1f, 1f);
    }

    private void OnBallShot() => totalBallShot++;

    private void OnShotBegin()
    {
        // Ends the wind of an earlier kick first, so that two tasks don't push the ball at once.
        StopAllTasks();
        StartTask(ApplyWind());
        RaiseKickSound();
    }

    private void OnShotComplete()
    {
        Log.Info("OnShotComplete");
        StopAllTasks();
        if (CurrentGameMode == GameMode.LivesAttack && isGoalMissed)
        {
            // Clearing the flag makes one miss cost one life. From 3 lives, the third miss reaches
            // 0 and raises GameOver.
            isGoalMissed = false;
            lives--;
            if (lives == 0) GameOver.RaiseIfHandled();
        }
        // Drawn between kicks, so the wind is known, and announced, before the next shot begins.
        SetWind();
        DataUpdated.RaiseIfHandled();
    }

    private void OnGoalMissed()
    {
        // Breaks the streak at once, while the life is only marked here and taken when the shot
        // completes.
        didSocre = false;
        CheckStreak();
        if (CurrentGameMode == GameMode.LivesAttack) isGoalMissed = true;
        Log.Info("Goal Miss");
    }

    private void OnGoalPostHit() => RaisePostSound();

    // Steps

    private void CheckStreak()
    {
        if (didSocre)
        {
            // With a threshold of 3, two goals in a row only count up; the third sets the best
            // streak to 3 and moves to the next message. A run below the threshold leaves
            // BestStreak unchanged.
            streakOffset++;
            if (streakOffset >= streakThreshold)
            {
                BestStreak = Math.Max(BestStreak, streakOffset);
                isOnStreak = true;
                streakTextIndex++;
            }
        }
        else
        {
            streakOffset = 0;
            isOnStreak = false;
            var controller = DifficultyController.Instance;
            if (controller is not null) ballPositionRange = controller.DecreaseDifficulty();
        }
        CurrentStreak = streakOffset;
    }

    private void SetWind()
    {
        var target = Instance ?? this;
        // The limit is the product of both settings: 250 times 0.2 draws a wind between -50 and
        // 50, the sign giving the direction along x.
        var m = MaxWindIntensity * WindIntensityFactor;
        target.wind = GameRandom.Range(-m, m);
        WindDataUpdated.RaiseIfHandled();
    }

    private WaitSeconds? _windWait;

    // One wait object while the interval stays the same: a kick pushes twenty times.
    private WaitSeconds WindWait() =>
        _windWait is { } w && w.Seconds == WindInterval ? w : _windWait = new WaitSeconds(WindInterval);

    private IEnumerator ApplyWind()
    {
        // Twenty waits of 0.15 seconds spread the pushes over about 3 seconds, the first after one
        // interval. The ball is looked up anew each time, so a missing or low ball skips that push
        // only and the task goes on.
        for (var push = 0; push < WindPushes; push++)
        {
            yield return WindWait();
            var ball = Context.Get<WindTarget>()?.Find();
            if (ball is not null && ball.BallLocalPosition.y >= WindMinimumHeight)
                ball.AddWindForce(new Vector3(wind, 0f, 0f));
        }
    }

    private void UpdateHighScore()
    {
        // A score equal to the high score is not a new one. The store is written on each
        // improvement, not at the end of the match.
        if (kickScore <= HighScore) return;
        HighScore = kickScore;
        StoreHighScore(HighScore);
    }

    private static bool TryGetDocument(out ConfigModel document)
    {
        // The result is null when the method returns false, despite its type, so callers have to
        // test the return value first.
        document = Config.Instance?.ConfigModel!;
        if (document is not null) return true;
        Log.Error("The configuration document is not loaded: the match timer and the points per goal are unknown.");
        return false;
    }

    // Stores and match sounds

    private int ReadStoredHighScore()
    {
        // A store without the key reads as 0, so the first goal worth any points sets a high
        // score.
        if (preferenceStore is not null) return preferenceStore.GetInt(HighScoreKey, 0);
        Log.Warning("GameManager: no preference store; the high score is kept for this run only.");
        return 0;
    }

    private void StoreHighScore(int value) => preferenceStore?.SetInt(HighScoreKey, value);

    // The match sound director may be absent (headless tests); a missing director plays nothing.
    private static void RaiseGoalSound() => Kestova.SoundController.Instance?.Goal.RaiseIfHandled();

    private static void RaiseKickSound() => Kestova.SoundController.Instance?.Kick.RaiseIfHandled();

    private static void RaisePostSound() => Kestova.SoundController.Instance?.GoalPost.RaiseIfHandled();
}
