namespace RuvevEzarKicking.Contract;

/// <summary>
/// The figures of the kick that bound how many goals one match can hold, and that bound itself. The
/// game's scene takes its values from here, so the score service's check always matches the game.
/// </summary>
/// <remarks>
/// Derivation. The ball is placed at least <see cref="NearestSpotDistance"/> from the goal line
/// (along the kick; the sideways offset only makes the way longer), and in flight its forward speed
/// is held at most at <see cref="HighestForwardSpeed"/>, so no kick reaches the line sooner than
/// shortest flight = distance / speed (20 / 30 = 2/3 s). After each kick's end the ball is placed
/// again only <see cref="ReplacementDelaySeconds"/> later, so two goals are at least
/// cycle = shortest flight + delay (13/6 s) apart. The timer counts down once a second from T and
/// the match ends on the tick after it reaches 0: the match runs T + 1 seconds. The n-th goal lands
/// no earlier than (n - 1) cycles plus one flight after the start, hence
/// n &lt;= 1 + (T + 1 - flight) / cycle &lt;= 1 + floor((T + 1) / cycle).
/// Slow motion stretches flight, delay and timer alike (all run on game time), so it changes nothing.
/// For T = 60: 1 + floor(61 / (13/6)) = 1 + 28 = 29 goals.
/// </remarks>
public static class MatchLimits
{
    /// <summary>The nearest kicking spot's distance to the goal line, in world units.</summary>
    public const float NearestSpotDistance = 20f;

    /// <summary>The highest forward speed of a kick in flight, in world units per second.</summary>
    public const float HighestForwardSpeed = 30f;

    /// <summary>Seconds of game time between a kick's end and the next placement.</summary>
    public const float ReplacementDelaySeconds = 1.5f;

    /// <summary>The most goals a match of <paramref name="matchSeconds"/> on the timer can hold.</summary>
    public static long MostGoals(int matchSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(matchSeconds);
        // floor((T + 1) / (d / v + delay)) written as floor((T + 1) v / (d + delay v)): with these
        // constants both sides are whole numbers, so the division is exact where it matters.
        var span = ((double)matchSeconds + 1) * HighestForwardSpeed;
        var cycle = (double)NearestSpotDistance + (double)ReplacementDelaySeconds * HighestForwardSpeed;
        return 1 + (long)Math.Floor(span / cycle);
    }

    /// <summary>The highest score a match can reach: points per goal times <see cref="MostGoals"/>.</summary>
    public static long MostPoints(int matchSeconds, int pointsPerGoal)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointsPerGoal);
        return MostGoals(matchSeconds) * pointsPerGoal;
    }
}
