/*
 * Checks the slow motion given to every fourth kick and the marker that shows where the ball's
 * flight meets the goal plane. Some tests call the slow-motion handlers or set its counter
 * directly, while others launch real swipes through KickScene and watch the clock's time scale
 * frame by frame. The last class plays eight kicks in a row to show that the slowed clock never
 * carries over into the time the ball lies at rest.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class SlowMotionAndTargetTests
{
    [Fact]
    public void Every_fourth_kick_gets_slow_motion()
    {
        using var k = new KickScene();
        var slow = k.Rig.SlowMotion;
        var seen = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            // Calling the handler directly advances the kick counter without a flight, so only the
            // counting is tested.
            slow.eventShootStart();
            seen.Add(slow._slowMotion);
        }
        Assert.Equal(new[] { false, false, false, true, false, false, false, true }, seen);
    }

    [Fact]
    public void A_slow_kick_runs_at_a_tenth_and_pause_then_resume_keeps_that_scale()
    {
        using var k = new KickScene();
        var slow = k.Rig.SlowMotion;
        slow._count = 3; // the next kick is the fourth
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.True(slow._slowMotion);
        k.Tick(2);
        Assert.Equal(0.1f, k.Scene.Clock.TimeScale, 5);
        slow.pause();
        Assert.Equal(0f, k.Scene.Clock.TimeScale);
        // Frames keep running during the pause to prove that the slow-motion update does not put
        // its own scale back over the zero.
        k.Tick(5);
        Assert.Equal(0f, k.Scene.Clock.TimeScale);
        slow.unPause();
        Assert.Equal(0.1f, k.Scene.Clock.TimeScale, 5);
        // the period ends after its length counted in real-time terms
        Assert.True(k.RunUntil(() => k.Scene.Clock.TimeScale == 1f, 10f));
        // Time is added a frame at a time, so the count can end slightly past the set length but
        // never below it.
        Assert.InRange(slow._slowMotionTimeCount, slow._slowMotionTime, slow._slowMotionTime + 0.1f);
    }

    /// <summary>
    /// NaN marks a height that is not checked. From about 25 units out at forward speed 24 the ball
    /// needs roughly 1.04 s, so a sideways speed of 40 would land near x = 42 and clamps to 5, and
    /// a lift of 30 would reach about 31 and clamps to 3. With no forward speed there is no
    /// crossing point to compute.
    /// </summary>
    [Theory]
    [InlineData(40f, 2f, 24f, 5f, float.NaN)]     // far to the right: x clamps to 5
    [InlineData(-40f, 2f, 24f, -5f, float.NaN)]
    [InlineData(0f, -6f, 24f, 0f, 0f)]            // would meet the plane below the ground
    [InlineData(0f, 30f, 24f, 0f, 3f)]            // or high above the goal
    [InlineData(0f, 0f, 0f, 0f, 0f)]              // at rest: the origin
    public void The_target_marker_follows_the_line_of_flight_within_its_box(float vx, float vy, float vz, float x, float y)
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        k.SwipeStraight();
        k.Shoot._isShooting = false; // no held speed: the velocity below stays as set
        k.Rig.BallBody.UseGravity = false;
        k.Rig.BallBody.Velocity = new Vector3(vx, vy, vz);
        k.Tick();
        var marker = k.Rig.BallTarget._ballTarget!.Position;
        Assert.Equal(x, marker.x, 3);
        if (!float.IsNaN(y)) Assert.Equal(y, marker.y, 3);
        if (vz != 0f) Assert.Equal(0f, marker.z, 3);
        else Assert.Equal(Vector3.Zero, marker);
        Assert.True(Vector3.Distance(k.Rig.BallTarget._ballTargetPrevious!.Position, k.Rig.BallTarget._previousPos) < 1e-5f);
    }

    [Fact]
    public void The_marker_stops_tracking_when_the_kick_is_decided()
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.True(k.Rig.BallTarget._isShoot);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));
        Assert.False(k.Rig.BallTarget._isShoot);
    }
}

public class SlowMotionAtRestTests
{
    [Fact]
    public void Slow_motion_runs_only_while_its_kick_is_in_flight_and_shows_while_it_runs()
    {
        using var k = new KickScene();
        var slow = k.Rig.SlowMotion;
        var indicator = k.Scene.CreateObject("SlowMotionIndicator");
        // The test supplies its own indicator object, so its active state can be compared with the
        // time scale.
        slow._indicator = indicator;
        var slowedKicks = new List<int>();
        for (var kick = 1; kick <= 8; kick++)
        {
            // No Place call comes first: each kick starts from the spot where the previous one was
            // put back.
            k.SwipeStraight();
            Assert.True(k.Shoot._isShoot, $"kick {kick} launched");
            var slowed = false;
            var completes = k.ShotCompletes;
            // The condition doubles as a per-frame check: its assertions run on every poll, and it
            // only returns true once the ball has been placed again.
            Assert.True(k.RunUntil(() =>
            {
                var scale = k.Scene.Clock.TimeScale;
                slowed |= scale < 1f;
                Assert.Equal(scale < 1f, indicator.ActiveSelf);
                Assert.Equal(scale < 1f, slow.IsRunning);
                // The 0.1 s of grace is game time, which at a tenth of full speed spans about a
                // second of frames.
                if (k.Finishes.Count > 0 && k.Finishes[^1].Time < k.Scene.Clock.Time - 0.1f)
                    Assert.Equal(1f, scale); // decided a while ago: no kick in flight
                return k.ShotCompletes > completes;
            }, 30f), $"kick {kick} was placed again");
            if (slowed) slowedKicks.Add(kick);
            // Without this, the previous kick's old finish would demand full speed during the next
            // flight and fail the slowed ones.
            k.Finishes.Clear();

            // the ball rests on its new spot: the clock runs at full speed
            for (var i = 0; i < 120; i++)
            {
                k.Tick();
                Assert.Equal(1f, k.Scene.Clock.TimeScale);
                Assert.False(indicator.ActiveSelf);
            }
        }
        Assert.Equal(new[] { 4, 8 }, slowedKicks);
    }
}
