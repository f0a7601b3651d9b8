/*
 * Plays whole kicks, from the swipe to the decision and on to the next placement, and checks
 * score, timing and wind drift. Each test builds its own scene, places the ball, swipes, and then
 * runs the scene until a finish is recorded or a position is reached. The next placement is
 * recognised by ShotCompletes rising above the value read once the kick was decided.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class EndToEndTests
{
    [Fact]
    public void A_straight_moderate_swipe_from_the_default_spot_in_calm_wind_scores_and_the_next_spot_follows()
    {
        using var k = new KickScene();
        k.Manager.StartGame.Raise();
        k.Place(0f, -25f);
        var spot = k.Rig.Ball.Transform.Position;
        Assert.Equal(0f, k.Manager.wind);

        k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));

        Assert.Equal((true, Area.Normal), (k.Finishes[0].IsGoal, k.Finishes[0].Area));
        Assert.Equal(6, k.Manager.KickScore);
        var decidedAt = k.Finishes[0].Time;
        // Read after the decision, so the next increase can only be the placement that follows
        // this kick.
        var completes = k.ShotCompletes;

        Assert.True(k.RunUntil(() => k.ShotCompletes > completes, 3f));
        // The wait is 1.5 seconds on the scene clock; two frames of slack cover the fact that time
        // advances in whole frames.
        Assert.InRange(k.Scene.Clock.Time - decidedAt, 1.5f, 1.5f + 2 * KickScene.Frame);
        Assert.NotEqual(spot, k.Rig.Ball.Transform.Position);
        Assert.Equal(0.16f, k.Rig.Ball.Transform.Position.y, 3);
        Assert.False(k.Shoot._isShoot);
    }
}

public class EndToEndMissAndTimingTests
{
    [Fact]
    public void A_swipe_aimed_far_wide_is_a_miss_for_the_game_manager()
    {
        using var k = new KickScene();
        k.Manager.StartGame.Raise();
        k.Place(0f, -25f);
        // the pointer well right of the ball: the ray meets the ground far to the right
        k.SwipeTowards(new Vector3(3f, 0f, -22f), 260f, 6);
        Assert.True(k.Shoot._isShoot);
        // Confirms that the swipe really sent the ball sideways, so the miss below is due to the
        // aim and not to a weak kick.
        Assert.True(k.Rig.BallBody.Velocity.x > 10f);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 4f));
        Assert.False(k.Finishes[0].IsGoal);
        Assert.Equal(0, k.Manager.KickScore);
        Assert.Equal(1, k.Misses);
        Assert.Equal(0, k.Manager.CurrentStreak);
    }

    /// <summary>
    /// Plays the same kick with and without slow motion and compares the two parts of each. A ratio
    /// is used for the flight because its length depends on the physics, while the wait is a fixed
    /// time and is checked in seconds.
    /// </summary>
    [Fact]
    public void Under_slow_motion_the_flight_takes_ten_times_as_long_in_real_time_and_the_re_placement_does_not()
    {
        (float Flight, float Replacement) RealTimes(bool slow)
        {
            using var k = new KickScene();
            if (slow)
            {
                k.Rig.SlowMotion._slowMotionAfterCount = 0; // every kick
                k.Rig.SlowMotion._slowMotionTime = 1000f;
            }
            k.Place(0f, -25f);
            k.SwipeStraight();
            // Measured in real time because slow motion slows the scene clock as well; on that
            // clock both flights would take about equally long.
            var launched = k.RealTime;
            Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 60f));
            var decided = k.RealTime;
            var completes = k.ShotCompletes;
            Assert.True(k.RunUntil(() => k.ShotCompletes > completes, 60f));
            return (decided - launched, k.RealTime - decided);
        }
        var normal = RealTimes(false);
        var slowed = RealTimes(true);
        Assert.InRange(slowed.Flight / normal.Flight, 9f, 11f);
        Assert.InRange(normal.Replacement, 1.49f, 1.55f);
        // the kick is decided: the clock is back at full speed for the wait before the next spot
        Assert.InRange(slowed.Replacement, 1.49f, 1.6f);
    }
}

public class WindTests
{
    /// <summary>
    /// Returns the ball's x when it reaches z 0, or earlier if the kick is decided first. The ball
    /// starts at x 0, so for a straight swipe this is the sideways drift.
    /// </summary>
    private static float DriftAtTheLine(KickScene k, float wind, Vector3? aim = null)
    {
        k.Manager.wind = wind;
        k.Manager.WindInterval = 0.15f;
        k.Place(0f, -25f);
        if (aim is { } a) k.SwipeTowards(a);
        else k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
        Assert.True(k.RunUntil(() => k.Rig.Ball.Transform.Position.z >= 0f || k.Finishes.Count > 0, 3f));
        return k.Rig.Ball.Transform.Position.x;
    }

    [Fact]
    public void The_strongest_wind_drifts_a_straight_kick_visibly_and_a_kick_aimed_against_it_scores()
    {
        // The control case: without wind the ball stays on the centre line, so the drift measured
        // next comes from the wind.
        using (var calm = new KickScene()) Assert.Equal(0f, DriftAtTheLine(calm, 0f), 2);

        float drift;
        using (var windy = new KickScene())
        {
            drift = DriftAtTheLine(windy, 250f);
            Assert.InRange(drift, 1f, 3f); // plainly off the centre line, still inside a post 3.2 out
        }

        // The aim point is 5 units ahead of the spot and the line is 25, so a fifth of the drift
        // there grows to the full drift at the line. A drift of 2 gives an aim of x -0.4 at z -20,
        // which leads to x -2 at the goal.
        using var aimed = new KickScene();
        // aim as far to the left of the goal as the wind carries the ball to the right
        var x = DriftAtTheLine(aimed, 250f, new Vector3(-drift * 0.2f, 0f, -20f));
        Assert.InRange(x, -2f, 2f);
        Assert.True(aimed.RunUntil(() => aimed.Finishes.Count > 0, 2f));
        Assert.True(aimed.Finishes[0].IsGoal);
    }

    [Fact]
    public void A_kick_that_stays_low_gets_no_push()
    {
        using var k = new KickScene();
        k.Manager.wind = 250f;
        k.Place(0f, -25f);
        k.SwipeStraight();
        // Replaces only the upward speed after the launch and keeps the forward speed, so the ball
        // travels normally but low while the wind is set to the same 250 that drifts a normal
        // kick.
        k.Rig.BallBody.Velocity = k.Rig.BallBody.Velocity with { y = 2f }; // never reaches 1.5
        Assert.True(k.RunUntil(() => k.Rig.Ball.Transform.Position.z >= -5f, 3f));
        Assert.Equal(0f, k.Rig.Ball.Transform.Position.x, 2);
    }
}
