using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tweens;

/// <summary>
/// One running animation. It captures its start value when its delay has passed, then applies the
/// eased progress every frame on game time (or real time) until it completes or is killed.
/// </summary>
public sealed class Tween
{
    private readonly Action? _begin;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private Action? _onStep;
    private Action? _onKill;

    internal Tween(float duration, Action? begin, Action<float> apply, object? target)
    {
        Duration = MathF.Max(0f, duration);
        _begin = begin;
        _apply = apply;
        Target = target;
        Link = target switch { Component c => c.SceneObject, Transform t => t.SceneObject, SceneObject o => o, _ => null };
        LinkedComponent = target as Component;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public float Elapsed => (float)_elapsed;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }
    public object? Target { get; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    internal SceneObject? Link { get; private set; }
    internal Component? LinkedComponent { get; }
    // Summed in double and snapped within this of the end, like timed waits, so that
    // many small frame deltas do not leave a tween one frame short of its duration.
    private const double TimeTolerance = 1e-6;
    private double _elapsed;
    private bool _begun;
    private float _delayLeft;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); _delayLeft = Delay; return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetLink(SceneObject? obj) { Link = obj; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween OnStep(Action callback) { _onStep += callback; return this; }
    public Tween OnKill(Action callback) { _onKill += callback; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureBegun();
            _elapsed = Duration;
            _apply(EaseFunctions.Evaluate(Ease, 1f));
            Finish();
            return;
        }
        IsActive = false;
        _onKill?.Invoke();
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureBegun();
        _elapsed += dt;
        if (_elapsed + TimeTolerance >= Duration) _elapsed = Duration;
        var t = Duration <= 0f ? 1f : (float)(_elapsed / Duration);
        _apply(EaseFunctions.Evaluate(Ease, t));
        _onStep?.Invoke();
        if (IsActive && _elapsed >= Duration) Finish();
    }

    private void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        _begin?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
        _onKill?.Invoke();
    }
}
