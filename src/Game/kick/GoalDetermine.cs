/*
 * Follows the ball from launch to a single verdict and then shows the goal effects. Shoot's launch
 * event arms the check, each physics step compares the ball's position with the reference points
 * and advances three timers, and either outcome disarms the check before its events go out. Pole
 * contacts reported in between change the area and marker position of a goal, not whether it is
 * one. A goal also starts tweens on the scene that fade the marker and the area effects after the
 * verdict.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tweens;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Judges every kick from its launch: a ball inside the window of the five reference points is a
/// goal; one that stops short, drifts wide and stays wide, or lingers beyond the line outside the
/// window is a miss. One decision per launch.
/// </summary>
public sealed class GoalDetermine : Component
{
    private static readonly SceneSlot<GoalDetermine> ShareSlot = new("GoalDetermine.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static GoalDetermine? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    /// <summary>The end-of-kick report; starts with no handler.</summary>
    private static readonly SceneSlot<GameEvent<bool, Area>> EventFinishShootSlot = new("GoalDetermine.EventFinishShoot", static () => new GameEvent<bool, Area>());
    /// <summary>
    /// Shoot raises this too, when the ball hits an obstacle during a live kick, so a handler
    /// cannot assume the report came from the judging here.
    /// </summary>
    public static GameEvent<bool, Area> EventFinishShoot => EventFinishShootSlot.Required;

    private const float FlashAlpha = 50f / 255f;

    public SceneObject? _goalMarker;
    public bool _goalCheck;
    public Transform? _ball;
    public Transform _pointLeft = null!;
    public Transform _pointRight = null!;
    public Transform _pointUp = null!;
    public Transform _pointDown = null!;
    public Transform _pointBack = null!;
    public Renderer? _areaTop, _areaCornerLeft, _areaCornerRight, _areaLeft, _areaRight;
    public Renderer? _effectTop, _effectLeft, _effectCornerLeft, _effectCornerRight, _effectRight;
    public Material? _matCenter;
    public Texture? _centerNormal;
    public Texture? _centerCritical;
    /// <summary>
    /// Pole contact of the current kick; None means no contact, and each launch clears it.
    /// </summary>
    public Area _poleArea = Area.None;
    public Vector3 _contactPointWithPole;
    public Vector3 _posPrev;
    public Vector3 _posCur;
    /// <summary>
    /// Seconds spent at or beyond the line but outside the window. It adds up over the kick and is
    /// not cleared if the ball comes back in front of the line.
    /// </summary>
    public float _count1;
    /// <summary>
    /// Seconds in a row without progress towards the line; one step forward clears it.
    /// </summary>
    public float _count2;
    /// <summary>
    /// Seconds spent wide of the allowed half-width while drifting outwards or almost at rest.
    /// </summary>
    public float _count3;
    public float _distance;
    public bool isIlleagalEntry;

    protected override void Awake()
    {
        share = this;
        _goalMarker?.SetActive(false);
    }

    protected override void Start()
    {
        // Shoot publishes itself in Awake, so it can be read by the time Start runs.
        _ball = Shoot.share?._ball?.Transform;
        Shoot.EventShoot.Add(eventShoot);
    }

    protected override void OnDestroy() => Shoot.EventShoot.Remove(eventShoot);

    /// <summary>
    /// Contacts count only while a kick is being judged, and a later contact replaces an earlier
    /// one.
    /// </summary>
    public void hitPole(Area poleArea, Vector3 contactPoint)
    {
        if (!_goalCheck) return;
        _contactPointWithPole = contactPoint;
        _poleArea = poleArea;
    }

    /// <summary>
    /// Disarms the check without reporting. Shoot calls it before announcing its own miss, so that
    /// the kick does not get a second result.
    /// </summary>
    public void reset() => _goalCheck = false;

    private void eventShoot()
    {
        _count1 = _count2 = _count3 = 0f;
        _goalCheck = true;
        _ball ??= Shoot.share?._ball?.Transform;
        // Both positions start at the launch spot; otherwise the first step would measure progress
        // from where the previous kick ended.
        if (_ball is not null) _posPrev = _posCur = _ball.Position;
        _poleArea = Area.None;
    }

    // Judged at every physics step, not once a frame: a long frame moves the ball several units,
    // past the whole depth of the window, and every step of its path must be seen.
    protected override void FixedUpdate()
    {
        if (!_goalCheck || _ball is null) return;
        var dt = Clock.DeltaTime;
        var body = Shoot.share?._ball;
        var speed2 = body is null ? 0f : body.Velocity.SqrMagnitude;
        _posPrev = _posCur;
        _posCur = _ball.Position;

        if (_posCur.z < _pointDown.Position.z)
        {
            // Standing still counts as no progress, so a ball that stops or rolls back is a miss
            // after more than one second.
            if (_posCur.z <= _posPrev.z)
            {
                _count2 += dt;
                if (_count2 > 1f) SilentMiss();
                return;
            }
            _count2 = 0f;
            // The half-width tolerated around the centre grows with squared speed: at 1 unit/s the
            // square is 1 and the limit is 4, at 5 units/s it is 25 and the limit is 10. Below 0.3
            // the limit is 0, so a nearly stopped ball off centre runs the timer.
            _distance = speed2 < 0.3f ? 0f : speed2 < 2f ? 4f : 10f;
            if (MathF.Abs(_posCur.x) <= _distance)
            {
                _count3 = 0f;
                return;
            }
            // A ball heading back towards the centre still has a chance, so it clears the timer
            // unless it is nearly at rest.
            if (MathF.Abs(_posCur.x) > MathF.Abs(_posPrev.x) || speed2 < 0.3f)
            {
                _count3 += dt;
                if (_count3 > 1f) SilentMiss();
            }
            else
            {
                _count3 = 0f;
            }
            return;
        }

        if (InsideWindow(_posCur))
        {
            Goal();
            return;
        }
        _count1 += dt;
        if (_count1 > 1f)
        {
            SilentMiss();
            Log.Info("Goal Missed!!");
        }
    }

    /// <summary>
    /// Checks depth only against the back point, because the caller has already established that
    /// the ball reached the line.
    /// </summary>
    private bool InsideWindow(Vector3 p) =>
        p.z <= _pointBack.Position.z
        && _pointLeft.Position.x < p.x && p.x < _pointRight.Position.x
        && p.y < _pointUp.Position.y
        && p.y > 0f
        && !isIlleagalEntry
        && p.y >= _pointDown.Position.y;

    private void SilentMiss()
    {
        // Disarmed before the events, so the kick is already closed when handlers run.
        _goalCheck = false;
        EventFinishShoot.RaiseIfHandled(false, Area.None);
        GameManager.Instance?.GoalMissed.RaiseIfHandled();
    }

    private void Goal()
    {
        _count1 = 0f;
        _goalCheck = false;
        Area area;
        Vector3 markerAt;
        if (_poleArea != Area.None)
        {
            area = Area.CornerLeft;
            markerAt = _contactPointWithPole;
        }
        else
        {
            // The first match wins, so where bounds overlap the earlier area in this chain is
            // reported; a point in none of them is Normal.
            area = Contains(_areaTop, _posCur) ? Area.Top
                : Contains(_areaLeft, _posCur) ? Area.Left
                : Contains(_areaRight, _posCur) ? Area.Right
                : Contains(_areaCornerLeft, _posCur) ? Area.CornerLeft
                : Contains(_areaCornerRight, _posCur) ? Area.CornerRight
                : Area.Normal;
            markerAt = _posCur;
        }
        setGoalSuccesIcon(area, markerAt);
        GameManager.Instance?.UpdateScore.RaiseIfHandled(_ball!.SceneObject.InstanceId);
        EventFinishShoot.RaiseIfHandled(true, area);
        Log.Info("Goal!! : " + _posCur + ", " + _pointDown.Position);
    }

    private static bool Contains(Renderer? r, Vector3 p) => r is not null && r.Bounds.Contains(p);

    private void setGoalSuccesIcon(Area area, Vector3 position)
    {
        if (_goalMarker is null) return;
        _goalMarker.SetActive(true);
        _goalMarker.Transform.Position = position;
        if (_matCenter is not null)
            _matCenter.MainTexture = area is Area.Normal or Area.None ? _centerNormal : _centerCritical;
        var marker = _goalMarker.Transform;
        marker.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        // The marker hides after 1 s, just as its alpha finishes rising for 0.5 s and falling for
        // 0.5 s.
        Scene.Tweens.Scale(marker, new Vector3(0.9f, 0.9f, 1f), 1f).SetEase(Ease.Linear).OnComplete(animationFinished);
        // Sets the starting alpha at once, since the previous goal's fade left it at 0.
        onUpdateColor(0.5f);
        Scene.Tweens.Value(0.5f, 1f, 0.5f, onUpdateColor, this).SetEase(Ease.InCubic).OnComplete(complete1);
        flashingHighScoreAreas();
    }

    private void animationFinished() => _goalMarker?.SetActive(false);

    private void onUpdateColor(float alpha)
    {
        if (_matCenter is null) return;
        _matCenter.SetColor(Material.TintColorProperty, _matCenter.GetColor(Material.TintColorProperty).WithAlpha(alpha));
    }

    private void complete1() =>
        Scene.Tweens.Value(1f, 0f, 0.5f, onUpdateColor, this).SetEase(Ease.OutCubic);

    private void flashingHighScoreAreas()
    {
        SetEnabled(_effectLeft, true);
        SetEnabled(_effectRight, true);
        SetEnabled(_effectCornerLeft, true);
        SetEnabled(_effectCornerRight, true);
        SetTintAlpha(_effectTop?.SharedMaterial, FlashAlpha);
        SetTintAlpha(_effectCornerLeft?.SharedMaterial, FlashAlpha);
        // With the 0.5 s delay and 1.5 s fade, the effects are switched off 2 s after the goal.
        Scene.Tweens.Value(FlashAlpha, 0f, 1.5f, onUpdateFlashing, this).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(completeFlashing);
    }

    private void onUpdateFlashing(float value)
    {
        SetTintAlpha(_effectTop?.Material, value);
        SetTintAlpha(_effectCornerLeft?.Material, FlashAlpha);
    }

    private void completeFlashing()
    {
        SetEnabled(_effectTop, false);
        SetEnabled(_effectLeft, false);
        SetEnabled(_effectCornerLeft, false);
        SetEnabled(_effectCornerRight, false);
        SetEnabled(_effectRight, false);
    }

    private static void SetEnabled(Renderer? r, bool on)
    {
        if (r is not null) r.Enabled = on;
    }

    private static void SetTintAlpha(Material? m, float alpha)
    {
        if (m is null) return;
        m.SetColor(Material.TintColorProperty, m.GetColor(Material.TintColorProperty).WithAlpha(alpha));
    }
}
