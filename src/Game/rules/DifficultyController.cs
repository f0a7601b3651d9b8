/*
 * Turns each goal or miss into the range for the next ball spot and the wind settings that go with
 * it. A goal or miss first moves the shared step index, then that index and a random side select
 * the ranges; the wind values are written straight to GameManager while the position is returned
 * to the caller. Game over puts the index back to 0, which relies on the subscription made in
 * OnEnable or, failing that, in Start.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Rules;

/// <summary>
/// A ladder of 17 steps: every goal moves the kicking spot one step further out (and the wind up),
/// every miss one step back. From the top step a goal wraps round to step 8.
/// </summary>
public sealed class DifficultyController : Component
{
    private const int TopStep = 16;
    private const int WrapStep = 8;

    private static readonly SceneSlot<DifficultyController> InstanceSlot = new("DifficultyController.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static DifficultyController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public int difficultyIndex;
    public Vector2 A0 = new(10f, -10f);
    public Vector2 A1R = new(-10f, -20f);
    public Vector2 A2R = new(-20f, -30f);
    public Vector2 A1L = new(20f, 10f);
    public Vector2 A2L = new(25f, 20f);
    public Vector2 D0 = new(30f, Contract.MatchLimits.NearestSpotDistance);
    public Vector2 D1 = new(40f, 30f);
    public Vector2 D2 = new(50f, 40f);
    public bool defalutPosition = true;

    private bool _enabledOnce;
    private bool _subscribed;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnEnable()
    {
        // Enabling again must neither add a second game-over handler nor wipe the step reached so
        // far.
        if (_enabledOnce) return;
        _enabledOnce = true;
        Subscribe();
        difficultyIndex = 0;
    }

    protected override void Start()
    {
        // the manager may be created after this object; subscribe at first run then
        if (_subscribed) return;
        Subscribe();
        if (!_subscribed) Log.Warning("DifficultyController: no GameManager to follow; the ladder is not reset at game over.");
    }

    private void Subscribe()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        manager.GameOver.Add(OnGameOver);
        _subscribed = true;
    }

    public BallPosition IncreaseDifficulty()
    {
        // Only a goal clears this flag; a miss and game over leave it as it is.
        defalutPosition = false;
        return GetBallPosition(true);
    }

    public BallPosition DecreaseDifficulty() => GetBallPosition(false);

    private void OnGameOver() => difficultyIndex = 0;

    private BallPosition GetBallPosition(bool increaseDifficluty)
    {
        if (increaseDifficluty)
        {
            difficultyIndex++;
            // A goal at step 16 gives 17, which becomes 8, so play goes on at middle distance from
            // the side.
            if (difficultyIndex > TopStep) difficultyIndex = WrapStep;
        }
        else
        {
            difficultyIndex = Math.Max(0, difficultyIndex - 1);
        }

        var position = new BallPosition();
        // Drawn on every call, though steps 1 to 4 use the central A0 and ignore it; skipping the
        // draw there would shift later random results.
        var rightHand = GameRandom.Range(0, 2) == 0;
        var a1 = rightHand ? A1R : A1L;
        var a2 = rightHand ? A2R : A2L;

        // Distance does not rise with each step: going from 4 to 5 brings the ball back from D1 to
        // D0 but moves it from the centre to a side. A miss at step 0 stays there and still draws
        // a new side.
        var (x, y, factor, interval) = difficultyIndex switch
        {
            0 => (a1, D1, 0.5f, 0.25f),
            1 or 2 => (A0, D0, 0.5f, 0.3f),
            3 or 4 => (A0, D1, 0.5f, 0.25f),
            5 or 6 => (a1, D0, 0.5f, 0.2f),
            7 or 8 => (a1, D1, 0.75f, 0.2f),
            9 or 10 => (a1, D2, 0.75f, 0.2f),
            11 or 12 => (a2, D0, 0.75f, 0.15f),
            13 or 14 => (a2, D1, 1f, 0.15f),
            _ => (a2, D2, 1f, 0.15f),
        };
        position.X = x;
        position.Y = y;

        var manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.WindIntensityFactor = factor;
            manager.WindInterval = interval;
        }
        return position;
    }
}
