namespace RuvevEzarKicking.Replay;

/// <summary>
/// What carries over from earlier matches into the first frame of a match and decides its course
/// together with the input: the generator's position, the wind, the ladder and placement, slow
/// motion, the ball's spot, and where the clock stands between physics steps.
/// </summary>
public sealed record ReplayStartState
{
    public uint RandomX { get; init; }
    public uint RandomY { get; init; }
    public uint RandomZ { get; init; }
    public uint RandomW { get; init; } = 1;

    public float Wind { get; init; }
    public float WindIntensityFactor { get; init; }
    public float WindInterval { get; init; }

    public int DifficultyIndex { get; init; }
    public bool DefaultPosition { get; init; }
    /// <summary>The game manager's placement range: lateral (max, min), distance (max, min).</summary>
    public float RangeXMax { get; init; }
    public float RangeXMin { get; init; }
    public float RangeYMax { get; init; }
    public float RangeYMin { get; init; }

    public int SlowMotionCount { get; init; }
    public bool SlowMotionWanted { get; init; }
    public bool SlowMotionActive { get; init; }
    public float SlowMotionTimeCount { get; init; }
    public bool KickInFlight { get; init; }

    /// <summary>The ball's spot and the range it was drawn from, which sets the kick's forward speed.</summary>
    public float BallX { get; init; }
    public float BallZ { get; init; }
    public float DistanceMinX { get; init; }
    public float DistanceMaxX { get; init; }
    public float DistanceMinZ { get; init; }
    public float DistanceMaxZ { get; init; }

    public float TimeScale { get; init; } = 1f;
    public double PhysicsAccumulator { get; init; }
}

/// <summary>
/// One frame of input as the game saw it: the real frame time handed to the frame loop, the
/// pointer's presses and releases since the frame before, whether it is held and where, and the
/// window size when it changed.
/// </summary>
public readonly record struct ReplayFrame(float DeltaTime, byte Presses, byte Releases, bool Held, float X, float Y, int Width, int Height);

/// <summary>One match from its first frame after the start to the frame its timer ran out in.</summary>
public sealed record MatchRecording
{
    public required string BuildId { get; init; }
    public required ReplayStartState Start { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Whether the pointer was held in the frame before the first one.</summary>
    public bool HeldBefore { get; init; }
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }
}
