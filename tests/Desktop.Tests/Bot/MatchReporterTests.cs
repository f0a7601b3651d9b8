/*
 * Raises a GameManager's events by hand through two matches and compares the lines MatchReporter
 * writes. The second match must report only its own score, goals and kicks, so the first match's
 * totals may not leak into it.
 */
using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Tests.Bot;

public sealed class MatchReporterTests
{
    [Fact]
    public void Each_game_over_prints_the_score_goals_and_kicks_of_that_match()
    {
        using var scene = new Scene();
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.Tick(1f / 60f);
        var output = new StringWriter();
        var reporter = new MatchReporter(output);
        // The only poll comes before the first event, so both result lines must come from the
        // events raised below.
        reporter.Poll();

        manager.StartGame.Raise();
        for (var i = 0; i < 3; i++) manager.ShotBegin.Raise();
        // These two raises make goals=2; the 12 points added next change the score without
        // counting as a goal.
        manager.UpdateScore.Raise(0);
        manager.UpdateScore.Raise(0);
        manager.AddToScore(12);
        manager.GameOver.Raise();

        manager.StartGame.Raise();
        manager.ShotBegin.Raise();
        manager.GameOver.Raise();

        Assert.Equal(["match 1 score=12 goals=2 kicks=3", "match 2 score=0 goals=0 kicks=1"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, reporter.MatchesFinished);
    }
}
