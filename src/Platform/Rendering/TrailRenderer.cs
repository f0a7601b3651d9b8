using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>One point of a trail: where the object was and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A ribbon behind a moving object: a point is recorded after every frame it has moved far enough and
/// lives <see cref="Time"/> seconds of game time. Width and colour run from the newest point
/// (start) to the oldest (end). A time of 0 shows nothing and forgets the points.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<TrailPoint> _points = new();

    public float Time { get; set; } = 1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    public override Bounds Bounds
    {
        get
        {
            if (_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = _points[0].Position;
            var max = min;
            foreach (var p in _points)
            {
                min = Vector3.Min(min, p.Position);
                max = Vector3.Max(max, p.Position);
            }
            var w = new Vector3(StartWidth, StartWidth, StartWidth) * 0.5f;
            return Bounds.FromMinMax(min - w, max + w);
        }
    }

    protected internal override void LateUpdate()
    {
        var now = Clock.Time;
        if (Time <= 0f)
        {
            _points.Clear();
            return;
        }
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_points.Count == 0 || (pos - _points[^1].Position).SqrMagnitude >= MinVertexDistance * MinVertexDistance)
            _points.Add(new TrailPoint(pos, now));
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (TrailRenderer)base.CloneForInstantiate();
        copy._points = new List<TrailPoint>();
        return copy;
    }
}
