/*
 * Pins how GameManager keeps score, streaks, streak messages and the timer, and the order in which
 * it raises its events. Tests build a RulesScene, usually raise StartGame, then drive play with
 * Goal, Miss and Run and read the manager's state. Listeners are added just before the step under
 * test, so that events from the setup do not end up in the recorded lists. Several tests also read
 * the ladder, because a goal moves it only after the events have gone out.
 */
namespace RuvevEzarKicking.Tests.Rules;

public sealed class GameManagerScoreTests
{
    [Fact]
    public void Goal_goal_miss_goal_runs_the_streak_and_keeps_the_last_message_through_the_miss()
    {
        using var s = new RulesScene(scoreIncrement: 6);
        s.Manager.StartGame.Raise();
        Assert.Equal("", s.Manager.GetStreakText());

        var streaks = new List<int>();
        var messages = new List<string>();
        void Record() { streaks.Add(s.Manager.CurrentStreak); messages.Add(s.Manager.GetStreakText()); }

        s.Goal(); Record();
        s.Goal(); Record();
        s.Miss(); Record();
        s.Goal(); Record();

        Assert.Equal([1, 2, 0, 1], streaks);
        // The message has its own place in the table, apart from the streak: the miss sets the
        // streak to 0 but leaves the text, and the next goal takes the third message instead of
        // starting again at the first.
        Assert.Equal(["Delicious!", "Great shot!", "Great shot!", "Silky Smooth"], messages);
        Assert.Equal(2, s.Manager.BestStreak);
        // Three goals at 6 points make 18; the miss takes nothing away.
        Assert.Equal(18, s.Manager.KickScore);
        Assert.True(s.Manager.isOnStreak);
        Assert.Contains("Goal Miss", s.Log_.Lines);
    }

    [Fact]
    public void The_table_holds_nineteen_messages_and_the_twentieth_goal_starts_it_again()
    {
        using var s = new RulesScene();
        s.Manager.StartGame.Raise();
        var messages = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            s.Goal();
            messages.Add(s.Manager.GetStreakText());
        }

