using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Replay;

/// <summary>Takes the carried-over state from a running game, and puts it into a fresh one.</summary>
public static class MatchStartState
{
    /// <summary>
    /// Ends what the last match left going, so that a match starts from its recorded state alone:
    /// a kick still being judged, a re-placement still pending, a push of wind the ball never took
    /// and slow motion are dropped, and the ball is placed anew on its own spot with the camera
    /// behind it. The ball is put away by then; the coordinator brings it back as a fresh body.
    /// </summary>
    public static void Settle()
    {
        GoalDetermine.share?.reset();
        if (SlowMotion.share is { } motion)
        {
            motion.reset();
            motion.KickInFlight = false;
        }
        if (Shoot.share is { } kick) kick.reset(kick._ballPostitionX, kick._ballPostitionZ);
        CameraManager.share?.reset();
    }

    public static ReplayStartState Capture(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var (x, y, z, w) = scene.Context.Random.State;
        var rules = GameManager.Instance;
        var ladder = DifficultyController.Instance;
        var motion = SlowMotion.share;
        var kick = Shoot.share;
        var range = rules?.ballPositionRange ?? new BallPosition();
        return new ReplayStartState
        {
            RandomX = x, RandomY = y, RandomZ = z, RandomW = w,
            Wind = rules?.wind ?? 0f,
            WindIntensityFactor = rules?.WindIntensityFactor ?? 0f,
            WindInterval = rules?.WindInterval ?? 0f,
            DifficultyIndex = ladder?.difficultyIndex ?? 0,
            DefaultPosition = ladder?.defalutPosition ?? true,
            RangeXMax = range.X.x, RangeXMin = range.X.y, RangeYMax = range.Y.x, RangeYMin = range.Y.y,
            SlowMotionCount = motion?._count ?? 0,
            SlowMotionWanted = motion?._slowMotion ?? false,
            SlowMotionActive = motion?._slowMotionActive ?? false,
            SlowMotionTimeCount = motion?._slowMotionTimeCount ?? 0f,
            KickInFlight = motion?.KickInFlight ?? false,
            BallX = kick?._ballPostitionX ?? 0f,
            BallZ = kick?._ballPostitionZ ?? 0f,
            DistanceMinX = kick?._distanceMinX ?? 0f,
            DistanceMaxX = kick?._distanceMaxX ?? 0f,
            DistanceMinZ = kick?._distanceMinZ ?? 0f,
            DistanceMaxZ = kick?._distanceMaxZ ?? 0f,
            TimeScale = scene.Clock.TimeScale,
            PhysicsAccumulator = scene.PhysicsAccumulator,
        };
    }

    /// <summary>Between two frames of <paramref name="scene"/>, the current one in this flow: the ball placed, the camera behind it, the rest as recorded.</summary>
    public static void Apply(Scene scene, ReplayStartState s)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(s);
        if (GameManager.Instance is { } rules)
        {
            rules.wind = s.Wind;
            rules.WindIntensityFactor = s.WindIntensityFactor;
            rules.WindInterval = s.WindInterval;
            rules.ballPositionRange = new BallPosition { X = new Vector2(s.RangeXMax, s.RangeXMin), Y = new Vector2(s.RangeYMax, s.RangeYMin) };
        }
        if (DifficultyController.Instance is { } ladder)
        {
            ladder.difficultyIndex = s.DifficultyIndex;
            ladder.defalutPosition = s.DefaultPosition;
        }
        if (SlowMotion.share is { } motion)
        {
            motion._count = s.SlowMotionCount;
            motion._slowMotion = s.SlowMotionWanted;
            motion._slowMotionActive = s.SlowMotionActive;
            motion._slowMotionTimeCount = s.SlowMotionTimeCount;
            motion.KickInFlight = s.KickInFlight;
        }
        if (Shoot.share is { } kick)
        {
            kick._distanceMinX = s.DistanceMinX;
            kick._distanceMaxX = s.DistanceMaxX;
            kick._distanceMinZ = s.DistanceMinZ;
            kick._distanceMaxZ = s.DistanceMaxZ;
            // Placed while put away and then brought back, as at the start of the match it stands
            // for: the body's shape takes its offset from the pose the ball is made in (a rounding's
            // worth off centre under the turned ball parent), so a ball made on another spot and
            // moved here would carry that other offset through the whole match.
            var ball = kick._ball?.SceneObject;
            var wasActive = ball is { ActiveSelf: true };
            if (wasActive) ball!.SetActive(false);
            kick.reset(s.BallX, s.BallZ);
            if (wasActive) ball!.SetActive(true);
        }
        CameraManager.share?.reset();
        scene.Clock.TimeScale = s.TimeScale;
        scene.PhysicsAccumulator = s.PhysicsAccumulator;
        scene.Context.Random.State = (s.RandomX, s.RandomY, s.RandomZ, s.RandomW);
    }
}
