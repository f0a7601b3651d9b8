/*
 * Checks the banner and the flying points that answer a finished kick. Each test sets the ball's
 * position, raises the static finish event, then advances frames and reads the feedback's state
 * and the draw list. The position must be set before the event, since with the same miss result it
 * decides between the wide and the short text. The scoreboard is shown for every test because its
 * score label is where the points land.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class KickFeedbackTests : IDisposable
{
    private readonly BuiltScreens _s = new();
    private KickFeedback Feedback => _s.Ui.KickFeedback;

    public KickFeedbackTests() => _s.Show(_s.Ui.ScoreBoard);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Sets a ball position between the posts and raises the goal event without playing a kick;
    /// callers must run at least one frame before reading what is drawn.
    /// </summary>
    private void Goal()
    {
        _s.Ball.Position = new Vector3(0.5f, 2f, 0.4f);
        GoalDetermine.EventFinishShoot.Raise(true, Area.Normal);
    }

    [Fact]
    public void A_goal_shows_the_goal_banner_over_the_match_and_it_fades_after_its_hold()
    {
        Assert.Null(Feedback.Showing);
        Goal();
        _s.Frame();
        Assert.Equal(KickFeedback.GoalText, Feedback.Showing);
        Assert.Equal(1f, Feedback.banner!.Alpha);
        var caption = _s.DrawList().Single(i => i.Text == KickFeedback.GoalText);
        Assert.Equal(1f, caption.Color.a, 2);

        // Stops 0.1 short of the hold to prove the banner is still up, then runs 0.1 past hold and
        // fade together to prove it has gone.
        _s.Run(KickFeedback.Hold - 0.1f);
        Assert.Equal(KickFeedback.GoalText, Feedback.Showing);
        _s.Run(KickFeedback.FadeOut + 0.2f);
        Assert.Null(Feedback.Showing);
        Assert.DoesNotContain(_s.DrawList(), i => i.Text == KickFeedback.GoalText);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_banner_runs_from_edge_to_edge_of_any_window(int width, int height)
    {
        _s.Scene.Input.FeedScreenSize(width, height);
        Goal();
        _s.Frame();
        // The band may overshoot the window on both sides, but the caption must stay within one
        // pixel of the middle, for example 269 to 271 in a 540-wide window.
        var band = Feedback.band!.RectTransform!.GetScreenRect();
        Assert.True(band.xMin <= 0f && band.xMax >= width, $"the band spans {band.xMin}..{band.xMax} of a {width}-wide window");
        var caption = _s.DrawList().Single(i => i.Text == KickFeedback.GoalText).ScreenRect;
        Assert.InRange(caption.Center.x, width / 2f - 1f, width / 2f + 1f);
    }

    /// <summary>
    /// The first ball is far to the side at x 4.5 and gives the wide text; the second is near the
    /// middle but at z -6, before the goal line, and gives the short text.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 1.2f, 1.5f, KickFeedback.WideText)]
    [InlineData(-0.3f, 0.16f, -6f, KickFeedback.ShortText)]
    public void A_miss_takes_the_goal_banners_place_at_once(float x, float y, float z, string expected)
    {
        Goal();
        _s.Run(0.3f);
        Assert.Equal(KickFeedback.GoalText, Feedback.Showing);

        _s.Ball.Position = new Vector3(x, y, z);
        GoalDetermine.EventFinishShoot.Raise(false, Area.None);
        _s.Frame();

        Assert.Equal(expected, Feedback.Showing);
        // The band's own alpha is copied into the expected colour, so only the hue is compared and
        // the fade cannot disturb the check.
        Assert.Equal(UiTheme.Flag.WithAlpha(Feedback.band!.Color.a), Feedback.band.Color);
        var texts = _s.DrawList().Where(i => i.Text is not null).Select(i => i.Text).ToList();
        Assert.DoesNotContain(KickFeedback.GoalText, texts);
        Assert.Contains(expected, texts);
        // the miss's banner keeps its full hold from the miss, not from the goal before it
        _s.Run(KickFeedback.Hold - 0.1f);
        // By now about Hold + 0.2 has passed since the goal, so a timer left over from the goal
        // would already have ended the hold.
        Assert.Equal(expected, Feedback.Showing);
    }

    [Fact]
    public void The_next_kick_clears_the_banner()
    {
        Goal();
        _s.Run(0.2f);
        Shoot.EventShoot.Raise();
        _s.Run(0.3f);
        Assert.Null(Feedback.Showing);
    }

    [Fact]
    public void The_points_fly_from_the_banner_onto_the_score_and_are_gone_when_they_land()
    {
        Goal();
        _s.Frame();
        var points = Feedback.points!;
        Assert.True(points.Enabled);
        Assert.Equal("+1", points.Value);
        var start = points.RectTransform!.GetScreenRect().Center;
        var score = _s.Ui.ScoreBoard.score!.RectTransform!.GetScreenRect().Center;

        // Reads the flight about halfway, after a 0.25 lead. With the run further down the total
        // is 0.25 + FlyTime + 0.05, just past the landing.
        _s.Run(0.25f + KickFeedback.FlyTime * 0.5f);
        var midway = points.RectTransform.GetScreenRect().Center;
        Assert.True(Vector2.Distance(midway, score) < Vector2.Distance(start, score), "the points do not head for the score");
        Assert.True(midway.y > start.y, "the points do not rise towards the board");

        _s.Run(KickFeedback.FlyTime * 0.5f + 0.05f);
        // The rectangle is still read after the flight, so the landing place is checked even
        // though the label is disabled by then.
        Assert.True(Vector2.Distance(points.RectTransform.GetScreenRect().Center, score) < 1f, "the points do not land on the score");
        Assert.False(points.Enabled);
    }

    [Fact]
    public void A_miss_sends_no_points_and_leaves_the_streak_line_as_it_was()
    {
        // Puts a streak line on the board first, so the miss has something it could wrongly clear
        // or replace.
        _s.Ui.ScoreBoard.SetScoreBoard.Raise(new GameDataModel { CurrentScore = 3, CurrentStreak = 3, StreakText = "Silky Smooth" });
        _s.Ball.Position = new Vector3(6f, 1f, 2f);
        GoalDetermine.EventFinishShoot.Raise(false, Area.None);
        _s.Run(0.5f);

        Assert.False(Feedback.points!.Enabled);
        Assert.Equal("Silky Smooth", _s.Ui.ScoreBoard.onAStreak!.Value);
        Assert.Contains(_s.DrawList(), i => i.Text == "Silky Smooth");
    }
}
