/*
 * Kicks a ball into tagged walls, or sends it straight at a goal post, and checks what the contact
 * does to its speed, to the kick's state and to the miss and post counts. Where the speed matters,
 * KickInto launches the ball and returns a probe attached to it, and the test runs the scene until
 * the probe has seen the awaited tag.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Kick;

public class ContactTests
{
    /// <summary>
    /// Reads the velocity inside the collision callback, so gravity and later contacts cannot alter
    /// the value the tests look at.
    /// </summary>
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
        // Zeroed on the ball as well as on the wall, so that rubbing does not change the vertical
        // speed compared before and after the contact.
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
            // Overwritten on each check until the tag is seen, which leaves the last vertical
            // speed before the contact.
            if (probe.Seen.All(s => s.Tag != tag)) upBefore = k.Rig.BallBody.Velocity.y;
            return probe.Seen.Any(s => s.Tag == tag);
        }, 2f));
        var (_, after) = probe.Seen.First(s => s.Tag == tag);
        // the wall is frictionless: only the forward part is taken by the contact itself
        Assert.Equal(upBefore * keptShare, after.y, 0);
        // The check above only compares rounded whole units. This one bounds the ratio to 20
        // percent either way, so the net's third must fall between about 0.27 and 0.4.
        Assert.InRange(after.y / upBefore, keptShare * 0.8f, keptShare * 1.2f);
        Assert.Equal(!ends, k.Shoot._isShooting);
        // At the moment of contact the kick may have ended, but no result has been reported yet.
        Assert.Equal(0, k.Misses);
        Assert.Empty(k.Finishes);
    }

    [Fact]
    public void The_first_obstacle_contact_reports_the_miss_and_a_second_only_sounds_the_post()
    {
        using var k = new KickScene();
        // One wall stands ahead of the spot at z -25 and one behind it, both bouncy, so the ball
        // returns from the first into the second.
        Wall(k, "Obstacle", -19f, bounciness: 0.9f);
        Wall(k, "Obstacle", -28.5f, bounciness: 0.9f);
        KickInto(k);
        Assert.True(k.RunUntil(() => k.PostHits >= 2, 3f));
        Assert.Equal(2, k.PostHits);
        Assert.Equal(1, k.Misses);
        Assert.Equal((false, Area.None), (Assert.Single(k.Finishes).IsGoal, k.Finishes[0].Area));
        Assert.False(k.Shoot._isShooting);
    }

    [Theory]
    [InlineData(9.6f)]   // head-on: back into the field, where the judge would call it short
    [InlineData(9.8f)]   // glancing: on beyond the line outside the window
    [InlineData(-9.45f)]
    public void An_outer_post_hit_is_one_miss_and_the_ladder_steps_down_once(float x)
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never";
        var ladder = DifficultyController.Instance!;
        // Starting at 5 tells one step down (4) from two (3).
        ladder.difficultyIndex = 5;
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
        // Moved to 3 units before the line and sent straight ahead, so x alone decides how the
        // post is struck.
        k.Rig.Ball.Transform.Position = new Vector3(x, 2f, -3f);
        k.Rig.BallBody.Velocity = new Vector3(0f, 0f, 24f);
        var completes = k.ShotCompletes;
        Assert.True(k.RunUntil(() => k.ShotCompletes > completes, 6f), "the next spot was placed");
        // Runs on after the next placement so that a late second miss would still be counted.
        k.Run(2f);
        Assert.True(k.PostHits >= 1);
        Assert.Equal(1, k.Misses);
        Assert.Single(k.Finishes);
        Assert.Equal(4, ladder.difficultyIndex);
    }

    [Fact]
    public void The_stands_stop_the_ball_dead()
    {
        using var k = new KickScene();
        Wall(k, "Stadium", -19f, bounciness: 0.9f);
        var probe = KickInto(k);
        Assert.True(k.RunUntil(() => probe.Seen.Any(s => s.Tag == "Stadium"), 2f));
        // The wall has a bounciness of 0.9, so an exact zero cannot come from the bounce itself.
        Assert.Equal(Vector3.Zero, probe.Seen.First(s => s.Tag == "Stadium").Velocity);
        Assert.Contains("Setting Velocity to 0", k.Logs.Lines);
        Assert.True(k.Shoot._isShooting); // the stands do not end the kick
    }
}
