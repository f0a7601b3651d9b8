using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// The pointer samples of one swipe with their times (seconds), so the swipe can be read between
/// frames: where it crossed a distance from its start and how fast it rose just before. The finger
/// is taken to move in a straight line at even speed from one sample to the next. Times are kept
/// and answered as seconds since the press, so a swipe reads the same to the last bit whatever the
/// clock showed when it began.
/// </summary>
public sealed class SwipeTrack
{
    // Older samples are dropped; the speed window is far shorter.
    private const double Keep = 0.5;

    private readonly List<(double Time, Vector2 Position)> _samples = new();
    private double _origin;

    public int Count => _samples.Count;

    public Vector2 Start => _samples.Count > 0 ? _samples[0].Position : default;

    /// <summary>Seconds from the press to the latest sample.</summary>
    public double Latest => _samples.Count > 0 ? _samples[^1].Time : 0.0;

    /// <summary>Starts a new swipe at the press.</summary>
    public void Begin(double time, Vector2 position)
    {
        _samples.Clear();
        _origin = time;
        _samples.Add((0.0, position));
    }

    public void Add(double time, Vector2 position)
    {
        if (_samples.Count == 0)
        {
            Begin(time, position);
            return;
        }
        time -= _origin;
        if (time < _samples[^1].Time) time = _samples[^1].Time;
        _samples.Add((time, position));
        // keep the press: the distance is measured from it
        while (_samples.Count > 3 && _samples[2].Time < time - Keep) _samples.RemoveAt(1);
    }

    /// <summary>
    /// Where and when (since the press) the swipe first reached <paramref name="distance"/> from its start on its last
    /// stretch (between the two latest samples); the latest sample when the stretch began beyond it.
    /// </summary>
    public (Vector2 Position, double Time) Crossing(float distance)
    {
        if (_samples.Count == 0) return (default, 0.0);
        var (t1, p1) = _samples[^1];
        if (_samples.Count == 1) return (p1, t1);
        var (t0, p0) = _samples[^2];
        var start = Start;
        var a = p0 - start;
        var d = p1 - p0;
        var dd = Vector2.Dot(d, d);
        var c = Vector2.Dot(a, a) - distance * distance;
        if (c >= 0f || dd <= 0f) return (p1, t1);
        var b = 2f * Vector2.Dot(a, d);
        var s = Math.Clamp((-b + MathF.Sqrt(MathF.Max(0f, b * b - 4f * dd * c))) / (2f * dd), 0f, 1f);
        return (p0 + d * s, t0 + (t1 - t0) * s);
    }

    /// <summary>Position at <paramref name="time"/> since the press, between the samples around it; the press before it.</summary>
    public Vector2 PositionAt(double time)
    {
        if (_samples.Count == 0) return default;
        if (time <= _samples[0].Time) return _samples[0].Position;
        for (var i = 1; i < _samples.Count; i++)
        {
            var (t1, p1) = _samples[i];
            if (time > t1) continue;
            var (t0, p0) = _samples[i - 1];
            var span = t1 - t0;
            return span <= 0.0 ? p1 : Vector2.Lerp(p0, p1, (float)((time - t0) / span));
        }
        return _samples[^1].Position;
    }

    /// <summary>
    /// Upward speed in pixels a second over the <paramref name="window"/> seconds up to
    /// <paramref name="time"/> (since the press), or since the press when the swipe is younger than that.
    /// </summary>
    public float UpwardSpeed(double time, double window)
    {
        if (_samples.Count == 0) return 0f;
        var from = Math.Max(time - window, _samples[0].Time);
        var span = time - from;
        if (span <= 1e-6) return 0f;
        return (float)((PositionAt(time).y - PositionAt(from).y) / span);
    }
}
