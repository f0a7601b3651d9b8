/*
 * Drives whole scenes through the physics world and checks contacts, triggers, raycasts, forces
 * and transforms from the outside. A test builds a scene with NewScene, fills it with Ground, Post
 * and Ball, advances it with Run or single ticks, and then reads positions or the ContactLog on an
 * object. Changes to bodies are made between ticks and take effect while the scene ticks. Expected
 * numbers follow from the sizes used here, chiefly the 0.16 ball radius and the 0.008 second fixed
 * step.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Keeps the enter callbacks its object receives, in order of arrival, so tests can count
    /// touches as well as inspect them.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<Collision> Contacts = new();
        public readonly List<Collider> Triggers = new();
        public override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
        public override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    }

    private static Scene NewScene()
    {
        var scene = new Scene();
        // Several expected values below are worked out from this step, so changing it changes the
        // velocities and distances they rely on.
        scene.Clock.FixedDeltaTime = 0.008f;
        return scene;
    }

    private static void Run(Scene scene, float seconds)
    {
        // A frame is 1/60 s, or a little over two fixed steps. The frame count is rounded up, so a
        // run lasts at least the time asked for.
        for (var t = 0f; t < seconds; t += 1 / 60f) scene.Tick(1 / 60f);
    }

    private static SceneObject Ground(Scene scene)
    {
        var g = scene.CreateObject("Ground");
        g.Tag = "Ground";
        g.AddComponent(new PlaneCollider { Size = new Vector2(200f, 200f) });
        return g;
    }

    /// <summary>
    /// Makes a sphere with a body, and a log on the same object so that it hears the contacts of
    /// that body.
    /// </summary>
    private static (SceneObject Obj, RigidBody Body, ContactLog Log) Ball(Scene scene, Vector3 at, float radius = 0.16f)
    {
        var b = scene.CreateObject("Ball");
        b.Tag = "Ball";
        b.Transform.Position = at;
        b.AddComponent(new SphereCollider { Radius = radius });
        var rb = b.AddComponent(new RigidBody { Mass = 0.45f });
        return (b, rb, b.AddComponent<ContactLog>());
    }

    private static SceneObject Post(Scene scene, Vector3 at, string tag, float radius = 0.1f)
    {
        var p = scene.CreateObject("Post");
        p.Tag = tag;
        p.Transform.Position = at;
        p.AddComponent(new CylinderCollider { Radius = radius, Height = 10f });
        return p;
    }

    [Fact]
    public void Overlapping_static_shapes_take_no_room_in_the_pair_table_which_starts_small()
    {
        using var scene = NewScene();
        Ground(scene);
        // a stand of boxes that overlap each other and the ground
        for (var i = 0; i < 40; i++)
        {
            var box = scene.CreateObject("Stand" + i);
            // Boxes are 1 wide but 0.5 apart, so neighbours overlap, and their undersides lie at y
            // = 0 on the ground. They span z from 7.5 to 8.5, well clear of the ball landing at z
            // = 0.
            box.Transform.Position = new Vector3(i * 0.5f - 10f, 0.5f, 8f);
            box.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        }
        var (ball, _, log) = Ball(scene, new Vector3(0f, 2f, 0f));
        Run(scene, 2f);

        var world = PhysicsWorld.Of(scene);
        Assert.True(world.PairTableStartedSmall);
        var (slots, pairs) = world.PairTable;
        Assert.Equal(JitterPairTable.Slots, slots);
        Assert.InRange(pairs, 1, 2); // the ball and the ground; nothing static with static
        Assert.Contains(log.Contacts, c => c.Tag == "Ground");
        // A ball at rest has its centre one radius, 0.16, above the ground.
        Assert.InRange(ball.Transform.Position.y, 0.15f, 0.17f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_that_begin_in_one_step_are_handed_out_in_the_order_their_objects_were_made(bool rightFirst)
    {
        using var scene = NewScene();
        SceneObject Block(string name, float x)
        {
            var block = scene.CreateObject(name);
            block.Tag = name;
            block.Transform.Position = new Vector3(x, -0.5f, 0f);
            block.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            return block;
        }
        // two blocks side by side; the ball lands on their seam, touching both in one step
        var made = rightFirst ? new[] { Block("Right", 0.5f), Block("Left", -0.5f) } : new[] { Block("Left", -0.5f), Block("Right", 0.5f) };
        // The block tops are at y = 0 and their shared edge is at x = 0, right under the ball.
        var (_, _, log) = Ball(scene, new Vector3(0f, 1f, 0f));
        Run(scene, 1.5f);

        // Creation order is the order in which the array elements were evaluated. Only the first
        // two contacts count, as later touches may follow.
        Assert.Equal(made.Select(b => b.Tag), log.Contacts.Select(c => c.Tag).Take(2));
    }

    [Fact]
    public void Two_hundred_balls_dropped_at_once_each_report_their_landing()
    {
        using var scene = NewScene();
        Ground(scene);
        var logs = new List<ContactLog>();
        // Lays out 20 columns by 10 rows using remainder and integer division: ball 45 is in
        // column 5 of row 2, at x = -2.5, z = -1.5. The spacing of 0.5 exceeds the 0.32 diameter,
        // so the balls do not touch each other.
        for (var i = 0; i < 200; i++)
            logs.Add(Ball(scene, new Vector3(i % 20 * 0.5f - 5f, 0.5f, i / 20 * 0.5f - 2.5f)).Log);
        Run(scene, 1f);

        Assert.All(logs, log => Assert.Contains(log.Contacts, c => c.Tag == "Ground"));
        Assert.All(logs, log => Assert.InRange(log.SceneObject.Transform.Position.y, 0.14f, 0.17f));
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_ground_and_reports_the_touch_once()
    {
        using var scene = NewScene();
        var ground = Ground(scene).AddComponent<ContactLog>();
        var (ball, _, log) = Ball(scene, new Vector3(0f, 3f, 0f));
        Run(scene, 3f);

        Assert.InRange(ball.Transform.Position.y, 0.15f, 0.17f);
        // A single entry after three seconds shows that lying on the ground is not reported again
        // in later steps.
        var c = Assert.Single(log.Contacts);
        Assert.Equal("Ground", c.Tag);
        Assert.InRange(c.Contacts[0].Point.y, -0.02f, 0.02f);
        Assert.Equal("Ball", Assert.Single(ground.Contacts).Tag);
    }

    [Fact]
    public void Every_bounce_is_a_new_touch()
    {
        using var scene = NewScene();
        var g = Ground(scene);
        g.GetComponent<PlaneCollider>()!.Bounciness = 0.8f;
        var (_, _, log) = Ball(scene, new Vector3(0f, 3f, 0f));
        log.SceneObject.GetComponent<SphereCollider>()!.Bounciness = 0.8f;
        Run(scene, 4f);
        // The count is a range because the exact number of bounces depends on the solver; a lone
        // entry would mean that leaving the ground did not end the touch.
        Assert.InRange(log.Contacts.Count, 3, 12);
    }

    [Fact]
    public void A_fast_ball_reports_a_thin_post_with_its_tag_and_a_point_on_its_surface()
    {
        using var scene = NewScene();
        var post = Post(scene, new Vector3(0f, 5f, 6f), "Obstacle").AddComponent<ContactLog>();
        var (_, rb, log) = Ball(scene, new Vector3(0f, 2f, 0f));
        rb.UseGravity = false;
        // At this speed the ball moves 30 * 0.008 = 0.24 per step, more than the 0.2 thickness of
        // the post.
        rb.Velocity = new Vector3(0f, 0f, 30f);
        Run(scene, 0.5f);

        var c = Assert.Single(log.Contacts);
        Assert.Equal("Obstacle", c.Tag);
        // The near side of the post is at z = 6 - 0.1 = 5.9.
        Assert.InRange(c.Contacts[0].Point.z, 5.85f, 5.95f);
        Assert.Same(log.SceneObject, Assert.Single(post.Contacts).Other);
    }

    [Fact]
    public void A_ball_that_passes_just_beside_a_post_reports_nothing()
    {
        using var scene = NewScene();
        // The centres pass 0.3 apart and the radii add up to 0.26, which leaves a gap of 0.04.
        // Contact detection with too wide a margin would report a touch here.
        Post(scene, new Vector3(0.3f, 5f, 6f), "Obstacle");
        var (ball, rb, log) = Ball(scene, new Vector3(0f, 2f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 30f);
        Run(scene, 0.5f);
        Assert.Empty(log.Contacts);
        Assert.True(ball.Transform.Position.z > 10f);
    }

    /// <summary>
    /// Force and impulse are divided by the 0.45 mass, while force and acceleration are multiplied
    /// by the 0.008 step. So 250 as a force gives about 4.44, and as an acceleration gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 250f, 250f * 0.008f / 0.45f)]
    [InlineData(ForceMode.Acceleration, 250f, 250f * 0.008f)]
    [InlineData(ForceMode.Impulse, 2f, 2f / 0.45f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void A_force_changes_the_velocity_by_its_mode_for_one_step(ForceMode mode, float amount, float expected)
    {
        using var scene = NewScene();
        var (_, rb, _) = Ball(scene, new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        scene.Tick(0.008f);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        scene.Tick(0.008f);
        Assert.Equal(expected, rb.Velocity.x, 3);
        // This tick spans about six fixed steps; an unchanged velocity shows that the push was
        // used up in one of them.
        scene.Tick(0.05f);
        Assert.Equal(expected, rb.Velocity.x, 3);
    }

    [Fact]
    public void A_collider_on_the_body_own_object_under_a_turned_parent_sits_exactly_on_the_body()
    {
        using var scene = NewScene();
        var parent = scene.CreateObject("Rig");
        parent.Transform.Position = new Vector3(3.7f, 0.3f, -24.57f);
        parent.Transform.Rotation = Quaternion.Euler(13f, 37f, 71f);
        var ball = scene.CreateObject("Ball");
        ball.Transform.SetParent(parent.Transform);
        ball.Transform.Position = new Vector3(-7.18f, 0.16f, -24.57f);
        var sphere = ball.AddComponent(new SphereCollider { Radius = 0.16f });
        var offCentre = ball.AddComponent(new SphereCollider { Radius = 0.1f, Center = new Vector3(0f, 0.5f, 0f) });
        ball.AddComponent(new RigidBody { Mass = 0.45f });
        scene.Tick(1 / 60f);

        // a round trip through the turned pose would leave an offset of about a millionth
        Assert.IsNotType<Jitter2.Collision.Shapes.TransformedShape>(sphere.Registration!.Shape);
        var shifted = Assert.IsType<Jitter2.Collision.Shapes.TransformedShape>(offCentre.Registration!.Shape);
        // The only offset left is the collider's own Center, in the frame of the body, with
        // nothing of the parent's turn in it.
        Assert.Equal(0.5f, shifted.Translation.Y);
    }

    [Fact]
    public void A_push_queued_before_the_body_is_put_away_is_not_taken_when_it_comes_back()
    {
        using var scene = NewScene();
        var (ball, rb, _) = Ball(scene, new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        scene.Tick(0.008f);
        // No tick runs between the push and the deactivation, so the force is still waiting when
        // the body is put away.
        rb.AddForce(new Vector3(250f, 0f, 0f), ForceMode.Force);
        ball.SetActive(false);
        ball.SetActive(true);
        scene.Tick(0.05f);
        // Gravity is off and nothing else pushes the ball, so even a small remainder of the force
        // would show against an exact zero.
        Assert.Equal(0f, rb.Velocity.x);
        Assert.Equal(0f, ball.Transform.Position.x);
    }

    [Fact]
    public void Trigger_entry_is_reported_once_per_entry_even_when_the_ball_crosses_it_within_one_step()
    {
        using var scene = NewScene();
        var volume = scene.CreateObject("Volume");
        volume.Tag = "illeagalEntryPoint";
        volume.Transform.Position = new Vector3(0f, 2f, 5f);
        // The ball moves 60 * 0.008 = 0.48 per step, while volume and ball together are only 0.05
        // + 0.32 = 0.37 deep. Checking for overlap at the end of each step could therefore miss
        // the crossing.
        volume.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 0.05f), IsTrigger = true });
        var volumeLog = volume.AddComponent<ContactLog>();
        var (ball, rb, log) = Ball(scene, new Vector3(0f, 2f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 60f);
        Run(scene, 0.3f);
        Assert.Equal("illeagalEntryPoint", Assert.Single(log.Triggers).Tag);
        // A trigger reports the other collider to both sides, so the volume must see the ball's
        // sphere.
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(volumeLog.Triggers));
        Assert.Empty(log.Contacts);

        rb.Velocity = Vector3.Zero;
        // By now the ball is far beyond the volume at z = 5, so the line back to the start leads
        // straight through it.
        ball.Transform.Position = new Vector3(0f, 2f, 0f); // a teleport is not a pass through the volume
        Run(scene, 0.1f);
        Assert.Single(log.Triggers);
        rb.Velocity = new Vector3(0f, 0f, 60f);
        Run(scene, 0.3f);
        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void Raycast_finds_the_nearest_solid_collider_within_the_distance_and_skips_triggers()
    {
        using var scene = NewScene();
        var near = Post(scene, new Vector3(0f, 5f, 10f), "Obstacle");
        Post(scene, new Vector3(0f, 5f, 20f), "Far");
        var trigger = scene.CreateObject("T");
        trigger.Transform.Position = new Vector3(0f, 1f, 5f);
        // Lies across the ray in front of both posts, so a cast that counted triggers would stop
        // at 4.5.
        trigger.AddComponent(new BoxCollider { Size = new Vector3(5f, 5f, 1f), IsTrigger = true });
        scene.Tick(1 / 60f);
        var world = PhysicsWorld.Of(scene);
        var ray = new Ray(new Vector3(0f, 1f, 0f), Vector3.Forward);

        Assert.True(world.Raycast(ray, 100f, out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(9.9f, hit.Distance, 3);
        Assert.Equal(9.9f, hit.Point.z, 3);
        // The surface is 9.9 away, just beyond this limit.
        Assert.False(world.Raycast(ray, 9.8f, out _));

        near.Transform.Position = new Vector3(0f, 5f, 3f); // static geometry follows its transform at once
        // No tick has run since the move. The near face is now at 3 - 0.1 = 2.9.
        Assert.True(world.Raycast(ray, 100f, out hit));
        Assert.Equal(2.9f, hit.Distance, 3);
    }

    [Fact]
    public void Moving_a_dynamic_body_teleports_it_and_a_kinematic_body_follows_its_transform()
    {
        using var scene = NewScene();
        Ground(scene);
        var (ball, rb, _) = Ball(scene, new Vector3(0f, 0.16f, 0f));
        Run(scene, 0.2f);
        // Clears what is left from settling, so that any drift after the move comes from the
        // teleport.
        rb.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(7f, 0.16f, -25f);
        Run(scene, 0.2f);
        Assert.Equal(7f, ball.Transform.Position.x, 2);
        Assert.Equal(-25f, ball.Transform.Position.z, 2);

        var pusher = scene.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(0f, 5f, 0f);
        pusher.AddComponent(new BoxCollider());
        var k = pusher.AddComponent(new RigidBody { IsKinematic = true });
        Run(scene, 0.5f);
        // Half a second without falling shows that gravity does not act on a kinematic body.
        Assert.Equal(5f, pusher.Transform.Position.y, 4);
        pusher.Transform.Position = new Vector3(1f, 6f, 0f);
        Run(scene, 0.1f);
        Assert.Equal(new Vector3(1f, 6f, 0f), k.Position);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_in_the_same_place()
    {
        Vector3 RunOnce()
        {
            using var scene = NewScene();
            Ground(scene);
            // At 0.3 sideways and 24 forward the ball is near x = 0.1 when it reaches z = 8, so it
            // should strike the post at x = 0.05. The run then covers a collision as well as free
            // flight.
            Post(scene, new Vector3(0.05f, 5f, 8f), "Obstacle");
            var (ball, rb, _) = Ball(scene, new Vector3(0f, 0.16f, 0f));
            rb.Velocity = new Vector3(0.3f, 6f, 24f);
            rb.AngularVelocity = new Vector3(3f, 1f, 0f);
            Run(scene, 2f);
            return ball.Transform.Position;
        }
        var a = RunOnce();
        var b = RunOnce();
        // Uses Equals because == on vectors accepts small differences, which would hide two runs
        // drifting apart.
        Assert.True(a.Equals(b), $"{a} != {b}");
    }
}
