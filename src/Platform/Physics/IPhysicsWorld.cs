namespace RuvevEzarKicking.Platform.Physics;

/// <summary>The physics world a scene steps once per fixed step, after the components' fixed-step hooks.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the world by <paramref name="dt"/> and reports contacts and triggers of the step.</summary>
    void Step(float dt);
}
