using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Physics;

/// <summary>
/// A world steps the same whatever else the process holds: its bodies and shapes are numbered by
/// the world alone, so a scene built after other worlds (or while they are built on other threads)
/// gets the numbers, and the flight, it would get on its own.
/// </summary>
public sealed class WorldNumberingTests
{
    private static (Scene Scene, RigidBody Ball, Collider[] Colliders) Pitch()
    {
        var scene = new Scene();
        scene.Clock.FixedDeltaTime = 0.008f;
        var ground = scene.CreateObject("Ground").AddComponent(new PlaneCollider { Size = new Vector2(200f, 200f) });
        var posts = new[] { -0.25f, 0.25f }.Select(x =>
        {
            var post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(x, 0f, 6f);
            return (Collider)post.AddComponent(new CylinderCollider { Radius = 0.1f, Height = 10f });
        }).ToArray();
        var ballObject = scene.CreateObject("Ball");
        ballObject.Transform.Position = new Vector3(0f, 0.16f, 0f);
        var sphere = ballObject.AddComponent(new SphereCollider { Radius = 0.16f });
        var ball = ballObject.AddComponent(new RigidBody { Mass = 0.45f });
        return (scene, ball, [ground, .. posts, sphere]);
    }

    private static (ulong[] Ids, Vector3 At) Fly()
    {
        var (scene, ball, colliders) = Pitch();
        using (scene)
        {
            scene.Tick(1 / 60f);
            ball.Velocity = new Vector3(0.02f, 2f, 9f);
            for (var i = 0; i < 120; i++) scene.Tick(1 / 60f);
            return (colliders.Select(c => c.Registration!.Shape!.ShapeId).ToArray(), ball.Transform.Position);
        }
    }

    [Fact]
    public void A_world_numbers_its_own_shapes_and_flies_the_same_after_other_worlds()
    {
        Assert.True(JitterIds.PerWorld, "the physics library's counter was not found");
        var alone = Fly();
        // other worlds in between, some left alive, some built at the same time on other threads
        var others = Enumerable.Range(0, 3).Select(_ => Pitch().Scene).ToList();
        foreach (var s in others) s.Tick(1 / 60f);
        Parallel.For(0, 8, _ => { var (s, _, _) = Pitch(); using (s) s.Tick(1 / 60f); });
        var after = Fly();
        foreach (var s in others) s.Dispose();

        Assert.Equal(alone.Ids, after.Ids);
        Assert.Equal(alone.At, after.At);
    }
}
