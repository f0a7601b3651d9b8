using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tweens;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Puts the main camera behind the ball facing the goal at every placement, flies it forward and up
/// after a launch while it keeps looking at the ball, sets the field of view by orientation, and
/// places the optional back camera. On a screen wider than a phone's portrait one the field of view
/// widens where the orientation's would leave the ball on its spot or the posts out of the picture.
/// </summary>
public sealed class CameraManager : Component
{
    private static readonly SceneSlot<CameraManager> ShareSlot = new("CameraManager.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static CameraManager? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    // Class-wide events, a set per scene; each starts with one empty handler.
    private static readonly SceneSlot<GameEvent> EventResetSlot = new("CameraManager.EventReset", static () => new GameEvent(() => { }));
    public static GameEvent EventReset => EventResetSlot.Required;
    private static readonly SceneSlot<GameEvent> EventBeginIntroMovementSlot = new("CameraManager.EventBeginIntroMovement", static () => new GameEvent(() => { }));
    public static GameEvent EventBeginIntroMovement => EventBeginIntroMovementSlot.Required;
    private static readonly SceneSlot<GameEvent> EventEndIntroMovementSlot = new("CameraManager.EventEndIntroMovement", static () => new GameEvent(() => { }));
    public static GameEvent EventEndIntroMovement => EventEndIntroMovementSlot.Required;

    public SceneObject? _cameraMain;
    public SceneObject? _cameraBack;
    public List<Camera> _camerasMain = new();
    public int _FOVportrait = 40;
    public int _FOVlandscape = 30;
    public bool isPortrait = true;
    public Camera? _cameraMainComponent;
    public Collider? _colliderFullScreen;
    public float yBackCamera = 1.0f;
    public float cameraMainDistanceToBall = -5.0f;
    public float cameraMainY = 1.7f;
    public bool _isCameraMoving;
    public Tween? _tweenCamera;
    public float testXZ = 0.8f;
    public float testY = 5.0f;
    public float _currentFOV;

    /// <summary>What the main camera must show from behind a placed ball: the ball and the posts.</summary>
    public List<Renderer> _keptInView = new();

    /// <summary>The phone's portrait width over height; up to it the orientation's field of view stands.</summary>
    public const float PhoneAspect = 9f / 16f;

    protected override void Awake()
    {
        share = this;
        _cameraMainComponent = _cameraMain?.GetComponent<Camera>();
    }

    protected override void Start()
    {
        updateCameraFOV();
        Shoot.EventShoot.Add(eventShoot);
    }

    protected override void OnDestroy() => Shoot.EventShoot.Remove(eventShoot);

    private LookAtFollower? Follower => _cameraMain?.GetComponent<LookAtFollower>();

    public void updateCameraFOV()
    {
        isPortrait = Scene.Input.ScreenHeight > Scene.Input.ScreenWidth;
        foreach (var cam in _camerasMain)
        {
            if (cam is null || cam.Orthographic) continue;
            cam.FieldOfView = isPortrait ? _FOVportrait : _FOVlandscape;
            _currentFOV = cam.FieldOfView;
        }
    }

    public void reset()
    {
        _tweenCamera?.Kill();
        _tweenCamera = null;
        var follower = Follower;
        if (follower is not null) follower.target = null;
        _isCameraMoving = false;
        updateCameraFOV();
        resetPosition();
        frameKeptInView();
        EventReset.Raise();
    }

    private void resetPosition()
    {
        var ball = Shoot.share?._cachedTrans;
        if (ball is null || _cameraMain is null) return;
        var p = ball.Position;
        var d = (-p).Normalized;
        var theta = Mathf.Atan2(d.x, d.z);
        _cameraMain.Transform.Position = new Vector3(
            p.x + cameraMainDistanceToBall * Mathf.Sin(theta),
            cameraMainY,
            p.z + cameraMainDistanceToBall * Mathf.Cos(theta));
        _cameraMain.Transform.EulerAngles = new Vector3(-1f, theta * 57.29578f, 0f);
        if (_cameraBack is null) return;
        _cameraBack.Transform.Position = new Vector3(10f * Mathf.Sin(theta), yBackCamera, 10f * Mathf.Cos(theta));
        _cameraBack.Transform.LookAt(ball);
    }

    // Widens (never narrows) the field of view so that every corner of what is kept in view lies
    // in the main camera's picture from where the camera stands now.
    private void frameKeptInView()
    {
        var main = _cameraMainComponent;
        if (main is null || main.Orthographic || main.Aspect <= PhoneAspect) return;
        var wanted = framingFOV(main);
        if (!(wanted > main.FieldOfView)) return;
        foreach (var cam in _camerasMain)
        {
            if (cam is null || cam.Orthographic) continue;
            cam.FieldOfView = wanted;
            _currentFOV = cam.FieldOfView;
        }
    }

    /// <summary>The least vertical field of view, in degrees, at which <paramref name="cam"/> shows every corner of the kept renderers' bounds; 0 when none lies ahead of it.</summary>
    public float framingFOV(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var toLocal = Quaternion.Inverse(cam.Transform.Rotation);
        var eye = cam.Transform.Position;
        var aspect = cam.Aspect;
        var tan = 0f;
        foreach (var r in _keptInView)
        {
            if (r is null || r.IsDestroyed) continue;
            var b = r.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3(
                    (corner & 1) == 0 ? b.Min.x : b.Max.x,
                    (corner & 2) == 0 ? b.Min.y : b.Max.y,
                    (corner & 4) == 0 ? b.Min.z : b.Max.z);
                var local = toLocal * (p - eye);
                // nothing behind the near plane can be brought into the picture by widening
                if (local.z <= cam.NearClipPlane) continue;
                tan = MathF.Max(tan, MathF.Max(MathF.Abs(local.y), MathF.Abs(local.x) / aspect) / local.z);
            }
        }
        return 2f * MathF.Atan(tan) * Mathf.Rad2Deg;
    }

    private void eventShoot() => MoveCameraWhenShoot();

    public void MoveCameraWhenShoot()
    {
        if (_isCameraMoving || _cameraMain is null) return;
        _isCameraMoving = true;
        var ball = Shoot.share?._cachedTrans;
        var follower = Follower;
        if (follower is not null) follower.target = ball;
        var q = ball?.Position ?? Vector3.Zero;
        _tweenCamera = Scene.Tweens.Move(_cameraMain.Transform, new Vector3(q.x * testXZ, testY, q.z * testXZ), 3f)
            .SetEase(Ease.Linear)
            .OnComplete(cameraFinishMoving);
    }

    private void cameraFinishMoving()
    {
    }

    public void introMovement(Action? callback, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_cameraMain is null) return;
        EventBeginIntroMovement.Raise();
        var p0 = new Vector3(0f, 1.5f, -60f);
        var p2 = target.Position;
        var p1 = (p0 + p2) * 0.5f;
        p1.y = 6f;
        var endRotation = target.Rotation;
        var cam = _cameraMain.Transform;
        cam.LocalEulerAngles = Vector3.Zero;
        cam.Position = p0;
        Scene.Tweens.Path(cam, [p1, p2], 6f, endRotation).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            callback?.Invoke();
            EventEndIntroMovement.Raise();
        });
    }

    public void turnOn()
    {
        _cameraMain?.SetActive(true);
        _cameraBack?.SetActive(false);
    }

    public void turnOff()
    {
        _cameraMain?.SetActive(false);
        _cameraBack?.SetActive(false);
    }
}
