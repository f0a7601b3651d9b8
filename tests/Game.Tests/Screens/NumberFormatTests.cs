/*
 * Checks that figures reach the labels as bare decimal integers and that text passes through
 * untouched. One test calls ScreenNumber.Plain directly; the others build a scoreboard or share
 * card with hand-made labels, raise its fill event and read the label values straight after, with
 * no frame in between.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class NumberFormatTests : IDisposable
{
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    private Text Label(SceneObject parent, string name) => _s.Widget<Text>(parent, name, Vector2.Zero, new Vector2(300f, 80f));

    /// <summary>
    /// The large values would show any digit grouping, and int.MinValue has no positive
    /// counterpart, so formatting by negating first would break on it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(75, "75")]
    [InlineData(1200, "1200")]
    [InlineData(1234567, "1234567")]
    [InlineData(-42, "-42")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Numbers_are_plain_decimal_integers(int value, string shown) =>
        Assert.Equal(shown, ScreenNumber.Plain(value));

    [Fact]
    public void The_scoreboard_shows_each_figure_plainly_and_the_streak_line_unchanged()
    {
        var o = _s.ScreenObject("scoreboard");
        var board = o.AddComponent<ScoreBoardScreen>();
        board.score = Label(o, "score");
        board.timer = Label(o, "timer");
        board.highScore = Label(o, "high");
        board.onAStreak = Label(o, "streak");
        _s.Frame();

        board.SetScoreBoard.Raise(new GameDataModel { CurrentScore = 1200, Timer = 75, HighScore = -3, StreakText = "On a streak" });
        Assert.Equal(("1200", "75", "-3", "On a streak"), (board.score.Value, board.timer.Value, board.highScore.Value, board.onAStreak.Value));

        board.HideScreen.Raise();
        // The board is told to hide first, yet must still take new figures, including zeros and an
        // empty streak line.
        board.SetScoreBoard.Raise(new GameDataModel { CurrentScore = 0, Timer = 0, HighScore = 1200, StreakText = "" });
        Assert.Equal(("0", "0", "1200", ""), (board.score.Value, board.timer.Value, board.highScore.Value, board.onAStreak.Value));
    }

    [Fact]
    public void The_scoreboard_redraws_from_its_creation_step_before_any_first_run()
    {
        var o = _s.ScreenObject("scoreboard");
        var board = o.AddComponent<ScoreBoardScreen>();
        // Only the timer label is assigned, so filling the board must also cope with the other
        // labels being null.
        board.timer = Label(o, "timer");
        // Load runs the creation step without a tick, so the board must have subscribed by then;
        // waiting for its first frame would lose this update.
        _s.Scene.Load();
        board.SetScoreBoard.Raise(new GameDataModel { Timer = 60 });
        Assert.Equal("60", board.timer.Value);
        Assert.Equal(2, board.ShowScreen.HandlerCount + board.HideScreen.HandlerCount);
    }

    [Fact]
    public void The_share_card_shows_its_figures_plainly_and_the_call_to_action_unchanged()
    {
        var o = _s.Scene.CreateObject("share card", _s.Canvas.Transform);
        var card = o.AddComponent<ShareCardScreen>();
        card.score = Label(o, "score");
        card.bestStreak = Label(o, "streak");
        card.highScore = Label(o, "high");
        card.ctaText = Label(o, "cta");
        _s.Frame();

        // The doubled spaces, the outer spaces and the comma would reveal any trimming or number
        // formatting applied to the call to action.
        card.SetShareCard.Raise(new ShareCardModel { Score = 36000, BestStreak = 0, HighScore = -1, ctaText = " Beat  me, 1,000 " });

        Assert.Equal(("36000", "0", "-1", " Beat  me, 1,000 "), (card.score.Value, card.bestStreak.Value, card.highScore.Value, card.ctaText.Value));
    }
}
