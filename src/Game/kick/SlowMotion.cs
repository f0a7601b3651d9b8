using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Owns the time scale: holds it at 1 on every physics step, except during a slow-motion period
/// that every n-th kick gets; pause and resume keep the scale that was in force. A period belongs
/// to the kick it was decided for and runs only while that kick is in flight, from its launch to
/// its result or the next placement, whichever comes first.
/// </summary>
public sealed class SlowMotion : Component
{
    private static readonly SceneSlot<SlowMotion> ShareSlot = new("SlowMotion.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static SlowMotion? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    public bool _slowMotion;
    public float _slowMotionRange = 3.0f;
    public float _slowMotionTimeScale = 0.1f;
    public Transform _cachedTrans = null!;
    public float _slowMotionTime = 6.0f;
    public float _slowMotionTimeCount;
    public bool _slowMotionActive;
    public int _count;
    public string _mode = "Sometimes";
    public int _slowMotionAfterCount = 4;
    public float _currentTimeScale;

    /// <summary>Scene setting: shown while a slow-motion period runs, hidden otherwise.</summary>
    public SceneObject? _indicator;

    private bool _kickInFlight;

    /// <summary>A slow-motion period is slowing the clock now.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>A launched kick not yet decided; carried into a replay with the count.</summary>
    public bool KickInFlight { get => _kickInFlight; set => _kickInFlight = value; }

    protected override void Awake()
    {
        share = this;
        _cachedTrans = Transform;
        _mode = "Sometimes";
        Transform.Position = Vector3.Zero;
    }

    protected override void Start()
    {
        GoalDetermine.EventFinishShoot.Add(OnFinishShoot);
        ShowRunning(false);
    }

    protected override void OnDestroy() => GoalDetermine.EventFinishShoot.Remove(OnFinishShoot);

    public void eventShootStart()
    {
        _kickInFlight = true;
        _slowMotionActive = false;
        _count += 1;
        if (_slowMotionAfterCount == 0)
        {
            _count = 0;
            _slowMotion = true;
            return;
        }
        _slowMotion = _mode switch
        {
            "Sometimes" => _count / _slowMotionAfterCount == 1,
            "Always" => true,
            _ => false,
        };
        _count %= _slowMotionAfterCount;
    }

    protected override void FixedUpdate()
    {
        Clock.TimeScale = 1f;
        if (!_slowMotion || !_kickInFlight)
        {
            ShowRunning(false);
            return;
        }
        if (!_slowMotionActive)
        {
            _slowMotionTimeCount = 0f;
            _slowMotionActive = true;
        }
        if (_slowMotionTimeCount < _slowMotionTime)
        {
            _slowMotionTimeCount += Clock.DeltaTime / _slowMotionTimeScale;
            Clock.TimeScale = _slowMotionTimeScale;
            ShowRunning(true);
        }
        else
        {
            ShowRunning(false);
        }
    }

    // The kick is decided: the clock goes back to full speed at the next physics step.
    private void OnFinishShoot(bool isGoal, Area area) => _kickInFlight = false;

    private void ShowRunning(bool running)
    {
        IsRunning = running;
        if (_indicator is not null && _indicator.ActiveSelf != running) _indicator.SetActive(running);
    }

    public void reset()
    {
        _kickInFlight = false;
        ShowRunning(false);
        _slowMotionActive = false;
        Enabled = true;
        Clock.TimeScale = 1f;
    }

    public void pause()
    {
        _currentTimeScale = Clock.TimeScale;
        Enabled = false;
        Clock.TimeScale = 0f;
    }

    public void unPause()
    {
        Enabled = true;
        Clock.TimeScale = _currentTimeScale;
    }

    public void onChanged_SlowMotion()
    {
    }
}
