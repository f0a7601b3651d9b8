/*
 * Checks how a launched ball is judged: goal or miss, in which area, after what delay, and with
 * which log line and visual effects. Launch arms the judge with a straight swipe, after which a
 * test bends the flight by changing velocity or position, or by putting a block or trigger in the
 * way. The scene then runs until a finish is recorded. Misses come in two kinds, silent ones
 * decided before the line and ones logged as "Goal Missed!!", so several tests check the log as
 * well as the result.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Kick;

public class GoalJudgementTests
{
    private static void Launch(KickScene k, float x = 0f, float z = -25f)
    {
        k.Place(x, z);
        k.SwipeStraight();
        // If the swipe failed to launch, the test stops here and not later with a puzzling lack of
        // finishes.
        Assert.True(k.Rig.GoalDetermine._goalCheck);
    }

    private static SceneObject Block(KickScene k, string tag, Vector3 at, Vector3 size)
    {
        var o = k.Scene.CreateObject("Block");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    [Fact]
    public void A_ball_held_up_short_of_the_line_is_one_silent_miss()
    {
        using var k = new KickScene();
        // A solid board between the spot at z -25 and the line at z 0, large enough to stop a
        // straight kick.
        Block(k, "Advert", new Vector3(0f, 3f, -12f), new Vector3(8f, 6f, 1f));
        Launch(k);
        k.Run(5f);
        Assert.Single(k.Finishes);
        Assert.Equal((false, Area.None), (k.Finishes[0].IsGoal, k.Finishes[0].Area));
        Assert.Equal(1, k.Misses);
        Assert.DoesNotContain("Goal Missed!!", k.Logs.Lines);
    }

    [Fact]
    public void A_fast_ball_drifting_wide_before_the_line_is_a_silent_miss_and_one_five_units_out_is_not()
    {
        using var k = new KickScene();
        Launch(k, 0f, -50f);
        // Added to the launch velocity, so the ball keeps its forward speed and leaves the pitch
        // sideways before it reaches the line.
        k.Rig.BallBody.Velocity += new Vector3(30f, 0f, 0f);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));
        Assert.True(k.Rig.Ball.Transform.Position.z < 0f, "decided before the line");
        Assert.InRange(k.Rig.Ball.Transform.Position.x, 20f, 50f);
        Assert.DoesNotContain("Goal Missed!!", k.Logs.Lines);

        using var near = new KickScene();
        Launch(near, 0f, -50f);
        var judge = near.Rig.GoalDetermine;
        // Holds the ball at x 5 in each frame until the last unit before the line. _count3 must
        // stay at 0 throughout, which shows that 5 units out does not even begin to count as wide.
        while (near.Rig.Ball.Transform.Position.z < -1f && near.Finishes.Count == 0)
        {
            near.Rig.Ball.Transform.Position = near.Rig.Ball.Transform.Position with { x = 5f };
            near.Tick();
            Assert.Equal(0f, judge._count3);
        }
        Assert.Empty(near.Finishes);
    }

    [Fact]
    public void A_ball_beyond_the_line_outside_the_window_is_a_logged_miss_after_more_than_a_second()
    {
        using var k = new KickScene();
        Launch(k);
        k.Rig.BallBody.Velocity += new Vector3(6f, 0f, 0f); // crosses the line between the posts and the outer posts
        float? crossed = null;
        Assert.True(k.RunUntil(() =>
        {
            // Keeps only the first crossing, as the delay checked below runs from that moment.
            if (crossed is null && k.Rig.Ball.Transform.Position.z >= 0f) crossed = k.Scene.Clock.Time;
            return k.Finishes.Count > 0;
        }, 5f));
        Assert.NotNull(crossed);
        Assert.False(k.Finishes[0].IsGoal);
        // The judge waits a little over a second beyond the line before it gives up; the upper
        // bound leaves a tenth for frame steps.
        Assert.InRange(k.Finishes[0].Time - crossed!.Value, 1f, 1.1f);
        Assert.Contains("Goal Missed!!", k.Logs.Lines);
        Assert.Equal(0, k.Goals);
    }

    [Theory]
    [InlineData(3.2f, 2f, false)]   // on a post's x: outside
    [InlineData(-3.2f, 2f, false)]
    [InlineData(0f, 0.5f, true)]    // at the height of the lower point: inside
    [InlineData(0f, 0f, false)]     // on the ground: outside
    [InlineData(0f, 8f, false)]     // at the top: outside
    public void Window_boundaries(float x, float y, bool goal)
    {
        using var k = new KickScene();
        // Switched off so that the window's own limits alone decide the result.
        foreach (var name in new[] { "IllegalLeft", "IllegalRight", "IllegalOver" }) k.Scene.Find(name)!.SetActive(false);
        Launch(k);
        // The launch was needed only to arm the judge. From here the ball is taken out of play and
        // held still just beyond the line, so the result depends on x and y alone.
        k.Shoot._isShooting = false;
        k.Rig.BallBody.UseGravity = false;
        k.Rig.BallBody.Velocity = Vector3.Zero;
        k.Rig.Ball.GetComponent<SphereCollider>()!.Enabled = false; // nothing may push it off the exact spot
        k.Rig.Ball.Transform.Position = new Vector3(x, y, 1f);
        // Has to exceed the delay of more than a second after which a ball outside the window is
        // called a miss.
        k.Run(1.5f);
        var f = Assert.Single(k.Finishes);
        Assert.Equal(goal, f.IsGoal);
        Assert.Equal(goal ? 1 : 0, k.Goals);
        Assert.Equal(!goal, k.Logs.Lines.Contains("Goal Missed!!"));
    }

    [Fact]
    public void After_an_illegal_entry_the_window_scores_nothing_and_the_kick_ends_as_a_logged_miss()
    {
        using var k = new KickScene();
        var volume = k.Scene.CreateObject("Forbidden");
        volume.Tag = "illeagalEntryPoint";
        volume.Transform.Position = new Vector3(0f, 3f, -10f);
        // A trigger, so the ball flies through unhindered. It covers x -2 to 2 and y -1 to 7,
        // which a straight kick cannot avoid.
        volume.AddComponent(new BoxCollider { Size = new Vector3(4f, 8f, 0.5f), IsTrigger = true });
        Launch(k);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 4f));
        Assert.True(k.Rig.GoalDetermine.isIlleagalEntry);
        Assert.False(k.Finishes[0].IsGoal);
        Assert.Contains("Illeagal Entry", k.Logs.Lines);
        Assert.Contains("Goal Missed!!", k.Logs.Lines);
        Assert.Equal(0, k.Goals);
        // the next launch clears the flag
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.False(k.Rig.GoalDetermine.isIlleagalEntry);
    }

    [Theory]
    [InlineData(2.8f, Area.Right)]       // just inside the right post: its highlight area
    [InlineData(3.0f, Area.CornerLeft)]  // grazes the right post on the way in
    public void A_ball_near_a_post_scores_in_its_area_and_a_post_touch_on_the_way_in_is_a_corner_goal_at_the_contact(float sideways, Area area)
    {
        using var k = new KickScene();
        Launch(k);
        // A difference of 0.2 in sideways speed separates a clean goal from one that touches the
        // post.
        k.Rig.BallBody.Velocity += new Vector3(sideways, 0f, 0f);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));
        Assert.Equal((true, area), (k.Finishes[0].IsGoal, k.Finishes[0].Area));
        var judge = k.Rig.GoalDetermine;
        var marker = judge._goalMarker!;
        Assert.True(marker.ActiveSelf);
        // Expected for both rows, whereas the straight goal in the last test keeps the normal
        // centre texture.
        Assert.Same(judge._centerCritical, judge._matCenter!.MainTexture);
        if (area == Area.CornerLeft)
        {
            var at = marker.Transform.Position;
            // The marker sits on the side of the post that faces the goal, which is one post
            // radius nearer the centre than PostX.
            Assert.Equal(KickRig.PostX - KickRig.PostRadius, at.x, 1);
            Assert.InRange(at.z, -0.1f, 0.1f);
            Assert.Equal(judge._contactPointWithPole, at);
        }
        // The marker is shown for a limited time and must be gone after 1.1 seconds.
        k.Run(1.1f);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_ball_judged_a_miss_that_then_enters_the_window_scores_nothing()
    {
        using var k = new KickScene();
        var block = Block(k, "Advert", new Vector3(0f, 3f, -12f), new Vector3(8f, 6f, 1f));
        Launch(k);
        // stopped by the board, the ball is judged a miss just over three seconds after the kick
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 4f));
        block.SetActive(false);
        // Sent on from where the board stopped it, with enough lift to enter the window, so a
        // judge that was still active would score it.
        k.Rig.BallBody.Velocity = new Vector3(0f, 4f, 24f); // on into the goal
        var passed = k.RunUntil(() => k.Rig.Ball.Transform.Position.z > 0.5f, 3f);
        Assert.True(passed);
        // Leaves time for a late goal or a second finish to be reported before the counts are
        // checked.
        k.Run(1f);
        Assert.Single(k.Finishes);
        Assert.Equal(0, k.Goals);
    }

    [Fact]
    public void A_goal_flashes_the_highlight_areas_and_then_hides_them()
    {
        using var k = new KickScene();
        Launch(k);
        Assert.True(k.RunUntil(() => k.Goals > 0, 3f));
        var judge = k.Rig.GoalDetermine;
        Assert.True(judge._effectLeft!.Enabled && judge._effectRight!.Enabled && judge._effectCornerLeft!.Enabled && judge._effectCornerRight!.Enabled);
        // The top area stays disabled while the four side areas flash.
        Assert.False(judge._effectTop!.Enabled);
        Assert.Same(judge._centerNormal, judge._matCenter!.MainTexture);
        k.Run(2.1f);
        Assert.False(judge._effectLeft.Enabled || judge._effectRight.Enabled || judge._effectCornerLeft.Enabled);
        // The top effect was not enabled during the flash, so its material's tint is checked
        // instead: the alpha must have faded to 0.
        Assert.Equal(0f, judge._effectTop.Material.GetColor("_TintColor").a, 3);
    }
}
