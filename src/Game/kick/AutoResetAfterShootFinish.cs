using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Places the ball for the next kick a while after every end-of-kick report, then resets slow
/// motion and the camera. A placement made by anyone first cancels what is pending, so a kick
/// that reported its end twice is still placed once.
/// </summary>
public sealed class AutoResetAfterShootFinish : Component
{
    /// <summary>Scene setting: seconds of game time between the report and the placement.</summary>
    public float resetAfter = Contract.MatchLimits.ReplacementDelaySeconds;

    /// <summary>Scene setting: the turn component; found in the scene when not set.</summary>
    public DemoShoot? demoShoot;

    public bool RandomNewPos;

    private readonly List<TimedTask> _pending = new();

    protected override void Start()
    {
        RandomNewPos = true;
        demoShoot ??= Scene.FindObjectOfType<DemoShoot>();
        GoalDetermine.EventFinishShoot.Add(OnFinishShoot);
        Shoot.EventDidPrepareNewTurn.Add(OnDidPrepareNewTurn);
    }

    protected override void OnDestroy()
    {
        GoalDetermine.EventFinishShoot.Remove(OnFinishShoot);
        Shoot.EventDidPrepareNewTurn.Remove(OnDidPrepareNewTurn);
    }

    private void OnFinishShoot(bool isGoal, Area area)
    {
        _pending.RemoveAll(static t => !t.IsRunning);
        _pending.Add(DelayedAction.After(this, resetAfter, PlaceAgain));
    }

    private void OnDidPrepareNewTurn()
    {
        foreach (var t in _pending) StopTask(t);
        _pending.Clear();
    }

    private void PlaceAgain()
    {
        var kicker = demoShoot?.Kicker ?? Shoot.share;
        if (kicker is not null)
        {
            if (RandomNewPos) kicker.reset();
            else kicker.reset(kicker.BallPositionX, kicker.BallPositionZ);
        }
        SlowMotion.share?.reset();
        if (demoShoot?.wall is not null) demoShoot.setupWall();
        CameraManager.share?.reset();
    }
}
