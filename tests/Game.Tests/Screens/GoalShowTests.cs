/*
 * Plays kicks in a KickScene and checks what the stadium then shows: the goal glow against the
 * posts, the ball inside the window, and the paper burst. ScoreOne supplies a real goal where a
 * test needs the kick itself; the last test raises the static finish event directly, because only
 * the reaction matters there. Tests about paper build the StadiumDressing on the scene and tick
 * once before anything is scored, so the confetti exists when the result arrives.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Tests.Kick;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>What the stadium shows of a kick: the posts lit where they stand, the paper through them, the ball in frame.</summary>
public sealed class GoalShowTests
{
    /// <summary>
    /// Returns true only if a finish is recorded before the limit of 4 and the first one is a goal,
    /// so a kick that never finishes and a kick that misses both give false.
    /// </summary>
    private static bool ScoreOne(KickScene k)
    {
        k.Place(0f, -22f);
        k.SwipeStraight();
        return k.RunUntil(() => k.Finishes.Count > 0, 4f) && k.Finishes[0].IsGoal;
    }

    [Fact]
    public void The_goal_flash_lights_the_posts_themselves_up_their_length_and_round_their_tops()
    {
        using var k = new KickScene();
        Assert.True(ScoreOne(k), "a straight kick from in front did not score");
        var judge = k.Rig.GoalDetermine;
        var lit = new[] { judge._effectLeft!, judge._effectRight!, judge._effectCornerLeft!, judge._effectCornerRight! };
        Assert.All(lit, r => Assert.True(r.Enabled, $"{r.Name} is not lit"));

        foreach (var (effect, post) in new[] { (judge._effectLeft!, k.Rig.LeftPost), (judge._effectRight!, k.Rig.RightPost), (judge._effectCornerLeft!, k.Rig.LeftPost), (judge._effectCornerRight!, k.Rig.RightPost) })
        {
            // Each corner glow is paired with the same post as the upright glow on its side, so
            // all four must share their post's x to within 0.01.
            var b = effect.Bounds;
            var x = post.Transform.Position.x;
            Assert.True(MathF.Abs(b.Center.x - x) < 0.01f, $"{effect.Name} is centred at x {b.Center.x}, its post stands at {x}");
            Assert.True(b.Min.x < x - KickRig.PostRadius && b.Max.x > x + KickRig.PostRadius, $"{effect.Name} is narrower than its post");
            // Kicks start at negative z, so the glow's far side must not pass the post's near
            // face. The extra 1e-3 lets the two surfaces touch.
            Assert.True(b.Max.z < post.Transform.Position.z - KickRig.PostRadius + 1e-3f, $"{effect.Name} is behind its post");
            // on screen too: the post's foot and top project inside the glow's sides
            var left = k.Screen(new Vector3(b.Min.x, b.Center.y, b.Center.z)).x;
            // The glow's sides are projected at the glow's depth and the post at its own depth, so
            // a glow that lines up in the world but slips sideways in perspective still fails.
            var right = k.Screen(new Vector3(b.Max.x, b.Center.y, b.Center.z)).x;
            var postOnScreen = k.Screen(new Vector3(x, b.Center.y, post.Transform.Position.z)).x;
            Assert.InRange(postOnScreen, left, right);
        }
        Assert.True(judge._effectLeft!.Bounds.Min.y <= 0.01f && judge._effectLeft.Bounds.Max.y >= KickRig.PostHeight - 0.01f, "the glow does not run the post's length");
        var corner = judge._effectCornerLeft!.Bounds;
        Assert.InRange(KickRig.PostHeight, corner.Min.y, corner.Max.y);
    }

    [Theory]
    [InlineData(0f, -20f)]
    [InlineData(0f, -50f)]
    [InlineData(-10f, -30f)]
    [InlineData(30f, -50f)]
    public void At_the_default_window_size_the_ball_on_its_spot_sits_clear_of_every_edge(float x, float z)
    {
        using var k = new KickScene(540, 960);
        k.Place(x, z);
        var cam = k.Rig.MainCamera.Transform;
        var centre = k.Rig.Ball.Transform.Position;
        var r = KickRig.BallRadius;
        // The camera's own up and right axes, scaled by the radius, give the ball's top, foot and
        // sides as the camera sees them, whatever its tilt.
        foreach (var offset in new[] { cam.Up * r, cam.Up * -r, cam.Right * r, cam.Right * -r })
        {
            var p = k.Screen(centre + offset);
            Assert.InRange(p.x, 24f, 540f - 24f);
            // screen pixels from the bottom: the ball's foot keeps a margin over the window's edge
            Assert.InRange(p.y, 24f, 960f - 24f);
        }
    }

    [Fact]
    public void A_goal_sends_the_paper_through_the_window_and_it_is_all_gone_after_its_lifetime()
    {
        using var k = new KickScene();
        var dressing = StadiumDressing.Build(k.Scene, k.Rig);
        k.Tick();
        var confetti = dressing.Confetti;
        Assert.All(confetti.pieces, p => Assert.False(p.Enabled));
        Assert.True(ScoreOne(k));
        Assert.True(confetti.IsBursting);
        Assert.All(confetti.pieces, p =>
        {
            Assert.True(p.Enabled);
            Assert.InRange(p.Transform.Position.x, -KickRig.PostX - 0.5f, KickRig.PostX + 0.5f);
        });
        var before = confetti.pieces.Select(p => p.Transform.Position).ToList();
        k.Run(0.5f);
        // Zip pairs each piece with its own earlier position by index, so one piece that stalls or
        // falls back in z is enough to fail.
        Assert.All(confetti.pieces.Zip(before), pair => Assert.True(pair.First.Transform.Position.z > pair.Second.z, "a piece does not fly on beyond the line"));
        Assert.True(confetti.pieces.Select(p => p.SharedMaterial).Distinct().Count() >= 3, "the paper is not in the club's colours");

        // Half a second of the burst has already run, so a further full Lifetime surely passes its
        // end.
        k.Run(GoalConfetti.Lifetime);
        Assert.False(confetti.IsBursting);
        Assert.All(confetti.pieces, p => Assert.False(p.Enabled));
    }

    [Fact]
    public void A_miss_sends_no_paper_and_a_burst_draws_nothing_from_the_games_random_sequence()
    {
        using var k = new KickScene();
        var dressing = StadiumDressing.Build(k.Scene, k.Rig);
        k.Tick();
        GoalDetermine.EventFinishShoot.Raise(false, Area.None);
        Assert.False(dressing.Confetti.IsBursting);

        // Seeding with 11 twice makes the sequence start over. If the burst or the ten ticks drew
        // even one number, the last read would give the second value of the sequence instead of
        // the first.
        GameRandom.InitState(11);
        var expected = GameRandom.Value;
        GameRandom.InitState(11);
        GoalDetermine.EventFinishShoot.Raise(true, Area.Normal);
        k.Tick(10);
        Assert.True(dressing.Confetti.IsBursting);
        Assert.Equal(expected, GameRandom.Value);
    }
}
