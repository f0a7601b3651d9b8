/*
 * Simulates finger swipes in a kick scene and checks which ones launch the ball, and with what
 * velocity and spin. Each test builds its own KickScene, places the ball, swipes, and then reads
 * the state held by Shoot, the goal check and the ball's body. CaptureLaunch reads the launch
 * figures from inside the EventShoot callback, so they belong to the moment of the kick and not to
 * a later frame. EventShoot is static and outlives a scene, so handlers added to it are removed in
 * a finally block.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class SwipeTests
{
    /// <summary>
    /// The first four cases vary the finger's path; the last two keep the swipe long enough and
    /// move the camera, so only what the ray meets can decide.
    /// </summary>
    public enum Case { Downwards, SidewaysOnly, ShortOfMinimum, JustPastMinimum, RayIntoTheSky, RayOnTheBall }

    [Theory]
    [InlineData(Case.Downwards, 1920, false)]
    [InlineData(Case.SidewaysOnly, 1920, false)]
    [InlineData(Case.ShortOfMinimum, 1920, false)]
    [InlineData(Case.ShortOfMinimum, 960, false)]
    [InlineData(Case.JustPastMinimum, 1920, true)]
    [InlineData(Case.JustPastMinimum, 960, true)]
    [InlineData(Case.RayIntoTheSky, 1920, false)]
    [InlineData(Case.RayOnTheBall, 1920, false)]
    public void Only_an_upward_swipe_past_the_minimum_whose_ray_meets_something_other_than_the_ball_launches(Case c, int height, bool launches)
    {
        using var k = new KickScene(height * 9 / 16, height);
        k.Place(0f, -25f);
        var min = k.Shoot.minDistance;
        // The minimum grows with the screen: 200 px at a height of 1920, 100 px at 960. The swipes
        // below are measured in it.
        Assert.Equal(height * 100f / 960f, min, 3);
        var mid = new Vector2(k.Scene.Input.ScreenWidth / 2f, height * 0.3f);
        switch (c)
        {
            case Case.Downwards:
                // Twice the minimum length, so only the direction can be the reason for no launch.
                k.Swipe(mid, mid - new Vector2(0f, 2f * min), 4);
                break;
            case Case.SidewaysOnly:
                k.Swipe(mid, mid + new Vector2(2f * min, 0f), 4);
                break;
            case Case.ShortOfMinimum:
                // 190 px against a minimum of 200 at height 1920, or 95 against 100 at 960.
                k.Swipe(mid, mid + new Vector2(0f, min * 0.95f), 4);
                break;
            case Case.JustPastMinimum:
                k.Swipe(mid, mid + new Vector2(0f, min * 1.05f), 4);
                break;
            case Case.RayIntoTheSky:
                k.Rig.MainCamera.Transform.EulerAngles = new Vector3(-60f, 0f, 0f); // looking up: nothing within 100 units
                k.Swipe(mid, mid + new Vector2(0f, 2f * min), 4);
                break;
            case Case.RayOnTheBall:
                var cam = k.Rig.MainCamera.Transform;
                cam.Position = k.Rig.Ball.Transform.Position + new Vector3(0f, 1f, -2f);
                cam.LookAt(k.Rig.Ball.Transform);
                // Read after the camera has moved, since the ball's screen position depends on it.
                var ball = k.BallOnScreen;
                // A single step lands straight on the ball. With more steps, an earlier point past
                // the minimum could meet the ground and launch.
                k.Swipe(ball - new Vector2(0f, 1.5f * min), ball, 1);
                break;
        }
        Assert.Equal(launches, k.Shoot._isShoot);
        Assert.Equal(launches, k.Rig.GoalDetermine._goalCheck);
    }

    [Fact]
    public void The_launch_happens_during_the_move_and_a_new_press_restarts_the_swipe()
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        var x = 540f;
        // 150 px up, released: nothing; a new press higher up starts again from there
        k.Swipe(new Vector2(x, 300f), new Vector2(x, 450f), 3);
        Assert.False(k.Shoot._isShoot);
        // The two strokes together span 300 px, past the 200 px minimum, so this would launch if
        // the first press still counted as the start.
        k.Swipe(new Vector2(x, 450f), new Vector2(x, 600f), 3);
        Assert.False(k.Shoot._isShoot);

        var shots = 0;
        Action count = () => shots++;
        Shoot.EventShoot.Add(count);
        try
        {
            // Four steps of 55 px: the third reaches 165 px and the fourth 220 px, so the
            // threshold is crossed on the last move.
            k.Swipe(new Vector2(x, 300f), new Vector2(x, 520f), 4, release: false);
            Assert.True(k.Shoot._isShoot); // finger still down
            Assert.Equal(1, shots);
            Assert.True(k.Scene.Input.PointerHeld);
        }
        finally { Shoot.EventShoot.Remove(count); }
    }

    /// <summary>
    /// Returns zero vectors when the kick raises no event, so callers also assert that a launch
    /// took place.
    /// </summary>
    private static (Vector3 Velocity, Vector3 Spin) CaptureLaunch(KickScene k, Action kick)
    {
        (Vector3, Vector3) seen = default;
        Action capture = () => seen = (k.Rig.BallBody.Velocity, k.Rig.BallBody.AngularVelocity);
        Shoot.EventShoot.Add(capture);
        try { kick(); }
        finally { Shoot.EventShoot.Remove(capture); }
        return seen;
    }

    [Fact]
    public void Launch_numbers_aim_straight_pin_the_forward_speed_and_set_the_spin()
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        Assert.Equal(24f, k.Shoot._zVelocity, 4);
        // The point on the ground five units ahead of the ball on the centre line; a vertical
        // swipe ending there should give no sideways speed.
        var end = k.Screen(new Vector3(0f, 0f, -20f));
        var (v, spin) = CaptureLaunch(k, () => k.Swipe(new Vector2(end.x, end.y - 250f), end, 5, release: false));
        Assert.True(k.Shoot._isShoot);

        // 50 px a frame at 60 frames a second: 3,000 px/s adds 25 px to the 200 px threshold
        Assert.Equal(225f * k.Shoot.factorUp, v.y, 3);
        Assert.Equal(0f, v.x, 4);
        var lift = v.y;
        Assert.Equal(24f * k.Shoot.factorFrontConstant, v.z, 1);
        Assert.Equal(new Vector3(lift, 0f, 0f), spin);

        // The launch speed carries factorFrontConstant, but during the flight the forward speed is
        // held at 24 on each tick until _isShooting drops.
        for (var i = 0; i < 40; i++)
        {
            k.Tick();
            if (!k.Shoot._isShooting) break;
            Assert.Equal(24f, k.Rig.BallBody.Velocity.z, 3);
        }
    }

    [Fact]
    public void An_aim_to_the_right_gives_the_sideways_speed_that_heads_for_the_aim_point()
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        var (v, spin) = CaptureLaunch(k, () => k.SwipeTowards(new Vector3(1.5f, 0f, -20f), 250f, 5));
        Assert.True(k.Shoot._isShoot);
        var hit = k.Shoot._hit.Point;
        Assert.True(v.x > 0f);
        // The ball starts at z -25, so hit.z + 25 is the forward distance. A hit at x 1.5, z -20
        // would give 1.5 / 5 = 0.3, a sideways speed of 7.2 against 24 forward.
        Assert.Equal(hit.x / (hit.z + 25f), v.x / 24f, 3);
        Assert.Equal(v.x, spin.y, 4);
    }
}
