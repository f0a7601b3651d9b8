using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class NetTests
{
    private static bool BeyondTheNet(Vector3 p) =>
        p.z > KickRig.NetZ + KickRig.NetThickness / 2f + KickRig.BallRadius
        && MathF.Abs(p.x) < KickRig.NetWidth / 2f && p.y < KickRig.NetHeight;

    /// <summary>
    /// The fastest kicks the game gives: the farthest spots of the ladder, the swipe fast enough for
    /// the highest lift, aimed across the whole screen, in the strongest wind of either sign.
    /// Returns the kicks that got behind the net and the fastest forward speed of a ball about to meet the net.
    /// </summary>
    internal static (List<string> Through, int Kicks, float FastestIntoTheNet) FastestKicks()
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never";
        var through = new List<string>();
        var kicks = 0;
        var fastest = 0f;
        foreach (var (x, z) in new[] { (0f, -50f), (28f, -48f), (-25f, -50f), (30f, -40f) })
        foreach (var wind in new[] { 250f, -250f })
        for (var sx = 0.05f; sx < 1f; sx += 0.15f)
        for (var sy = 0.2f; sy < 0.9f; sy += 0.15f)
        {
            k.Manager.wind = wind;
            k.Manager.WindInterval = 0.15f;
            k.Place(x, z);
            var crossing = new Vector2(sx * k.Scene.Input.ScreenWidth, sy * k.Scene.Input.ScreenHeight);
            var up = new Vector2(0f, 1f);
            k.Stroke(crossing - up * k.Shoot.minDistance, crossing + up * 1500f, 40000f, 60);
            if (!k.Shoot._isShoot) continue;
            kicks++;
            for (var i = 0; i < 200; i++)
            {
                k.Tick();
                var p = k.Rig.Ball.Transform.Position;
                if (p.z > KickRig.NetZ - 3f && p.z < KickRig.NetZ && MathF.Abs(p.x) < KickRig.NetWidth / 2f && p.y < KickRig.NetHeight)
                    fastest = MathF.Max(fastest, k.Rig.BallBody.Velocity.z);
                if (!BeyondTheNet(p)) continue;
                through.Add($"spot ({x}, {z}) wind {wind} swipe crossing {crossing}");
                break;
            }
        }
        return (through, kicks, fastest);
    }

    [Fact]
    public void No_kick_the_game_can_give_gets_through_the_net()
    {
        var (through, kicks, fastest) = FastestKicks();
        Assert.True(kicks > 100, $"{kicks} kicks launched");
        Assert.True(fastest > 25f, $"the fastest ball met the net at {fastest}");
        Assert.Empty(through);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(60f, 20f)]
    public void A_ball_driven_at_the_net_far_faster_than_any_kick_stops_in_front_of_it(float speed, float sideways)
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never";
        k.Place(0f, -25f);
        k.SwipeStraight();
        k.Shoot._isShooting = false; // no held speed
        var body = k.Rig.BallBody;
        body.UseGravity = false;
        for (var phase = 0; phase < 8; phase++)
        {
            // every start a fraction of a step apart, so the ball meets the net at every phase of a step
            k.Rig.Ball.Transform.Position = new Vector3(0f, 4f, KickRig.NetZ - 2f - phase * speed * 0.001f);
            body.Velocity = new Vector3(sideways, 0f, speed);
            for (var i = 0; i < 20; i++) k.Tick();
            var p = k.Rig.Ball.Transform.Position;
            Assert.True(p.z < KickRig.NetZ, $"phase {phase}: the ball is at {p}");
        }
    }
}
