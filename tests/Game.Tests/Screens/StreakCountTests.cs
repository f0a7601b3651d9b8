/*
 * Checks the streak counter and the streak line on the scoreboard, using the fully built screens.
 * The constructor shows the board, Board raises SetScoreBoard with a new state, and a frame must
 * pass before the widgets or the draw list are read.
 */
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class StreakCountTests : IDisposable
{
    private readonly BuiltScreens _s = new();

    public StreakCountTests() => _s.Show(_s.Ui.ScoreBoard);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Score and streak get the same number; an empty line means there is nothing to say about the
    /// streak.
    /// </summary>
    private void Board(int streak, string line = "") =>
        _s.Ui.ScoreBoard.SetScoreBoard.Raise(new GameDataModel { CurrentScore = streak, CurrentStreak = streak, StreakText = line });

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(12, "12")]
    public void The_count_on_the_board_is_the_current_streak(int streak, string shown)
    {
        Board(streak);
        _s.Frame();
        Assert.Equal(shown, _s.Ui.StreakCounter.count!.Value);
        Assert.Contains(_s.DrawList(), i => i.Text == shown && i.Source == _s.Ui.StreakCounter.count);
    }

    [Fact]
    public void The_count_drops_back_to_nought_after_a_miss_and_pops_only_when_it_grows()
    {
        Board(2);
        _s.Frame();
        // The pop enlarges the text for a moment, so it is read one frame after the change; half a
        // second later the scale is back to 1.
        Assert.True(_s.Ui.StreakCounter.count!.Transform.LocalScale.x > 1.2f, "a growing streak pops");
        _s.Run(0.5f);
        Assert.Equal(1f, _s.Ui.StreakCounter.count.Transform.LocalScale.x, 3);

        Board(0);
        _s.Frame();
        Assert.Equal("0", _s.Ui.StreakCounter.count.Value);
        Assert.Equal(1f, _s.Ui.StreakCounter.count.Transform.LocalScale.x, 3);
    }

    [Fact]
    public void The_streak_line_sits_on_its_panel_only_while_it_says_something()
    {
        var line = _s.Ui.ScoreBoard.onAStreak!;
        var panel = line.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        Board(0);
        _s.Frame();
        Assert.False(panel.Enabled);

        Board(3, "On a streak");
        _s.Frame();
        Assert.True(panel.Enabled);
        var items = _s.DrawList();
        var back = items.FindIndex(i => i.Source == panel);
        var text = items.FindIndex(i => i.Source == line);
        // Later items are drawn over earlier ones, so the panel must come first. FindIndex gives
        // -1 for a missing item: the first test catches a missing panel, the second a missing
        // line.
        Assert.True(back >= 0 && back < text, "the panel is not drawn under the line");
        Assert.True(items[back].Color.a >= 0.6f, "the panel does not shade the stadium behind the line");
    }
}
