using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class LaunchFrameRateTests
{
    private static readonly int[] FrameRates = [30, 60, 144, 240];

    public enum PathKind { Straight, Curved }

    /// <summary>Forward, lift and sideways speed of the launch, in the ball parent's frame (straight at the goal here).</summary>
    internal static Vector3 Launch(PathKind kind, float speed, int fps)
    {
        using var k = new KickScene();
        k.Place(0f, -25f);
        // The finger crosses the 200 px threshold over the ground a little right of the line to the
        // goal and keeps going: the stroke is long enough to be still moving at the next frame.
        var crossing = k.Screen(new Vector3(0.6f, 0f, -20f));
        var threshold = k.Shoot.minDistance;
        Vector3? launched = null;
        Action capture = () => launched = k.Rig.BallBody.Velocity;
        Shoot.EventShoot.Add(capture);
        try
        {
            if (kind == PathKind.Straight)
            {
                var dir = new Vector2(0.12f, 1f).Normalized;
                k.Stroke(crossing - dir * threshold, crossing + dir * 1400f, speed, fps);
            }
            else
            {
                // bending right on a 900 px circle as the finger rises, through the same crossing point
                const float radius = 900f;
                var turn = 2f * MathF.Asin(threshold / (2f * radius));
                var start = crossing - new Vector2(radius * (1f - MathF.Cos(turn)), radius * MathF.Sin(turn));
                var centre = start + new Vector2(radius, 0f);
                k.Stroke(d => centre + new Vector2(-MathF.Cos(d / radius), MathF.Sin(d / radius)) * radius, radius * 1.2f, speed, fps);
            }
        }
        finally { Shoot.EventShoot.Remove(capture); }
        Assert.True(launched.HasValue, $"no launch at {speed} px/s, {fps} fps");
        // the hold step of the launch frame has pinned the forward speed
        return new Vector3(launched!.Value.x, launched.Value.y, k.Shoot._zVelocity);
    }

    [Theory]
    [InlineData(PathKind.Straight, 600f)]
    [InlineData(PathKind.Straight, 1300f)]
    [InlineData(PathKind.Straight, 2900f)]
    [InlineData(PathKind.Straight, 3000f)]
    [InlineData(PathKind.Straight, 6000f)]
    [InlineData(PathKind.Straight, 12000f)]
    [InlineData(PathKind.Straight, 40000f)]
    [InlineData(PathKind.Curved, 1300f)]
    [InlineData(PathKind.Curved, 3000f)]
    [InlineData(PathKind.Curved, 6000f)]
    public void The_same_swipe_launches_the_same_kick_at_every_frame_rate(PathKind kind, float speed)
    {
        var launches = FrameRates.Select(fps => Launch(kind, speed, fps)).ToArray();
        var reference = launches[1];
        for (var i = 0; i < launches.Length; i++)
        {
            var v = launches[i];
            var at = $"{kind} {speed} px/s at {FrameRates[i]} fps: {v} vs {reference}";
            Assert.True(MathF.Abs(v.z - reference.z) <= 0.02f * MathF.Abs(reference.z), "forward, " + at);
            Assert.True(MathF.Abs(v.y - reference.y) <= 0.02f * MathF.Abs(reference.y), "lift, " + at);
            Assert.True(MathF.Abs(v.x - reference.x) <= 0.02f * MathF.Abs(reference.x), "side, " + at);
        }
        Assert.True(reference.x > 0.5f, "the swipe leans right: the side speed is not a rounding of 0");
    }

    [Fact]
    public void Lift_grows_with_swipe_speed_from_the_threshold_to_twice_it()
    {
        using var probe = new KickScene();
        var threshold = probe.Shoot.factorUp * probe.Shoot.minDistance;
        foreach (var fps in FrameRates)
        {
            var previous = 0f;
            foreach (var speed in new[] { 200f, 800f, 1300f, 2000f, 2900f, 3000f, 4500f, 7000f, 10000f, 16000f, 24000f, 40000f })
            {
                var lift = Launch(PathKind.Straight, speed, fps).y;
                Assert.True(lift >= previous - 1e-3f, $"{fps} fps: {speed} px/s lifts {lift}, a slower swipe {previous}");
                Assert.InRange(lift, threshold, 2f * threshold + 1e-3f);
                previous = lift;
            }
            Assert.Equal(2f * threshold, previous, 3); // the cap
        }
    }
}
