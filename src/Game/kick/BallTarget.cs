/*
 * Projects the ball's flight onto the plane through _endPoint at each physics step and puts the
 * marker there. Shoot's launch event switches the tracking on and GoalDetermine's end-of-kick
 * event switches it off; in between, FixedUpdate works from the body that Start looked up on the
 * ball.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Moves a marker to where the flying ball's current line of flight meets the target plane,
/// clamped to the goal's box, from the launch until the kick is decided.
/// </summary>
public sealed class BallTarget : Component
{
    private static readonly SceneSlot<BallTarget> ShareSlot = new("BallTarget.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static BallTarget? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    public Transform? _ball;
    public Transform? _ballTarget;
    public Vector3 _previousPos;
    public Transform? _ballTargetPrevious;
    public Transform? _endPoint;
    public RigidBody? _ballRigidBody;
    public bool _isShoot;

    protected override void Awake() => share = this;

    protected override void Start()
    {
        _ballRigidBody = _ball?.SceneObject.GetComponent<RigidBody>();
        Shoot.EventShoot.Add(event_shoot);
        GoalDetermine.EventFinishShoot.Add(shootFinish);
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot.Remove(event_shoot);
        GoalDetermine.EventFinishShoot.Remove(shootFinish);
    }

    private void event_shoot() => _isShoot = true;

    /// <summary>
    /// Goal or miss makes no difference; the marker stays at its last position until the next
    /// launch.
    /// </summary>
    private void shootFinish(bool isGoal, Area area) => _isShoot = false;

    protected override void FixedUpdate()
    {
        if (!_isShoot || _ball is null || _ballRigidBody is null || _ballTarget is null || _endPoint is null) return;
        var v = _ballRigidBody.Velocity;
        var pos = _ball.Position;
        // A ball this slow (under about 0.03 units a second) has no dependable direction, so the
        // marker goes to the world origin.
        if (v.SqrMagnitude <= 0.001f)
        {
            _ballTarget.Position = Vector3.Zero;
        }
        else
        {
            var dir = v.Normalized;
            // The plane's normal is the end point's up axis, so turning that transform tilts the
            // target plane.
            var normal = _endPoint.Up;
            var denom = Vector3.Dot(dir, normal);
            if (denom != 0f)
            {
                // Distance along the straight line to the plane; gravity is left out, so the hit
                // shifts as the flight curves. With the plane at z = 0, a ball at (0, 1, -8)
                // heading (0.6, 0, 0.8) gets t = 10 and hit (6, 1, 0), which the clamp pulls to x
                // = 5.
                var t = Vector3.Dot(_endPoint.Position - pos, normal) / denom;
                var hit = pos + dir * t;
                _ballTarget.Position = new Vector3(Mathf.Clamp(hit.x, -5f, 5f), Mathf.Clamp(hit.y, 0f, 3f), hit.z);
            }
            else
            {
                // Flight parallel to the plane never meets it and would divide by zero, so the
                // ball's own x and y are used, unclamped.
                _ballTarget.Position = new Vector3(pos.x, pos.y, _endPoint.Position.z);
            }
        }
        _previousPos = pos;
        if (_ballTargetPrevious is not null) _ballTargetPrevious.Position = pos;
    }
}
