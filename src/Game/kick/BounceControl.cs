using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>Stops the ball dead when it reaches the stands, so it drops there instead of rebounding.</summary>
public sealed class BounceControl : Component
{
    public SceneObject? Ball;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Stadium") return;
        var body = Ball?.GetComponent<RigidBody>();
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        Log.Info("Setting Velocity to 0");
    }
}
