/*
 * Checks the game over screen: the figures it writes, the events its controls raise and what it
 * reports to the native host. The constructor sets up a RecordingHost, an analytics component and
 * a screen with three text widgets, then runs a frame. Tests call the click handlers directly and
 * compare the raised events with the intents that the host recorded.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class GameOverScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly RecordingHost _host;
    private readonly GameOverScreen _screen;
    private readonly List<string> _raised = new();

    public GameOverScreenTests()
    {
        _host = new RecordingHost(_s.Scene.Context);
        _s.Scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        var o = _s.ScreenObject("game over", alpha: 0f);
        _screen = o.AddComponent<GameOverScreen>();
        // The text fields are assigned before the first frame, so the screen has them from its
        // start.
        _screen.totalScrore = _s.Widget<Text>(o, "score", new Vector2(0f, 400f), new Vector2(600f, 150f));
        _screen.bestStreak = _s.Widget<Text>(o, "streak", new Vector2(0f, 200f), new Vector2(600f, 150f));
        _screen.highScore = _s.Widget<Text>(o, "high", Vector2.Zero, new Vector2(600f, 150f));
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The rows cover zero, four digits without a group separator, negative values and the largest
    /// int. The Timer of 99 appears in none of the three texts.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "0", "0", "0")]
    [InlineData(1200, 12, 3600, "1200", "12", "3600")]
    [InlineData(-6, -1, 2147483647, "-6", "-1", "2147483647")]
    public void The_figures_are_plain_decimal_integers(int score, int streak, int high, string s, string b, string h)
    {
        _screen.SetGameOverScreen.Raise(new GameDataModel { CurrentScore = score, BestStreak = streak, HighScore = high, Timer = 99 });
        Assert.Equal((s, b, h), (_screen.totalScrore!.Value, _screen.bestStreak!.Value, _screen.highScore!.Value));
    }

    [Fact]
    public void Restart_ends_the_score_view_and_reports_play_again_before_raising_restart()
    {
        // The listener copies the host's intents at the moment Restart is raised, so the text
        // proves that both reports, first the end activity and then the custom one, were sent
        // before the event.
        _screen.Restart.Add(() => _raised.Add("restart after " + string.Join(", ", _host.Intents)));
        _screen.OnClickRestart();
        Assert.Equal(["restart after end activity, custom activity|BUTTON_CLICK|AR_PLAY_AGAIN|AR_GAME_SCORE|"], _raised);
    }

    [Fact]
    public void Leave_share_and_leaderboard_only_raise_their_events()
    {
        _screen.Leave.Add(() => _raised.Add("leave"));
        _screen.Share.Add(() => _raised.Add("share"));
        _screen.LeaderBoard.Add(() => _raised.Add("leaderboard"));

        _screen.OnClickLeave();
        _screen.OnClickShare();
        _screen.OnClickLeaderBoard();

        Assert.Equal(["leave", "share", "leaderboard"], _raised);
        // Only a restart reports to the host; these three controls leave its list empty.
        Assert.Empty(_host.Intents);
    }

    [Fact]
    public void Controls_without_listeners_raise_nothing_and_throw_nothing()
    {
        _screen.OnClickLeave();
        _screen.OnClickShare();
        _screen.OnClickLeaderBoard();
        _screen.OnClickRestart();
        // Both intents come from the restart, which still sends its reports when nobody listens to
        // the event.
        Assert.Equal(2, _host.Intents.Count);
    }
}
