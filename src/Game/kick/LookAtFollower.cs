using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// After every frame's updates turns its object towards the target, while it has one. A new target
/// is eased into over <see cref="easeTime"/> from the pose the object had when it got it, so the
/// view never jumps to the target in one frame.
/// </summary>
public sealed class LookAtFollower : Component
{
    public Transform? target;

    /// <summary>Scene setting: seconds (game time) from the old pose to following the target exactly.</summary>
    public float easeTime = 0.4f;

    private Transform? _easing;
    private Quaternion _from;
    private float _elapsed;

    protected override void LateUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed)
        {
            _easing = null;
            return;
        }
        if (!ReferenceEquals(target, _easing))
        {
            _easing = target;
            _from = Transform.Rotation;
            _elapsed = 0f;
        }
        var towards = target.Position - Transform.Position;
        if (towards.SqrMagnitude < 1e-12f) return;
        var look = Quaternion.LookRotation(towards, Vector3.Up);
        _elapsed += Clock.DeltaTime;
        var t = easeTime > 0f ? Mathf.Clamp01(_elapsed / easeTime) : 1f;
        Transform.Rotation = t >= 1f ? look : Quaternion.Slerp(_from, look, t * t * (3f - 2f * t));
    }
}
