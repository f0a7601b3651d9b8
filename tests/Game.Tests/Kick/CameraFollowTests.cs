/*
 * Kicks from several spots and records the largest angle the camera turns between frames, so a
 * sudden jump shows up as a single large value.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class CameraFollowTests
{
    /// <summary>
    /// Two unit vectors lie 2 sin(angle / 2) apart, so half that distance goes through Asin and is
    /// doubled, then turned into degrees. The clamp keeps rounding from pushing Asin outside its
    /// domain.
    /// </summary>
    private static float DegreesBetween(Vector3 a, Vector3 b) =>
        2f * MathF.Asin(Math.Clamp((a.Normalized - b.Normalized).Magnitude / 2f, 0f, 1f)) * 57.29578f;

    [Theory]
    [InlineData(0f, -25f, 3000f)]
    [InlineData(0f, -25f, 24000f)]
    [InlineData(20f, -45f, 3000f)]
    [InlineData(-10f, -20f, 12000f)]
    public void Around_the_kick_the_camera_turns_a_little_each_frame_and_then_follows_the_ball(float x, float z, float speed)
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never";
        k.Place(x, z);
        var cam = k.Rig.MainCamera.Transform;
        var ball = k.Rig.Ball.Transform;
        var spot = ball.Position;
        var toGoal = new Vector3(-spot.x, 0f, -spot.z).Normalized;
        var end = k.Screen(new Vector3(spot.x, 0f, spot.z) + toGoal * 5f);
        var before = cam.Forward;
        k.Stroke(end - new Vector2(0f, k.Shoot.minDistance), end + new Vector2(0f, 1000f), speed);
        Assert.True(k.Shoot._isShoot);

        // Starts with the turn made during the stroke itself, which the loop would miss.
        var largest = DegreesBetween(before, cam.Forward);
        var previous = cam.Forward;
        for (var frame = 0; frame < 60; frame++)
        {
            k.Tick();
            largest = MathF.Max(largest, DegreesBetween(previous, cam.Forward));
            previous = cam.Forward;
        }
        Assert.True(largest < 2f, $"the camera turned {largest} degrees in one frame");
        // eased in: it now looks straight at the ball
        Assert.True(DegreesBetween(cam.Forward, ball.Position - cam.Position) < 0.5f);
    }
}
