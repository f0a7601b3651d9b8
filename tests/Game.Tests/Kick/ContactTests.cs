using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Kick;

public class ContactTests
{
    private sealed class VelocityAtContact : Component
    {
        public readonly List<(string Tag, Vector3 Velocity)> Seen = new();
        public override void OnCollisionEnter(Collision collision) =>
            Seen.Add((collision.Tag, GetComponent<RigidBody>()!.Velocity));
    }

    private static SceneObject Wall(KickScene k, string tag, float z, float bounciness = 0f)
    {
        var o = k.Scene.CreateObject("Wall " + tag);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0f, 2f, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 0.4f), Friction = 0f, Bounciness = bounciness });
        return o;
    }

    private static VelocityAtContact KickInto(KickScene k)
    {
        k.Rig.Ball.GetComponent<SphereCollider>()!.Friction = 0f;
        var probe = k.Rig.Ball.AddComponent<VelocityAtContact>();
        k.Place(0f, -25f);
        k.SwipeStraight(300f, 3);
        Assert.True(k.Shoot._isShoot);
        return probe;
    }

    [Theory]
    [InlineData("Net", true, 1f / 3f)]
    [InlineData("Player", true, 1f)]
    [InlineData("Wall", true, 1f)]
    [InlineData("Advert", false, 1f)]
    public void A_tagged_contact_ends_the_kick_and_a_net_takes_two_thirds_of_the_speed(string tag, bool ends, float keptShare)
    {
        using var k = new KickScene();
        Wall(k, tag, -19f);
        var probe = KickInto(k);
        var upBefore = 0f;
        Assert.True(k.RunUntil(() =>
        {
            if (probe.Seen.All(s => s.Tag != tag)) upBefore = k.Rig.BallBody.Velocity.y;
            return probe.Seen.Any(s => s.Tag == tag);
        }, 2f));
        var (_, after) = probe.Seen.First(s => s.Tag == tag);
        // the wall is frictionless: only the forward part is taken by the contact itself
        Assert.Equal(upBefore * keptShare, after.y, 0);
        Assert.InRange(after.y / upBefore, keptShare * 0.8f, keptShare * 1.2f);
        Assert.Equal(!ends, k.Shoot._isShooting);
        Assert.Equal(0, k.Misses);
        Assert.Empty(k.Finishes);
    }

    [Fact]
    public void Each_obstacle_contact_reports_a_finished_kick_a_post_hit_and_a_miss()
    {
        using var k = new KickScene();
        Wall(k, "Obstacle", -19f, bounciness: 0.9f);
        Wall(k, "Obstacle", -28.5f, bounciness: 0.9f);
        KickInto(k);
        Assert.True(k.RunUntil(() => k.PostHits >= 2, 3f));
        Assert.Equal(2, k.PostHits);
        Assert.Equal(2, k.Misses);
        Assert.Equal(2, k.Finishes.Count(f => f is { IsGoal: false, Area: Area.None }));
        Assert.False(k.Shoot._isShooting);
    }

    [Fact]
    public void The_stands_stop_the_ball_dead()
    {
        using var k = new KickScene();
        Wall(k, "Stadium", -19f, bounciness: 0.9f);
        var probe = KickInto(k);
        Assert.True(k.RunUntil(() => probe.Seen.Any(s => s.Tag == "Stadium"), 2f));
        Assert.Equal(Vector3.Zero, probe.Seen.First(s => s.Tag == "Stadium").Velocity);
        Assert.Contains("Setting Velocity to 0", k.Logs.Lines);
        Assert.True(k.Shoot._isShooting); // the stands do not end the kick
    }
}
