using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// A ball thrown at a post, a wall and through a trigger onto the ground, in a scene of its own:
/// the engine's step, its contacts and their dispatch are compiled here, on a worker thread, instead
/// of within the game's first frames. Run it before the game's world exists, so that the game's
/// bodies and shapes are numbered the same way on every run.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run()
    {
        using var scene = new Scene("PhysicsWarmUp", new GameContext(new GameLog()));
        scene.CreateObject("Ground").AddComponent(new PlaneCollider { Size = new Vector2(40f, 40f), Friction = 0.6f, Bounciness = 0.3f });
        Place(scene, "Post", new Vector3(0f, 1f, 2f)).AddComponent(new CylinderCollider { Radius = 0.1f, Height = 2f, Bounciness = 0.5f });
        Place(scene, "Wall", new Vector3(0f, 1f, 4f)).AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 0.5f) });
        Place(scene, "Window", new Vector3(0f, 1f, 1f)).AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 0.2f), IsTrigger = true });
        var ball = Place(scene, "Ball", new Vector3(0.05f, 0.16f, 0f));
        ball.AddComponent(new SphereCollider { Radius = 0.16f, Friction = 0.5f, Bounciness = 0.45f });
        var body = ball.AddComponent(new RigidBody { Mass = 3f, AngularDrag = 0.05f });
        scene.Load();
        scene.Clock.FixedDeltaTime = 0.008f;
        body.Velocity = new Vector3(0f, 3f, 9f);
        for (var frame = 0; frame < 90; frame++) scene.Tick(1f / 60f);
    }

    private static SceneObject Place(Scene scene, string name, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }
}
