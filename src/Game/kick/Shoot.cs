using System.Collections;
using System.Globalization;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Turns the player's swipe into a kick and owns the ball: launch during the swipe, steering while
/// allowed, the forward speed held while the kick is live, contact rules, and placement on a new
/// spot facing the goal with a forward speed that grows with the distance.
/// </summary>
public class Shoot : Component, IWindTarget
{
    private static readonly SceneSlot<Shoot> ShareSlot = new("Shoot.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static Shoot? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    // Class-wide events, a set per scene; each starts with one empty handler.
    private static readonly SceneSlot<GameEvent> EventShootSlot = new("Shoot.EventShoot", static () => new GameEvent(() => { }));
    public static GameEvent EventShoot => EventShootSlot.Required;
    private static readonly SceneSlot<GameEvent<float>> EventChangeSpeedZSlot = new("Shoot.EventChangeSpeedZ", static () => new GameEvent<float>(_ => { }));
    public static GameEvent<float> EventChangeSpeedZ => EventChangeSpeedZSlot.Required;
    private static readonly SceneSlot<GameEvent<float>> EventChangeBallZSlot = new("Shoot.EventChangeBallZ", static () => new GameEvent<float>(_ => { }));
    public static GameEvent<float> EventChangeBallZ => EventChangeBallZSlot.Required;
    private static readonly SceneSlot<GameEvent<float>> EventChangeBallXSlot = new("Shoot.EventChangeBallX", static () => new GameEvent<float>(_ => { }));
    public static GameEvent<float> EventChangeBallX => EventChangeBallXSlot.Required;
    private static readonly SceneSlot<GameEvent<float>> EventChangeBallLimitSlot = new("Shoot.EventChangeBallLimit", static () => new GameEvent<float>(_ => { }));
    public static GameEvent<float> EventChangeBallLimit => EventChangeBallLimitSlot.Required;
    private static readonly SceneSlot<GameEvent<Collision>> EventOnCollisionEnterSlot = new("Shoot.EventOnCollisionEnter", static () => new GameEvent<Collision>(_ => { }));
    public static GameEvent<Collision> EventOnCollisionEnter => EventOnCollisionEnterSlot.Required;
    private static readonly SceneSlot<GameEvent> EventDidPrepareNewTurnSlot = new("Shoot.EventDidPrepareNewTurn", static () => new GameEvent(() => { }));
    public static GameEvent EventDidPrepareNewTurn => EventDidPrepareNewTurnSlot.Required;

    public float _ballControlLimit;
    public Transform? _goalKeeper;
    public Transform? _ballTarget;
    public Vector3 beginPos;
    public bool _isShoot;
    public float minDistance = 100f;
    public RigidBody _ball = null!;
    public float factorUp = 0.012f;
    public float factorDown = 0.003f;
    public float factorLeftRight = 0.025f;
    public float factorLeftRightMultiply = 0.8f;
    public float _zVelocity = 24f;
    public object? _curve;
    public Camera? _mainCam;
    public float factorUpConstant = 57.6f;
    public float factorFrontConstant = 576f;
    public float factorDownConstant = 5.76f;
    public float factorLeftRightConstant = 15.04f;
    public Transform? _ballShadow;
    public float _speedMin = 18f;
    public float _speedMax = Contract.MatchLimits.HighestForwardSpeed;
    public float _distanceMinZ = 16.5f;
    public float _distanceMaxZ = 35f;
    public float _distanceMinX;
    public float _distanceMaxX;
    public bool _isShooting;
    public bool _canControlBall;
    public Transform _cachedTrans = null!;
    public bool _enableTouch;
    public float screenWidth;
    public float screenHeight;
    public Vector3 _prePos;
    public Vector3 _curPos;
    public float angle;
    public ScreenOrientation orientation;
    public Transform? _ballParent;
    public RaycastHit _hit;
    public bool _isInTutorial;
    public Vector3 ballVelocity;
    public float _ballPostitionZ = -22f;
    public float _ballPostitionX;
    public TrailRenderer? _effect;
    public bool isResettingFirstTime = true;

    private const float RayLength = 100f;

    // Lift from the swipe's upward speed over its last 50 ms: every 120 px/s adds a pixel to the
    // threshold's swipe length, up to twice the threshold's lift.
    private const double LiftSpeedWindow = 0.05;
    private const float LiftSpeedPerPixel = 120f;
    private const float MaxLiftOfThreshold = 2f;

    private readonly SwipeTrack _track = new();

    // The first result reported for a kick stands, whoever reports it.
    private bool _resultReported;

    public float BallPositionX { get => _ballPostitionX; set => _ballPostitionX = value; }
    public float BallPositionZ { get => _ballPostitionZ; set => _ballPostitionZ = value; }

    // The wind's pushes since the ball's last physics step. They reach the body only at its next
    // step, so that a placement before that step drops them: a ball put away at full time in the
    // frame of a push would otherwise take it at the first step of the next match and roll off
    // its spot before the first kick, as no replay of that match does.
    private Vector3 _windPush;

    // What the game manager's wind task pushes.
    Vector3 IWindTarget.BallLocalPosition => _ball.Transform.LocalPosition;

    void IWindTarget.AddWindForce(Vector3 force) => _windPush += force;

    protected override void Awake()
    {
        share = this;
        _cachedTrans = Transform;
        _isShooting = true;
        _ballParent = Transform.Parent;
        Context.Set(new WindTarget(static () => share is { IsDestroyed: false } s && s._ball is not null ? s : null));
    }

    protected override void Start()
    {
        _mainCam = CameraManager.share?._cameraMainComponent;
        Clock.MaximumDeltaTime = 0.2f;
        Clock.FixedDeltaTime = 0.008f;
        orientation = Scene.Input.Orientation;
        calculateFactors();
        EventChangeBallLimit.Raise(_ballControlLimit);
        reset();
        CameraManager.share?.reset();
        GoalDetermine.EventFinishShoot.Add(goalEvent);
    }

    protected override void OnDestroy() => GoalDetermine.EventFinishShoot.Remove(goalEvent);

    public void calculateFactors()
    {
        screenHeight = Scene.Input.ScreenHeight;
        screenWidth = Scene.Input.ScreenWidth;
        factorLeftRight = factorLeftRightConstant / screenWidth;
        factorUp = factorUpConstant / screenHeight;
        factorDown = factorDownConstant / screenHeight;
        minDistance = screenHeight * 100f / 960f;
        Log.Info(string.Concat(
            "Orientation : ", orientation.ToString(),
            "\t Screen height = ", F(screenHeight),
            "\t Screen width = ", F(screenWidth),
            "\t factorUp = ", F(factorUp),
            "\t factorDown = ", F(factorDown),
            "\t factorLeftRight = ", F(factorLeftRight),
            "\t minDistance = ", F(minDistance)));
    }

    protected override void Update()
    {
        if (!_isShooting) return;
        var input = Scene.Input;
        if (_enableTouch && !_isInTutorial)
        {
            var pos = (Vector3)input.PointerPosition;
            if (input.PointerDown) mouseBegin(pos);
            else if (input.PointerHeld) mouseMove(pos);
        }
        if (_isShoot)
        {
            var local = ToParent(_ball.Velocity);
            local.z = _zVelocity;
            _ball.Velocity = FromParent(local);
        }
    }

    protected override void FixedUpdate()
    {
        _ball.AddForce(_windPush, ForceMode.Force);
        _windPush = Vector3.Zero;
        ballVelocity = _ball.Velocity;
        if (_ballShadow is not null)
        {
            var p = _ball.Transform.Position;
            _ballShadow.Position = new Vector3(p.x, 0.07f, p.z);
        }
    }

    protected override void LateUpdate()
    {
        // a window may change its width alone, which moves the aim and the framing as much as a height change
        if (screenHeight == Scene.Input.ScreenHeight && screenWidth == Scene.Input.ScreenWidth) return;
        orientation = Scene.Input.Orientation;
        calculateFactors();
        CameraManager.share?.reset();
    }

    public void mouseBegin(Vector3 pos)
    {
        _track.Begin(Clock.UnscaledTimeAsDouble, pos);
        beginPos = pos;
        _prePos = pos;
        _curPos = pos;
    }

    public void mouseMove(Vector3 pos)
    {
        _track.Add(Clock.UnscaledTimeAsDouble, pos);
        if (pos == _curPos) return;
        _prePos = _curPos;
        _curPos = pos;
        var swipe = _curPos - beginPos;
        if (_isShoot)
        {
            steer();
            return;
        }

        if (!(swipe.y > 0f)) return;
        if (swipe.Magnitude < minDistance) return;
        if (_mainCam is null) return;
        // The kick is taken where the finger crossed the threshold, between this frame's sample and
        // the one before, so the frame rate does not change it.
        var (at, atTime) = _track.Count > 1 ? _track.Crossing(minDistance) : ((Vector2)_curPos, _track.Latest);
        var ray = _mainCam.ScreenPointToRay(at);
        if (!PhysicsWorld.Of(Scene).Raycast(ray, RayLength, out var hit)) return;
        _hit = hit;
        if (ReferenceEquals(hit.Transform, _cachedTrans)) return;

        _isShoot = true;
        _resultReported = false;
        var aim = hit.Point;
        aim.y = 0f;
        var n = _cachedTrans.InverseTransformPoint(aim).Normalized;
        var theta = Mathf.Atan2(n.z, n.x);
        var sideways = _zVelocity * Mathf.Tan((theta * -57.29578f + 90f) * 0.017453292f);
        var lift = LaunchLift(atTime);
        _ball.Velocity = FromParent(new Vector3(sideways, lift, _zVelocity * factorFrontConstant));
        _ball.AngularVelocity = new Vector3(lift, sideways, 0f);
        EventShoot.Raise();
        if (GoalDetermine.share is not null) GoalDetermine.share.isIlleagalEntry = false;
        GameManager.Instance?.ShotBegin.RaiseIfHandled();
    }

    /// <summary>A faster swipe kicks higher: the threshold's lift plus the rise speed's share, capped.</summary>
    private float LaunchLift(double atTime)
    {
        var speed = MathF.Max(0f, _track.UpwardSpeed(atTime, LiftSpeedWindow));
        var pixels = MathF.Min(minDistance + speed / LiftSpeedPerPixel, MaxLiftOfThreshold * minDistance);
        return factorUp * pixels;
    }

    private void steer()
    {
        if (!_canControlBall) return;
        if (_cachedTrans.Position.z >= -_ballControlLimit)
        {
            _canControlBall = false;
            return;
        }
        var move = _curPos - _prePos;
        var local = ToParent(_ball.Velocity);
        local.x += move.x * factorLeftRight * factorLeftRightMultiply;
        local.y += move.y > 0f ? move.y * factorUp : move.y * factorDown;
        _ball.Velocity = FromParent(local);
        var spin = _ball.AngularVelocity;
        spin.y += move.x * factorLeftRight;
        _ball.AngularVelocity = spin;
    }

    public void mouseEnd()
    {
    }

    public void enableTouch() => _enableTouch = true;

    public void disableTouch() => StartTask(DisableTouchAtEndOfFrame());

    private IEnumerator DisableTouchAtEndOfFrame()
    {
        yield return new WaitEndOfFrame();
        _enableTouch = false;
    }

    public virtual void goalEvent(bool isGoal, Area area)
    {
        _resultReported = true;
        _isShooting = false;
        _canControlBall = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        if (tag is "Player" or "Obstacle" or "Net" or "Wall")
        {
            _isShooting = false;
            if (tag == "Net") _ball.Velocity = _ball.Velocity / 3f;
        }
        // A goal post takes the ball out of the kick's hands too: held on at its forward speed it
        // would be pushed round the post instead of glancing off it or coming back.
        if (collision.Other.GetComponent<Pole>() is not null) _isShooting = false;
        if (tag == "Obstacle")
        {
            var gm = GameManager.Instance;
            if (_isShoot && !_resultReported)
            {
                _resultReported = true;
                // the miss is this kick's result: goal determination makes no second one
                GoalDetermine.share?.reset();
                GoalDetermine.EventFinishShoot.RaiseIfHandled(false, Area.None);
                gm?.GoalPostHit.RaiseIfHandled();
                gm?.GoalMissed.RaiseIfHandled();
            }
            else
            {
                gm?.GoalPostHit.RaiseIfHandled(); // only the sound of the post
            }
        }
        EventOnCollisionEnter.Raise(collision);
    }

    public virtual void reset()
    {
        var range = GameManager.Instance?.GetBallPosistionRange();
        if (range is not null)
        {
            _distanceMaxX = range.X.x;
            _distanceMinX = range.X.y;
            _distanceMaxZ = range.Y.x;
            _distanceMinZ = range.Y.y;
        }
        var x = GameRandom.Range(_distanceMinX, _distanceMaxX);
        var z = GameRandom.Range(_distanceMinZ, _distanceMaxZ);
        reset(-x, -z);
        if (isResettingFirstTime) isResettingFirstTime = false;
        else GameManager.Instance?.ShotComplete.RaiseIfHandled();
    }

    public virtual void reset(float x, float z)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#c3ff55>Reset Ball Pos, x = {0}, z = {1}</color>", x, z));
        if (_effect is not null) _effect.Time = 0f;
        CancelInvoke(enableEffect);
        if (SceneObject.ActiveInHierarchy) Invoke(enableEffect, 0.1f);
        else if (_effect is not null)
        {
            // a ball put away between matches has no trail to let fade; it trails again once it is back
            _effect.Clear();
            enableEffect();
        }
        _ballPostitionX = x;
        EventChangeBallX.Raise(x);
        _ballPostitionZ = z;
        EventChangeBallZ.Raise(z);
        _isShoot = false;
        _isShooting = true;

        _windPush = Vector3.Zero;
        _ball.Velocity = Vector3.Zero;
        _ball.AngularVelocity = Vector3.Zero;
        _ball.Transform.LocalEulerAngles = Vector3.Zero;

        var d = new Vector3(-x, 0f, -z).Normalized;
        var yaw = Mathf.Atan2(d.z, d.x) * -57.29578f + 90f;
        if (_ballParent is not null) _ballParent.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        _ball.Transform.Position = new Vector3(x, 0.16f, z);

        if (_ballTarget is not null)
        {
            var t = _ballTarget.Position;
            _ballTarget.Position = new Vector3(0f, t.y, t.z);
        }

        var along = MathF.Abs(_ball.Transform.LocalPosition.z);
        var span = _distanceMaxZ - _distanceMinZ;
        var progress = span == 0f ? (along >= _distanceMaxZ ? 1f : 0f) : Mathf.Clamp01((along - _distanceMinZ) / span);
        _zVelocity = _speedMin + (_speedMax - _speedMin) * progress;
        EventChangeSpeedZ.Raise(_zVelocity);
        EventDidPrepareNewTurn.Raise();
    }

    private void enableEffect()
    {
        if (_effect is not null) _effect.Time = 1f;
    }

    private Vector3 ToParent(Vector3 world) => _ballParent is null ? world : _ballParent.InverseTransformDirection(world);

    private Vector3 FromParent(Vector3 local) => _ballParent is null ? local : _ballParent.TransformDirection(local);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
