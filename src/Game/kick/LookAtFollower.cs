using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>After every frame's updates turns its object towards the target, while it has one.</summary>
public sealed class LookAtFollower : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed) return;
        Transform.LookAt(target);
    }
}
