/*
 * Checks how misses cost lives in GameMode.LivesAttack and when losing the last one ends the
 * match. A miss only marks the kick; the life is taken when ShotComplete follows, so each kick has
 * to be played through to that event. The last test shows that another mode leaves the lives
 * alone.
 */
namespace RuvevEzarKicking.Tests.Rules;

public sealed class LivesAttackTests
{
    [Fact]
    public void The_match_ends_at_the_placement_after_the_third_missed_kick()
    {
        using var s = new RulesScene(mode: GameMode.LivesAttack);
        var gameOvers = 0;
        s.Manager.GameOver.Add(() => gameOvers++);
        s.Manager.StartGame.Raise();

        void Kick(bool scored)
        {
            s.Manager.ShotBegin.Raise();
            if (scored) s.Goal(); else s.Miss();
            s.Manager.ShotComplete.Raise();
        }

        Kick(false);
        Kick(true);
        Kick(false);
        // Two misses take the lives from 3 to 1, and the goal between them gives none back.
        Assert.Equal((1, 0), (s.Manager.lives, gameOvers));
        s.Manager.ShotBegin.Raise();
        s.Miss();
        Assert.Equal(0, gameOvers); // not at the miss itself
        s.Manager.ShotComplete.Raise();

        Assert.Equal((0, 1), (s.Manager.lives, gameOvers));
        Assert.Equal(GameState.GameOver, s.Manager.currentGameState);
    }

    [Fact]
    public void A_kick_reported_missed_twice_costs_one_life_and_a_replay_restores_three()
    {
        using var s = new RulesScene(mode: GameMode.LivesAttack);
        s.Manager.StartGame.Raise();

        s.Manager.GoalPostHit.Raise();
        s.Miss();
        // The second report of the same kick changes nothing, because one ShotComplete takes one
        // life however often the miss was raised. It also clears isGoalMissed, so the next kick
        // starts unmarked.
        s.Miss();
        s.Manager.ShotComplete.Raise();
        Assert.Equal(2, s.Manager.lives);
        Assert.False(s.Manager.isGoalMissed);

        // The match has to be over first, since a StartGame during a running match is ignored and
        // would leave the lives at 2.
        s.Manager.GameOver.Raise();
        s.Manager.StartGame.Raise();
        Assert.Equal(3, s.Manager.lives);
    }

    [Fact]
    public void Outside_lives_attack_misses_cost_nothing()
    {
        using var s = new RulesScene(mode: GameMode.TimeAttack);
        s.Manager.StartGame.Raise();
        // Five misses are more than the three lives, so the match would have ended if they counted
        // in this mode.
        for (var i = 0; i < 5; i++)
        {
            s.Miss();
            s.Manager.ShotComplete.Raise();
        }
        Assert.Equal(3, s.Manager.lives);
        Assert.Equal(GameState.OnGoing, s.Manager.currentGameState);
    }
}
