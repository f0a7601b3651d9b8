using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

public class WindLadderTests
{
    /// <summary>
    /// Where a kick crossed the goal line (x; for one that never got there, where it came nearest)
    /// and whether it scored.
    /// </summary>
    private static (float X, bool Goal) Kick(KickScene k, Vector3 spot, float wind, float interval, float aim, float speed)
    {
        k.Manager.wind = wind;
        k.Manager.WindInterval = interval;
        var before = k.Finishes.Count;
        k.Place(spot.x, spot.z);
        // the finger crosses the threshold over the ground 5 units ahead of the ball, `aim` units to its right
        var ball = k.Rig.Ball.Transform.Position;
        var ahead = new Vector3(-ball.x, 0f, -ball.z).Normalized;
        var right = new Vector3(ahead.z, 0f, -ahead.x);
        var crossing = k.Screen(new Vector3(ball.x, 0f, ball.z) + ahead * 5f + right * aim);
        var up = new Vector2(0f, 1f);
        k.Stroke(crossing - up * k.Shoot.minDistance, crossing + up * 1500f, speed, 60);
        Assert.True(k.Shoot._isShoot);
        var x = float.NaN;
        var previous = k.Rig.Ball.Transform.Position;
        var nearest = previous;
        for (var i = 0; i < 400 && k.Finishes.Count == before; i++)
        {
            k.Tick();
            var p = k.Rig.Ball.Transform.Position;
            if (float.IsNaN(x) && previous.z < 0f && p.z >= 0f) x = previous.x + (p.x - previous.x) * (-previous.z / (p.z - previous.z));
            if (p.z > nearest.z) nearest = p;
            previous = p;
        }
        Assert.True(k.Finishes.Count > before, "the kick was decided");
        return (float.IsNaN(x) ? nearest.x : x, k.Finishes[^1].IsGoal);
    }

    /// <summary>
    /// The row's hardest spots (the farthest corner of its ranges, on each side the row may choose),
    /// its strongest wind and its interval, as the difficulty controller writes them.
    /// </summary>
    private static (List<Vector3> Spots, float Wind, float Interval) Row(KickScene k, int row)
    {
        var ladder = DifficultyController.Instance!;
        var spots = new List<Vector3>();
        // the side is drawn at every step: step onto the row until both sides have come up
        for (var draw = 0; draw < 40 && spots.Count < 2; draw++)
        {
            BallPosition range;
            if (row == 0)
            {
                ladder.difficultyIndex = 1;
                range = ladder.DecreaseDifficulty();
            }
            else
            {
                ladder.difficultyIndex = row - 1;
                range = ladder.IncreaseDifficulty();
            }
            Assert.Equal(row, ladder.difficultyIndex);
            var lateral = MathF.Abs(range.X.x) > MathF.Abs(range.X.y) ? range.X.x : range.X.y;
            var spot = new Vector3(-lateral, 0f, -range.Y.x);
            if (!spots.Contains(spot)) spots.Add(spot);
        }
        var m = k.Manager;
        return (spots, m.MaxWindIntensity * m.WindIntensityFactor, m.WindInterval);
    }

    private static string? Skilled(KickScene k, Vector3 spot, float wind, float interval)
    {
        var tried = new List<string>();
        // A skilled player swipes fast enough to reach the line in the air and aims against the wind,
        // but no further off than the outer posts, one goal width beside the goal: the aim is where
        // the same swipe would cross the line in calm air.
        foreach (var speed in new[] { 9000f, 14000f, 20000f, 24000f })
        {
            float low = -1.2f, high = 1.2f;
            for (var step = 0; step < 9; step++)
            {
                var aim = (low + high) / 2f;
                var (x, goal) = Kick(k, spot, wind, interval, aim, speed);
                if (goal)
                {
                    var (calm, _) = Kick(k, spot, 0f, interval, aim, speed);
                    tried.Add($"{speed} px/s aimed at {calm:0.0} scored");
                    if (MathF.Abs(calm) < KickRig.OuterPostX) return null;
                }
                if (x > 0f) high = aim;
                else low = aim;
            }
        }
        return $"spot {spot}, wind {wind}: no skilled swipe scored ({string.Join("; ", tried)})";
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(1, -1f)]
    [InlineData(3, 1f)]
    [InlineData(3, -1f)]
    [InlineData(5, 1f)]
    [InlineData(5, -1f)]
    [InlineData(7, 1f)]
    [InlineData(7, -1f)]
    [InlineData(9, 1f)]
    [InlineData(9, -1f)]
    [InlineData(11, 1f)]
    [InlineData(11, -1f)]
    [InlineData(13, 1f)]
    [InlineData(13, -1f)]
    [InlineData(15, 1f)]
    [InlineData(15, -1f)]
    public void On_every_ladder_row_a_skilled_swipe_scores_in_the_strongest_wind(int row, float sign)
    {
        using var k = new KickScene();
        k.Rig.SlowMotion._mode = "Never";
        var (spots, strongest, interval) = Row(k, row);
        Assert.Equal(row is 0 or >= 5 ? 2 : 1, spots.Count); // the centre rows have one spot of each kind
        var failures = spots.Select(spot => Skilled(k, spot, sign * strongest, interval)).OfType<string>().ToList();
        Assert.True(failures.Count == 0, $"row {row}: " + string.Join(" | ", failures));
    }
}
