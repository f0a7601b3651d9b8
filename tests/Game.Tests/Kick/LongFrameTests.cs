namespace RuvevEzarKicking.Tests.Kick;

public class LongFrameTests
{
    internal const int Kicks = 20;

    /// <summary>
    /// Goals out of <see cref="Kicks"/> dead-centre kicks from (0, -25), each run at 60 frames a
    /// second except for one frame of <paramref name="longFrame"/> seconds across the goal line; the
    /// long frames start at even steps over the <paramref name="longFrame"/> before the ball reaches it.
    /// </summary>
    internal static int GoalsWithOneLongFrame(float longFrame)
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never"; // frames here are game time
        var lineAfter = TimeToTheLine(k);
        var goals = 0;
        for (var i = 0; i < Kicks; i++)
        {
            var before = k.Finishes.Count;
            Kick(k);
            var launchedAt = k.Scene.Clock.Time;
            var start = lineAfter - longFrame + (i + 0.5f) / Kicks * longFrame;
            if (longFrame > 0f)
            {
                // 60 frames a second, then one short frame that lands exactly on the long frame's start
                while (k.Scene.Clock.Time - launchedAt + KickScene.Frame < start) k.Tick();
                var lead = start - (k.Scene.Clock.Time - launchedAt);
                if (lead > 0f) k.Scene.Tick(lead);
                k.Scene.Tick(longFrame);
            }
            Assert.True(k.RunUntil(() => k.Finishes.Count > before, 4f), $"kick {i} was never decided");
            if (k.Finishes[^1].IsGoal) goals++;
        }
        return goals;
    }

    private static void Kick(KickScene k)
    {
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
    }

    private static float TimeToTheLine(KickScene k)
    {
        Kick(k);
        var launchedAt = k.Scene.Clock.Time;
        Assert.True(k.RunUntil(() => k.Rig.Ball.Transform.Position.z >= 0f, 3f));
        var t = k.Scene.Clock.Time - launchedAt;
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));
        Assert.True(k.Finishes[0].IsGoal, "the reference kick scores");
        return t;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.083f)]
    [InlineData(0.1f)]
    [InlineData(0.133f)]
    [InlineData(0.2f)]
    public void A_long_frame_across_the_goal_line_loses_no_goal(float longFrame)
    {
        Assert.Equal(Kicks, GoalsWithOneLongFrame(longFrame));
    }
}
