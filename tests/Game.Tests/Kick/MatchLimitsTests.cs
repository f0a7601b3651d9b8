/*
 * Plays a full match as fast as the scene allows and checks its goals and score against the bounds
 * in MatchLimits, then checks those bounds for fixed match lengths. The first test records launch
 * times through the static shoot event and pairs them with the goal times that KickScene collects.
 */
using RuvevEzarKicking.Contract;

namespace RuvevEzarKicking.Tests.Kick;

/// <summary>The scene keeps within the bound the score service refuses scores by.</summary>
public sealed class MatchLimitsTests
{
    [Fact]
    public void Kicking_as_soon_as_the_ball_lies_a_whole_match_stays_within_the_most_goals()
    {
        using var k = new KickScene();
        var launches = new List<float>();
        // Add and Remove get separate delegates for this local function, but they compare equal,
        // so the finally block really unsubscribes it from the static event.
        void OnShoot() => launches.Add(k.Scene.Clock.Time);
        Shoot.EventShoot.Add(OnShoot);
        try
        {
            k.Manager.StartGame.Raise();
            // The 120 s limit is twice the configured 60 s timer, so a match that never ends fails
            // the game-state assertion instead of hanging.
            while (k.Manager.gameState != GameState.GameOver && k.Scene.Clock.Time < 120f)
            {
                if (k.Shoot._isShoot || k.Shoot._cachedTrans.Position.z > -1f) k.Tick();
                else k.SwipeStraight(260f, 2);
            }
        }
        finally
        {
            Shoot.EventShoot.Remove(OnShoot);
        }

        Assert.Equal(GameState.GameOver, k.Manager.gameState);
        var shortestFlight = MatchLimits.NearestSpotDistance / MatchLimits.HighestForwardSpeed;
        var goals = k.Finishes.Where(f => f.IsGoal).Select(f => f.Time).ToList();
        Assert.True(goals.Count >= 10, $"only {goals.Count} goals: the kicks do not test the bound");
        Assert.InRange(k.Goals, 0, MatchLimits.MostGoals(60));
        Assert.InRange(k.Manager.KickScore, 0, MatchLimits.MostPoints(60, 6));
        foreach (var landed in goals)
        {
            // Each goal belongs to the latest launch not after it; both times come from the same
            // scaled clock, so slow motion does not distort the difference.
            var launched = launches.Last(t => t <= landed);
            Assert.True(landed - launched >= shortestFlight, $"a goal {landed - launched:F3} s after its kick");
        }
    }

    /// <summary>
    /// For 60 s, 61 / (13/6) is 28.15, so 28 intervals plus the first goal give 29. At 12 s and 90
    /// s the division is exact (6 and 42), which catches a bound that rounds just below a whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(12, 7)]
    [InlineData(60, 29)]
    [InlineData(90, 43)]
    public void The_most_goals_follow_from_the_flight_and_the_re_placement(int matchSeconds, long most)
    {
        // 2/3 s of flight and 1.5 s of re-placement: a goal every 13/6 s over T + 1 seconds, and the first
        Assert.Equal(most, MatchLimits.MostGoals(matchSeconds));
        Assert.Equal(most * 6, MatchLimits.MostPoints(matchSeconds, 6));
    }
}
