using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Bench.Kick;

/// <summary>
/// Plays like a finger: every <see cref="Interval"/> seconds of game time, when the ball is ready,
/// a straight upward swipe of 260 px over six frames, aimed a little left or right of the goal.
/// </summary>
internal sealed class KickBot
{
    private const int Steps = 6;
    private const float Length = 260f;

    private readonly Scene _scene;
    private readonly Shoot _shoot;
    private readonly Camera _camera;
    private float _nextKick;
    private int _step = -1;
    private Vector2 _from;
    private Vector2 _to;
    private int _kicks;

    public KickBot(Scene scene, Shoot shoot, Camera camera, float interval)
    {
        _scene = scene;
        _shoot = shoot;
        _camera = camera;
        Interval = interval;
        _nextKick = interval;
    }

    public float Interval { get; }
    public int Kicks => _kicks;

    /// <summary>Feeds this frame's pointer; call before the scene's tick.</summary>
    public void BeforeFrame()
    {
        var input = _scene.Input;
        if (_step < 0)
        {
            if (_scene.Clock.Time < _nextKick || !_shoot._isShooting || _shoot._isShoot) return;
            var ball = _shoot._cachedTrans.Position;
            var toGoal = new Vector3(-ball.x, 0f, -ball.z).Normalized;
            var side = (_kicks % 3 - 1) * 0.6f; // left, centre, right of the goal in turn
            var aim = new Vector3(ball.x, 0f, ball.z) + toGoal * 5f + new Vector3(toGoal.z, 0f, -toGoal.x) * side;
            _to = _camera.WorldToScreenPoint(aim);
            _from = new Vector2(_to.x, _to.y - Length);
            input.FeedPointer(true, _from);
            _step = 1;
            _kicks++;
            _nextKick = _scene.Clock.Time + Interval;
            return;
        }
        if (_step <= Steps)
        {
            input.FeedPointer(true, Vector2.Lerp(_from, _to, _step / (float)Steps));
            _step++;
            return;
        }
        input.FeedPointer(false, _to);
        _step = -1;
    }
}
