using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Time;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tweens;

/// <summary>
/// Creates and advances the tweens of one scene. Tweens on the same target all run to their end;
/// within a frame they apply in creation order, so the later one wins.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameClock clock) => _clock = clock;

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Animates a float from its value when the tween begins to <paramref name="end"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        var start = 0f;
        return Add(new Tween(duration, () => start = getter(), t => setter(Mathf.LerpUnclamped(start, end, t)), target ?? setter.Target));
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
    {
        var start = Vector3.Zero;
        return Add(new Tween(duration, () => start = getter(), t => setter(Vector3.LerpUnclamped(start, end, t)), target ?? setter.Target));
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        var start = Color.Clear;
        return Add(new Tween(duration, () => start = getter(), t => setter(LerpColor(start, end, t)), target ?? setter.Target));
    }

    /// <summary>Animates a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        Add(new Tween(duration, null, t => onValue(Mathf.LerpUnclamped(from, to, t)), target ?? onValue.Target));

    public Tween Fade(CanvasGroup group, float endAlpha, float duration) =>
        To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration, group);

    public Tween FillAmount(IFillAmount widget, float end, float duration) =>
        To(() => widget.FillAmount, v => widget.FillAmount = v, end, duration, widget);

    public Tween Move(Transform transform, Vector3 end, float duration) =>
        To(() => transform.Position, p => transform.Position = p, end, duration, transform);

    public Tween MoveLocal(Transform transform, Vector3 end, float duration) =>
        To(() => transform.LocalPosition, p => transform.LocalPosition = p, end, duration, transform);

    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        To(() => transform.LocalScale, s => transform.LocalScale = s, end, duration, transform);

    /// <summary>Turns the local rotation to the given euler angles along the shortest way.</summary>
    public Tween LocalRotate(Transform transform, Vector3 endEuler, float duration)
    {
        var start = Quaternion.Identity;
        var end = Quaternion.Euler(endEuler);
        return Add(new Tween(duration, () => start = transform.LocalRotation,
            t => transform.LocalRotation = Quaternion.SlerpUnclamped(start, end, t), transform));
    }

    /// <summary>Turns the world rotation to <paramref name="end"/>.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration)
    {
        var start = Quaternion.Identity;
        return Add(new Tween(duration, () => start = transform.Rotation,
            t => transform.Rotation = Quaternion.SlerpUnclamped(start, end, t), transform));
    }

    /// <summary>
    /// Moves along a smooth (Catmull-Rom) curve through the given world points, starting at the
    /// transform's position when the tween begins; with <paramref name="endRotation"/> the rotation
    /// turns towards it over the same progress.
    /// </summary>
    public Tween Path(Transform transform, Vector3[] points, float duration, Quaternion? endRotation = null)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        var nodes = new Vector3[points.Length + 1];
        var startRotation = Quaternion.Identity;
        return Add(new Tween(duration, () =>
        {
            nodes[0] = transform.Position;
            Array.Copy(points, 0, nodes, 1, points.Length);
            startRotation = transform.Rotation;
        }, t =>
        {
            transform.Position = CatmullRom.Evaluate(nodes, t);
            if (endRotation is { } r) transform.Rotation = Quaternion.SlerpUnclamped(startRotation, r, t);
        }, transform));
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens.ToArray()) t.Kill();
        _tweens.Clear();
    }

    internal void KillLinkedTo(Component component)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.LinkedComponent, component)) t.Kill();
    }

    internal void Advance()
    {
        if (_tweens.Count == 0) return;
        var scaled = _clock.FrameDeltaTime;
        var real = MathF.Min(_clock.UnscaledDeltaTime, _clock.MaximumDeltaTime);
        var count = _tweens.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Link is { IsDestroyed: true }) t.Kill();
            if (!t.IsActive) { anyDone = true; continue; }
            try { t.Advance(t.IgnoreTimeScale ? real : scaled); }
            catch (Exception e)
            {
                t.Kill();
                Diagnostics.Log.Error($"{e.GetType().Name} in a tween: {e.Message}\n{e.StackTrace}");
            }
            if (!t.IsActive) anyDone = true;
        }
        if (anyDone) _tweens.RemoveAll(static t => !t.IsActive);
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
