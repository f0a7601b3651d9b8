/*
 * Plays whole matches through the built screens by raising the game's events, then checks whether
 * the new-high-score ribbon is drawn. PlayTo stores the old record, starts a match, fills the game
 * over screen and shows it, in that order; the tests then run frames and read the draw list or the
 * ribbon's scale.
 */
namespace RuvevEzarKicking.Tests.Screens;

public sealed class HighScoreMomentTests : IDisposable
{
    private readonly BuiltScreens _s = new();

    public void Dispose() => _s.Dispose();

    private void PlayTo(int highScoreBefore, int score)
    {
        _s.Rules.HighScore = highScoreBefore;
        _s.Rules.StartGame.Raise();
        // The model carries the record after the match: 5 before and a score of 7 gives 7, while 5
        // and 5 gives 5. The score equals the high score in both, so only the value held at
        // StartGame tells a new record from a tie.
        var high = Math.Max(highScoreBefore, score);
        _s.Ui.GameOver.SetGameOverScreen.Raise(new GameDataModel { CurrentScore = score, HighScore = high, BestStreak = 1 });
        _s.Ui.GameOver.ShowScreen.Raise();
    }

    /// <summary>
    /// Looks at what is drawn and not at a flag, and the alpha limit rejects a ribbon that is still
    /// faint.
    /// </summary>
    private bool RibbonShows() =>
        _s.DrawList().Any(i => i.Text == HighScoreMoment.Caption && i.Color.a > 0.9f);

    [Theory]
    [InlineData(5, 7, true)]
    [InlineData(0, 1, true)]
    [InlineData(5, 5, false)]
    [InlineData(5, 3, false)]
    [InlineData(0, 0, false)]
    public void The_ribbon_shows_only_when_the_match_beat_the_high_score_it_started_with(int before, int score, bool shown)
    {
        PlayTo(before, score);
        _s.Run(1f);
        Assert.Equal(shown, _s.Ui.HighScoreMoment.IsNewHighScore);
        Assert.Equal(shown, RibbonShows());
    }

    [Fact]
    public void The_ribbon_pops_in_as_the_screen_shows_and_a_plain_match_after_a_record_hides_it()
    {
        PlayTo(5, 9);
        var ribbon = _s.Ui.HighScoreMoment.ribbon!;
        _s.Frame();
        Assert.True(ribbon.Transform.LocalScale.x < 0.5f, "the ribbon does not start small");
        _s.Run(1.5f);
        Assert.InRange(ribbon.Transform.LocalScale.x, 0.95f, 1.05f);
        // then it rests, and the screen holds still
        _s.Run(HighScoreMoment.PulseSeconds);
        // The earlier range tolerates a pop still settling; after PulseSeconds more the scale must
        // be exactly 1.
        Assert.Equal(1f, ribbon.Transform.LocalScale.x);

        _s.Ui.GameOver.HideScreen.Raise();
        _s.Run(0.5f);
        PlayTo(9, 4);
        _s.Run(1f);
        Assert.False(RibbonShows());
    }
}
