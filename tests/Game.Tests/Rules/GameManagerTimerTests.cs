/*
 * Checks how GameManager's match timer counts down, ends, pauses and starts again. Each test
 * builds a RulesScene with a chosen number of seconds, raises StartGame on the manager and moves
 * the simulated clock with Run. Results are read from the manager's state, from listeners added to
 * its events and from the captured log.
 */
namespace RuvevEzarKicking.Tests.Rules;

public sealed class GameManagerTimerTests
{
    [Fact]
    public void A_sixty_second_match_counts_down_every_second_and_ends_once_at_sixty_one()
    {
        using var s = new RulesScene(timer: 60);
        var ticks = new List<(double At, int Timer)>();
        var gameOvers = new List<double>();
        s.Manager.TimerUpdated.Add(() => ticks.Add((s.Scene.Clock.TimeAsDouble, s.Manager.Timer)));
        s.Manager.GameOver.Add(() => gameOvers.Add(s.Scene.Clock.TimeAsDouble));
        var start = s.Scene.Clock.TimeAsDouble;

        s.Manager.StartGame.Raise();
        s.Run(70f);

        // Sixty updates are expected, from 59 after one second down to 0 after sixty. Reaching 0
        // does not end the match; the following tick, at sixty-one seconds, does.
        Assert.Equal(Enumerable.Range(0, 60).Reverse(), ticks.Select(t => t.Timer));
        // Tick i is due at i + 1 seconds but can only happen on a frame, so it may come up to one
        // step late. The 1e-4 absorbs rounding in the clock.
        for (var i = 0; i < ticks.Count; i++)
            Assert.InRange(ticks[i].At - start, i + 1 - 1e-4, i + 1 + RulesScene.Step + 1e-4);
        var over = Assert.Single(gameOvers);
        Assert.InRange(over - start, 61 - 1e-4, 61 + RulesScene.Step + 1e-4);
        Assert.Equal(GameState.GameOver, s.Manager.currentGameState);
        Assert.Contains("Timer is 0", s.Log_.Lines);
        Assert.Contains("GameOver!", s.Log_.Lines);
    }

    /// <summary>
    /// With no time left the first tick ends the match straight away and announces no timer change.
    /// A start value of -5 also reads as 0 afterwards.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_match_without_time_ends_at_the_first_tick(int timer)
    {
        using var s = new RulesScene(timer: timer);
        var updates = 0;
        var gameOvers = new List<double>();
        s.Manager.TimerUpdated.Add(() => updates++);
        s.Manager.GameOver.Add(() => gameOvers.Add(s.Scene.Clock.TimeAsDouble));
        var start = s.Scene.Clock.TimeAsDouble;

        s.Manager.StartGame.Raise();
        s.Run(5f);

        Assert.Equal(0, updates);
        var over = Assert.Single(gameOvers);
        Assert.InRange(over - start, 1 - 1e-4, 1 + RulesScene.Step + 1e-4);
        Assert.Equal(0, s.Manager.Timer);
    }

    [Fact]
    public void A_start_during_a_running_match_changes_nothing_but_the_log_line()
    {
        using var s = new RulesScene(timer: 60, scoreIncrement: 6);
        s.Manager.StartGame.Raise();
        // Ten ticks take the timer from 60 to 50, and the extra half second keeps the later checks
        // away from a tick boundary.
        s.Run(10.5f);
        s.Goal();
        s.Goal();
        var data = 0;
        s.Manager.DataUpdated.Add(() => data++);
        s.Log_.Clear();

        s.Manager.StartGame.Raise();

        Assert.Equal(["Start Game: OnGoing"], s.Log_.Lines);
        Assert.Equal(0, data);
        Assert.Equal(12, s.Manager.KickScore);
        Assert.Equal(2, s.Manager.CurrentStreak);
        Assert.Equal(50, s.Manager.Timer);
        // the tick was not scheduled a second time
        var ticks = 0;
        s.Manager.TimerUpdated.Add(() => ticks++);
        // From 10.5 seconds, three more seconds cover the ticks at 11, 12 and 13. A doubled
        // schedule would give six.
        s.Run(3f);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Pause_keeps_the_time_left_and_resume_ticks_again_a_second_later()
    {
        using var s = new RulesScene(timer: 60);
        s.Manager.StartGame.Raise();
        s.Run(5.5f);
        Assert.Equal(55, s.Manager.Timer);

        s.Manager.PauseTimer.Raise();
        s.Run(10f);
        Assert.Equal(55, s.Manager.Timer);

        s.Manager.ResumeTimer.Raise();
        // Resuming waits a whole new second, not the half second that was left at the pause: 0.9
        // seconds bring no tick, 1.1 seconds bring one.
        s.Run(0.9f);
        Assert.Equal(55, s.Manager.Timer);
        s.Run(0.2f);
        Assert.Equal(54, s.Manager.Timer);
        Assert.Contains("OnResumeTimer", s.Log_.Lines);
    }

    [Fact]
    public void Game_over_stops_the_tick_and_a_replay_starts_a_fresh_countdown()
    {
        using var s = new RulesScene(timer: 3);
        var gameOvers = 0;
        s.Manager.GameOver.Add(() => gameOvers++);
        s.Manager.StartGame.Raise();
        // A three second match ends at the fourth tick, so the remaining six seconds would reveal
        // a tick that kept running and raised game over again.
        s.Run(10f);
        Assert.Equal(1, gameOvers);

        s.Manager.StartGame.Raise();
        Assert.Equal(GameState.OnGoing, s.Manager.currentGameState);
        Assert.Equal(3, s.Manager.Timer);
        s.Run(4.5f);
        Assert.Equal(2, gameOvers);
    }
}
