using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The scoreboard shown during a match (docs/ART.md): the exit badge, the score, time and best on a
/// club-coloured board between the corner badges, the streak count under it beside the wind, the
/// streak line on a panel, and the kick's banner with the points that fly from it to the score.
/// </summary>
internal static class ScoreBoardScreenBuilder
{
    // The board and the rows under it keep above the top of the posts from the nearest spot; the
    // banner lies on the grass between the goal and the ball, clear of the ball's way through the posts.
    public const float BoardTop = -36f;
    public const float BoardHeight = 196f;
    public const float TabsTop = -250f;
    public const float TabHeight = 120f;
    public const float StreakLineTop = -392f;
    public const float BannerCentre = -1240f;

    public static (ScoreBoardScreen Screen, Button Exit, ServerLoadImage ExitPicture, KickFeedback Feedback, StreakCounter Streak) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "ScoreBoardScreen", shown: false);
        var (exit, exitPicture) = PictureButton(o, "ExitButton", "X", UiTheme.Flag, UiTheme.Ink);
        exitPicture.GetComponent<RawImage>()!.Texture = ButtonSkin.Badge;
        exitPicture.GetComponent<UiPictureFallback>()!.fallbackTexture = ButtonSkin.Badge;
        exit.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f), new Vector2(0f, 1f));

        var board = Image(o, "Board", UiTheme.Primary);
        board.RaycastTarget = false;
        board.RectTransform!.Place(Top, new Vector2(0f, BoardTop), new Vector2(700f, BoardHeight), Top);
        ClubColoured(board, ColorType.Primary, AssetType.Image);
        var edge = Image(board.SceneObject, "BoardEdge", UiTheme.Secondary);
        edge.RaycastTarget = false;
        edge.RectTransform!.Place(Bottom, Vector2.Zero, new Vector2(700f, 8f), Bottom);
        ClubColoured(edge, ColorType.Secondary, AssetType.Image);
        var score = Figure(board.SceneObject, "Score", "SCORE", -235f, UiTheme.Ink);
        var timer = Figure(board.SceneObject, "Timer", "TIME", 0f, UiTheme.GoldLight);
        var high = Figure(board.SceneObject, "HighScore", "BEST", 235f, UiTheme.Ink);

        var tab = Panel(o, "StreakTab", UiTheme.Shade);
        tab.Place(Top, new Vector2(-180f, TabsTop), new Vector2(340f, TabHeight), Top);
        Label(tab.SceneObject, "StreakCaption", "STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!
            .Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(170f, 60f), new Vector2(0f, 0.5f));
        var count = Label(tab.SceneObject, "StreakCount", "0", UiTheme.Figure * 0.75f, UiTheme.GoldLight, bold: true);
        count.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(130f, TabHeight), new Vector2(1f, 0.5f));
        var streakCounter = tab.SceneObject.AddComponent<StreakCounter>();
        streakCounter.count = count;

        var linePanel = Image(o, "StreakLinePanel", UiTheme.Shade);
        linePanel.RaycastTarget = false;
        linePanel.RectTransform!.Place(Top, new Vector2(0f, StreakLineTop), new Vector2(820f, 104f), Top);
        var streak = Label(linePanel.SceneObject, "Streak", "", UiTheme.Title, UiTheme.GoldLight, bold: true);
        streak.RectTransform!.Stretch(left: 20f, right: 20f);
        streak.Fit = TextFit.Shrink;
        linePanel.SceneObject.AddComponent(new UiTextPanel { text = streak, panel = linePanel });

        var feedback = Banner(o, score, canvas.GetComponent<Canvas>());

        var screen = o.AddComponent<ScoreBoardScreen>();
        screen.score = score;
        screen.timer = timer;
        screen.highScore = high;
        screen.onAStreak = streak;
        streakCounter.scoreBoard = screen;
        return (screen, exit, exitPicture, feedback, streakCounter);
    }

    private static Text Figure(SceneObject board, string name, string caption, float x, Color color)
    {
        Label(board, name + "Label", caption, UiTheme.Label, UiTheme.Muted).RectTransform!
            .Place(Top, new Vector2(x, -12f), new Vector2(230f, 52f), Top);
        var value = Label(board, name, "", UiTheme.Figure * 0.85f, color, bold: true);
        value.RectTransform!.Place(Top, new Vector2(x, -58f), new Vector2(230f, 126f), Top);
        return value;
    }

    // The banner across the middle of the screen and the points that leave it for the score.
    private static KickFeedback Banner(SceneObject screen, Text score, Canvas? canvas)
    {
        var holder = Node(screen, "KickBanner");
        // from edge to edge of the window, however wide
        var rect = holder.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0f, 1f), Vector2.One, Centre);
        (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(0f, BannerCentre), new Vector2(0f, 230f));
        var group = holder.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var band = Image(holder, "Band", UiTheme.Primary);
        band.RaycastTarget = false;
        band.RectTransform!.Stretch(top: 20f, bottom: 20f);
        band.Color = band.Color.WithAlpha(0.92f);
        foreach (var (name, anchor) in new[] { ("BandTop", Top), ("BandBottom", Bottom) })
        {
            var stripe = Image(holder, name, UiTheme.Secondary);
            stripe.RaycastTarget = false;
            stripe.RectTransform!.Stretch(top: anchor == Top ? 0f : 210f, bottom: anchor == Top ? 210f : 0f);
        }
        var caption = Label(holder, "BannerCaption", "", 150f, UiTheme.GoldLight, bold: true);
        caption.RectTransform!.Stretch();
        caption.Wrap = false;

        // the points leave from the banner's middle, under the banner's fade
        var points = Label(holder, "FlyingPoints", "", UiTheme.Headline, UiTheme.GoldLight, bold: true);
        points.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(300f, 130f));
        points.Wrap = false;

        var feedback = holder.AddComponent(new KickFeedback
        {
            banner = group,
            band = band,
            caption = caption,
            points = points,
            scoreFigure = score.RectTransform,
            canvas = canvas,
        });
        return feedback;
    }
}
