/*
 * Checks what placing the ball sets up: forward speed, the heading of its parent, the camera
 * position, the shot-complete event and the factors derived from the screen size. It also covers
 * the point where steering switches off and the reduction of screen sizes to aspect ratios. Each
 * scene test builds its own KickScene, whose constructor has already run one frame, and then
 * drives it through Place, Swipe and Tick. Handlers on static events must be removed in a finally
 * block, because those events outlive the scene.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class PlacementAndRigTests
{
    [Fact]
    public void A_spot_on_the_centre_line_gives_speed_24_a_straight_parent_and_the_camera_five_behind()
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        Assert.Equal(24f, k.Shoot._zVelocity, 4);
        Assert.Equal(0f, k.Rig.BallParent.Transform.EulerAngles.y, 3);
        var cam = k.Rig.MainCamera.Transform;
        Assert.Equal(new Vector3(0f, KickRig.CameraHeight, -30f), cam.Position);
        Assert.Equal(Quaternion.Euler(-1f, 0f, 0f), cam.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.16f, -25f), k.Rig.Ball.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(-10f, -25f)]
    [InlineData(10f, -20f)]
    [InlineData(25f, -45f)]
    public void Placement_turns_the_parent_so_its_forward_axis_points_at_the_goal(float x, float z)
    {
        using var k = new KickScene();
        k.Place(x, z);
        var forward = k.Rig.BallParent.Transform.Forward;
        var toGoal = new Vector3(-x, 0f, -z).Normalized;
        Assert.True(Vector3.Distance(forward, toGoal) < 1e-4f, $"{forward} vs {toGoal}");
        // Height is dropped before measuring, since the camera sits above the ball and only the
        // ground distance is held at five.
        var camToBall = (k.Rig.Ball.Transform.Position - k.Rig.MainCamera.Transform.Position);
        Assert.Equal(5f, new Vector3(camToBall.x, 0f, camToBall.z).Magnitude, 3);
    }

    [Fact]
    public void The_first_placement_raises_no_ShotComplete_and_the_second_does()
    {
        using var k = new KickScene();
        // KickScene subscribes its counter before its first frame, so zero here means the first
        // placement raised nothing, not that the event was missed.
        Assert.Equal(0, k.ShotCompletes);
        Assert.False(k.Shoot.isResettingFirstTime);
        // Called without coordinates, reset picks the spot itself, so only the ranges of x and z
        // can be asserted below.
        k.Shoot.reset();
        Assert.Equal(1, k.ShotCompletes);
        var p = k.Rig.Ball.Transform.Position;
        Assert.InRange(p.x, -10f, 10f);
        Assert.InRange(p.z, -30f, -20f);
    }

    [Fact]
    public void A_change_of_width_alone_then_of_height_alone_recomputes_the_factors_and_reframes_the_rig()
    {
        using var k = new KickScene(540, 960);
        k.Place(0f, -25f);
        // Counting starts after Place, so a reset raised by the placement itself cannot be
        // mistaken for one caused by a size change.
        var resets = 0;
        Action count = () => resets++;
        CameraManager.EventReset.Add(count);
        try
        {
            k.Tick(3);
            Assert.Equal(0, resets);

            // Only the width changes here, and later only the height (960 to 720), so a check that
            // watched just one dimension would miss one of the two steps.
            k.Scene.Input.FeedScreenSize(1280, 960);
            k.Tick();
            Assert.Equal(1, resets);
            Assert.Equal(15.04f / 1280f, k.Shoot.factorLeftRight, 6);
            Assert.Equal(57.6f / 960f, k.Shoot.factorUp, 6);
            // landscape: wider than the orientation's 30 so that the ball stays in the picture
            var wide = k.Rig.MainCamera.FieldOfView;
            Assert.True(wide > 30f, $"field of view {wide}");
            FramingTests.AssertInView(k, "1280x960");

            k.Scene.Input.FeedScreenSize(1280, 720);
            k.Tick();
            Assert.Equal(2, resets);
            Assert.Equal(57.6f / 720f, k.Shoot.factorUp, 6);
            // The swipe threshold scales with height: 200 px on a 1920 px screen becomes 200 * 720
            // / 1920 = 75 px.
            Assert.Equal(75f, k.Shoot.minDistance, 3);
            FramingTests.AssertInView(k, "1280x720");

            // Both dimensions change in one frame, yet this must count as a single reset, and the
            // idle frames after it must add none.
            k.Scene.Input.FeedScreenSize(540, 960);
            k.Tick();
            Assert.Equal(3, resets);
            Assert.Equal(40f, k.Rig.MainCamera.FieldOfView);
            k.Tick(3);
            Assert.Equal(3, resets);
        }
        finally { CameraManager.EventReset.Remove(count); }
    }

    [Fact]
    public void Steering_turns_off_at_the_control_limit_and_stays_off_for_later_kicks()
    {
        using var k = new KickScene();
        k.Shoot._canControlBall = true;
        k.Shoot._ballControlLimit = 12f;
        k.Place(0f, -25f);
        var start = k.Screen(new Vector3(0f, 0f, -20f));
        // The finger stays down after the launch, because the moves that follow must reach the
        // ball as steering.
        k.Swipe(new Vector2(start.x, start.y - 250f), start, 5, release: false);
        Assert.True(k.Shoot._isShoot);

        // keep the finger moving right: the ball follows while it is short of z = -12
        var x = start.x;
        var steeredWhileFar = false;
        // At speed 24 the ball covers 0.4 units a frame, so the loop ends between z = -12.5 and
        // -12.1, still short of the limit, and control must still be on.
        while (k.Rig.Ball.Transform.Position.z < -12.5f)
        {
            var before = k.Rig.BallBody.Velocity.x;
            x += 10f;
            k.Scene.Input.FeedPointer(true, new Vector2(x, start.y));
            k.Tick();
            // One frame with a clear gain in sideways speed is enough; the 0.05 margin keeps tiny
            // drift from passing as steering.
            steeredWhileFar |= k.Rig.BallBody.Velocity.x > before + 0.05f;
        }
        Assert.True(steeredWhileFar);
        Assert.True(k.Shoot._canControlBall);
        // Ten more frames carry the ball about 4 units, well past z = -12, while the finger keeps
        // moving.
        for (var i = 0; i < 10; i++)
        {
            x += 10f;
            k.Scene.Input.FeedPointer(true, new Vector2(x, start.y));
            k.Tick();
        }
        Assert.False(k.Shoot._canControlBall);
        k.Scene.Input.FeedPointer(false, new Vector2(x, start.y));
        // A completed shot means the ball has been placed again, so the next assertion shows that
        // placement does not turn control back on.
        Assert.True(k.RunUntil(() => k.ShotCompletes > 0, 5f));
        Assert.False(k.Shoot._canControlBall);
        Assert.False(k.Shoot._isShoot);
    }

    /// <summary>
    /// The last two sizes are approximated rather than divided by their common factor: 1125 x 2436
    /// would reduce exactly to 375:812, but 6:13 is expected (0.4615 against 0.4618).
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 16f, 9f)]
    [InlineData(1080, 1920, 9f, 16f)]
    [InlineData(1440, 720, 2f, 1f)]
    [InlineData(1000, 1000, 1f, 1f)]
    [InlineData(1080, 2160, 1f, 2f)]
    [InlineData(1125, 2436, 6f, 13f)]
    [InlineData(1242, 2688, 67f, 145f)]
    public void AspectRatio_reduces_a_screen_size(int w, int h, float a, float n)
    {
        Assert.Equal(new Vector2(a, n), AspectRatio.GetAspectRatio(w, h));
        Assert.Equal(new Vector2(a, n), AspectRatio.GetAspectRatio(new Vector2(w, h), false));
    }

    [Fact]
    public void AspectRatio_rejects_a_size_without_area()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AspectRatio.GetAspectRatio(1080, 0));
    }
}