        // The twentieth entry is the first message again, since 19 goals use up the table. The
        // apostrophe in the fourteenth is the curly U+2019, and a plain one would not match.
        Assert.Equal(
        [
            "Delicious!", "Great shot!", "Silky Smooth", "What a goal", "Bit of Tolvane", "On a streak",
            "GOOOOAL!", "Through the big sticks", "Sharp shooter", "Direct like Pellick", "You beauty!",
            "Nice kick", "Another 6 - points", "How\u2019s that ?", "What a ripper", "A Varrow haul!",
            "Rasko of a goal!", "Lindo perfection", "Quillan magic", "Delicious!",
        ], messages);
        Assert.Equal(20, s.Manager.BestStreak);
    }

    [Fact]
    public void A_new_match_clears_score_streaks_and_message()
    {
        using var s = new RulesScene(timer: 2);
        s.Manager.StartGame.Raise();
        s.Goal();
        s.Goal();
        // Four seconds outlast the two-second timer. The match has to be over first, because a
        // start raised while one is running is ignored.
        s.Run(4f);
        Assert.Equal(GameState.GameOver, s.Manager.currentGameState);

        var seenAtDataUpdated = new List<(int Score, string Message)>();
        s.Manager.DataUpdated.Add(() => seenAtDataUpdated.Add((s.Manager.KickScore, s.Manager.GetStreakText())));
        s.Manager.StartGame.Raise();

        // the scoreboard refresh of a match start sees the score cleared but the last message still set
        Assert.Equal([(0, "Great shot!")], seenAtDataUpdated);
        // The message is cleared after DataUpdated but before Raise returns, so only listeners
        // during the start still see the old text.
        Assert.Equal("", s.Manager.GetStreakText());
        Assert.Equal((0, 0, 0), (s.Manager.KickScore, s.Manager.BestStreak, s.Manager.CurrentStreak));
        Assert.False(s.Manager.isOnStreak);
    }

    [Fact]
    public void A_goal_raises_score_then_data_and_sees_the_score_before_the_ladder_moves()
    {
        using var s = new RulesScene(scoreIncrement: 6);
        s.Manager.StartGame.Raise();
        var order = new List<string>();
        s.Manager.ScoreUpdated.Add(() => order.Add("score " + s.Manager.KickScore));
        s.Manager.DataUpdated.Add(() => order.Add("data ladder " + s.Ladder!.difficultyIndex));

        s.Goal();

        // The score is already added when ScoreUpdated goes out, and the ladder still stands at 0
        // when DataUpdated does. A listener that needs the new step cannot read it from either
        // event.
        Assert.Equal(["score 6", "data ladder 0"], order);
        Assert.Equal(1, s.Ladder!.difficultyIndex);
    }

    [Fact]
    public void AddToScore_adds_points_and_raises_the_high_score_without_events_or_streak()
    {
        using var s = new RulesScene();
        s.Manager.StartGame.Raise();
        var raised = 0;
        s.Manager.ScoreUpdated.Add(() => raised++);
        s.Manager.DataUpdated.Add(() => raised++);

        // Unlike a goal, this changes only the totals, so code that shows the score is not told of
        // the change by these two events.
        s.Manager.AddToScore(15);

        Assert.Equal(15, s.Manager.KickScore);
        Assert.Equal(15, s.Manager.HighScore);
        Assert.Equal(0, raised);
        Assert.Equal(0, s.Manager.CurrentStreak);
        Assert.Equal(0, s.Ladder!.difficultyIndex);
    }

    [Fact]
    public void ResetGame_stops_the_tick_clears_the_score_and_raises_data_then_start()
    {
        using var s = new RulesScene(timer: 60);
        s.Manager.StartGame.Raise();
        s.Goal();
        s.Run(2.5f);
        var order = new List<string>();
        s.Manager.DataUpdated.Add(() => order.Add("data"));
        s.Manager.StartGame.Add(() => order.Add("start"));
        var ticks = 0;
        s.Manager.TimerUpdated.Add(() => ticks++);

        // The listeners above joined after the match start and the goal, so the two entries in
        // order come from ResetGame alone.
        s.Manager.ResetGame();
        s.Run(3f);

        Assert.Equal(["data", "start"], order);
        Assert.Equal((0, 0, 0), (s.Manager.KickScore, s.Manager.BestStreak, s.Manager.CurrentStreak));
        // the start is ignored while the match runs, so the tick stays stopped
        Assert.Equal(0, ticks);
        // The 2.5 seconds before the reset held two whole ticks, 60 - 2 = 58, and ResetGame does
        // not refill the timer.
        Assert.Equal(58, s.Manager.Timer);
    }

    [Fact]
    public void BallShot_counts_and_a_second_manager_never_replaces_the_first()
    {
        using var s = new RulesScene();
        var second = s.Scene.CreateObject("gm2").AddComponent<GameManager>();
        s.Scene.Tick(RulesScene.Step);

        s.Manager.BallShot.Raise();
        s.Manager.BallShot.Raise();

        // The second manager has been through a scene tick by now, so it had its chance to take
        // over Instance.
        Assert.Same(s.Manager, GameManager.Instance);
        Assert.NotSame(second, GameManager.Instance);
        Assert.Equal(2, s.Manager.totalBallShot);
    }

    [Fact]
    public void A_goal_before_the_configuration_is_loaded_is_refused_with_a_clear_log_line()
    {
        using var s = new RulesScene();
        // The points for a goal come from this document. With it missing, the goal must add
        // nothing and leave a log line instead of throwing.
        Config.Instance!.ConfigModel = null;

        s.Goal();

        Assert.Equal(0, s.Manager.KickScore);
        Assert.Contains(s.Log_.Lines, l => l.StartsWith("The configuration document is not loaded", StringComparison.Ordinal));
    }
}
