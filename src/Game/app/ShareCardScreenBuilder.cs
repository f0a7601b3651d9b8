using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The share card on a canvas of its own below the screens, hidden: drawn only over the share camera's picture.</summary>
internal static class ShareCardScreenBuilder
{
    // The card is the share camera's view of the stadium with the result over it: the club's title
    // picture across the top, the stadium open in the middle, and the figures on a see-through panel
    // low down, so the posts and the crowd stay in sight between the two.
    private static readonly Color CardPanel = Color.FromBytes(7, 16, 31, 240);

    public static (ShareCardScreen Card, Canvas Canvas, CanvasGroup Group, ServerLoadImage Title) Build(Scene scene)
    {
        var o = scene.CreateObject("ShareCard");
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = -1;
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // the club's title picture is 900 x 260
        var title = Picture(o, "TitleImage", UiTheme.NavyLight, "RUVEVEZAR KICKING", UiTheme.Title);
        title.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -70f), new Vector2(900f, 260f), Top);

        var panel = Panel(o, "ResultPanel", CardPanel);
        panel.Place(Bottom, new Vector2(0f, 70f), new Vector2(960f, 680f), Bottom);
        var edge = Image(panel.SceneObject, "ResultPanelEdge", UiTheme.Gold);
        edge.RaycastTarget = false;
        edge.RectTransform!.Place(Top, Vector2.Zero, new Vector2(960f, 10f), Top);
        ClubColoured(edge, ColorType.Secondary, AssetType.Image);
        var p = panel.SceneObject;
        Label(p, "ScoreLabel", "SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -40f), new Vector2(600f, 56f), Top);
        var score = Label(p, "Score", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
        score.RectTransform!.Place(Top, new Vector2(0f, -90f), new Vector2(900f, 180f), Top);
        Label(p, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-230f, -300f), new Vector2(440f, 56f), Top);
        var streak = Label(p, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        streak.RectTransform!.Place(Top, new Vector2(-230f, -350f), new Vector2(440f, 140f), Top);
        Label(p, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(230f, -300f), new Vector2(440f, 56f), Top);
        var high = Label(p, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        high.RectTransform!.Place(Top, new Vector2(230f, -350f), new Vector2(440f, 140f), Top);
        var cta = Label(p, "CallToAction", "", UiTheme.Title, UiTheme.Gold, bold: true);
        cta.RectTransform!.Place(Bottom, new Vector2(0f, 20f), new Vector2(900f, 170f), Bottom);
        cta.Fit = TextFit.Shrink;

        var card = o.AddComponent<ShareCardScreen>();
        card.score = score;
        card.bestStreak = streak;
        card.highScore = high;
        card.ctaText = cta;
        return (card, canvas, group, title);
    }
}
