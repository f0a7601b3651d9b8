using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Kick;

/// <summary>The real kick scene with a game manager, driven frame by frame at 60 frames a second.</summary>
internal sealed class KickScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public KickScene(int width = 1080, int height = 1920, int seed = 7)
    {
        Scene = new Scene("KickTest");
        Scene.Context.Random.InitState(seed);
        Scene.Context.Log.AddSink(Logs);
        Driver = new SceneDriver(Scene, Frame);
        Scene.Input.FeedScreenSize(width, height);
        var config = Scene.CreateObject("Config").AddComponent(new Config { ConfigModel = new ConfigModel() });
        config.ConfigModel!.ruvevEzar.scoreIncrement = 6;
        config.ConfigModel.ruvevEzar.timer = 60;
        Manager = Scene.CreateObject("GameManager").AddComponent(new GameManager { CurrentGameMode = GameMode.TimeAttack });
        Scene.CreateObject("DifficultyController").AddComponent<DifficultyController>();
        Rig = KickRig.Build(Scene);
        Manager.ShotComplete.Add(() => ShotCompletes++);
        Manager.GoalMissed.Add(() => Misses++);
        Manager.GoalPostHit.Add(() => PostHits++);
        Manager.UpdateScore.Add(_ => Goals++);
        GoalDetermine.EventFinishShoot.Add(OnFinish);
        Tick();
    }

    public Scene Scene { get; }
    public SceneDriver Driver { get; }
    public KickRigParts Rig { get; }
    public GameManager Manager { get; }
    public CapturingLogSink Logs { get; } = new();
    public Shoot Shoot => Rig.Shoot;
    public int ShotCompletes;
    public int Misses;
    public int PostHits;
    public int Goals;
    public readonly List<(bool IsGoal, Area Area, float Time)> Finishes = new();

    /// <summary>Seconds of frames run, whatever the time scale.</summary>
    public float RealTime => Scene.Clock.UnscaledTime;

    private void OnFinish(bool isGoal, Area area) => Finishes.Add((isGoal, area, Scene.Clock.Time));

    public void Tick(int frames = 1) => Driver.Tick(frames);

    public void Run(float seconds) => Driver.Run(seconds);

    /// <summary>Runs until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Driver.TryRunUntil(condition, seconds);

    /// <summary>Puts the ball on a spot as the re-placement does: the ball, then the camera behind it.</summary>
    public void Place(float x, float z)
    {
        Shoot.reset(x, z);
        Rig.CameraManager.reset();
        Tick();
    }

    /// <summary>Screen pixel of a world point as the main camera sees it.</summary>
    public Vector2 Screen(Vector3 world) => Rig.MainCamera.WorldToScreenPoint(world);

    public Vector2 BallOnScreen => Screen(Rig.Ball.Transform.Position);

    /// <summary>A finger pressed at <paramref name="from"/>, moved in equal steps to <paramref name="to"/>, one step a frame.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Scene.Input.FeedPointer(true, from);
        Tick();
        for (var i = 1; i <= steps; i++)
        {
            Scene.Input.FeedPointer(true, Vector2.Lerp(from, to, i / (float)steps));
            Tick();
        }
        if (!release) return;
        Scene.Input.FeedPointer(false, to);
        Tick();
    }

    /// <summary>
    /// A finger moved along <paramref name="path"/> (pixel at a distance travelled) at an even
    /// <paramref name="speed"/> in pixels a second, fed to the input once a frame at
    /// <paramref name="fps"/> frames a second until the kick launches or the path ends, then lifted.
    /// </summary>
    public void Stroke(Func<float, Vector2> path, float length, float speed, int fps)
    {
        var dt = 1f / fps;
        Scene.Input.FeedPointer(true, path(0f));
        Scene.Tick(dt);
        for (var i = 1; !Shoot._isShoot; i++)
        {
            var travelled = MathF.Min(speed * i * dt, length);
            Scene.Input.FeedPointer(true, path(travelled));
            Scene.Tick(dt);
            if (travelled >= length) break;
        }
        Scene.Input.FeedPointer(false, path(length));
        Scene.Tick(dt);
    }

    /// <summary>A straight stroke from <paramref name="from"/> to <paramref name="to"/>; see <see cref="Stroke"/>.</summary>
    public void Stroke(Vector2 from, Vector2 to, float speed, int fps = 60)
    {
        var length = Vector2.Distance(from, to);
        var dir = (to - from) / length;
        Stroke(d => from + dir * d, length, speed, fps);
    }

    /// <summary>An upward swipe of the given length whose end lies on the pixel above the ground point <paramref name="aimAt"/>.</summary>
    public void SwipeTowards(Vector3 aimAt, float length = 260f, int steps = 6)
    {
        var end = Screen(aimAt);
        Swipe(new Vector2(end.x, end.y - length), end, steps);
    }

    /// <summary>A moderate straight swipe at the goal: ends over the ground five units ahead of the ball, on the line to the origin.</summary>
    public void SwipeStraight(float length = 260f, int steps = 6)
    {
        var ball = Rig.Ball.Transform.Position;
        var toGoal = new Vector3(-ball.x, 0f, -ball.z).Normalized;
        SwipeTowards(new Vector3(ball.x, 0f, ball.z) + toGoal * 5f, length, steps);
    }

    public void Dispose()
    {
        GoalDetermine.EventFinishShoot.Remove(OnFinish);
        Scene.Dispose();
    }
}
