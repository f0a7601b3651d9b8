using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The share card on a canvas of its own below the screens, hidden: drawn only over the share camera's picture.</summary>
internal static class ShareCardScreenBuilder
{
    // The card is the share camera's view of the stadium with the result over it: the club's title
    // picture across the top, the stadium open in the middle, and the player's name and figures on a
    // dark panel low down, so the posts and the crowd stay in sight between the two.
    private static readonly Color CardPanel = UiTheme.Night.WithAlpha(0.97f);

    public static (ShareCardScreen Card, Canvas Canvas, CanvasGroup Group, ServerLoadImage Title, ShareCardPlayer Player) Build(Scene scene, PreferenceStore? preferences)
    {
        var o = scene.CreateObject("ShareCard");
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = -1;
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // the club's title picture is 900 x 260
        var title = Picture(o, "TitleImage", UiTheme.Primary, "RUVEVEZAR KICKING", UiTheme.Title);
        title.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -70f), new Vector2(900f, 260f), Top);

        var panel = Panel(o, "ResultPanel", CardPanel);
        panel.Place(Bottom, new Vector2(0f, 50f), new Vector2(960f, 700f), Bottom);
        var edge = Image(panel.SceneObject, "ResultPanelEdge", UiTheme.Gold);
        edge.RaycastTarget = false;
        edge.RectTransform!.Place(Top, Vector2.Zero, new Vector2(960f, 12f), Top);
        ClubColoured(edge, ColorType.Secondary, AssetType.Image);
        var stripe = Image(panel.SceneObject, "ResultPanelStripe", UiTheme.Flag);
        stripe.RaycastTarget = false;
        stripe.RectTransform!.Place(Top, new Vector2(0f, -12f), new Vector2(960f, 6f), Top);
        ClubColoured(stripe, ColorType.Flag, AssetType.Image);
        var p = panel.SceneObject;
        var nickname = Label(p, "Nickname", "", UiTheme.Title * 1.15f, UiTheme.Ink, bold: true);
        nickname.Wrap = false;
        nickname.Fit = TextFit.Shrink;
        nickname.RectTransform!.Place(Top, new Vector2(0f, -30f), new Vector2(900f, 90f), Top);
        Label(p, "ScoreLabel", "SCORED", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -122f), new Vector2(600f, 50f), Top);
        var score = Label(p, "Score", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
        score.RectTransform!.Place(Top, new Vector2(0f, -160f), new Vector2(900f, 170f), Top);
        Label(p, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-230f, -336f), new Vector2(440f, 50f), Top);
        var streak = Label(p, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        streak.RectTransform!.Place(Top, new Vector2(-230f, -380f), new Vector2(440f, 130f), Top);
        Label(p, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(230f, -336f), new Vector2(440f, 50f), Top);
        var high = Label(p, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        high.RectTransform!.Place(Top, new Vector2(230f, -380f), new Vector2(440f, 130f), Top);
        // a gold tag by the score, shown when the score is the player's best
        var best = Image(p, "PersonalBest", UiTheme.Secondary);
        best.RaycastTarget = false;
        best.RectTransform!.Place(Top, new Vector2(300f, -200f), new Vector2(260f, 60f), Top);
        ClubColoured(best, ColorType.Secondary, AssetType.Image);
        var bestCaption = Label(best.SceneObject, "PersonalBestCaption", ShareCardPlayer.PersonalBestCaption, UiTheme.Label, UiTheme.Night, bold: true);
        bestCaption.Wrap = false;
        bestCaption.RectTransform!.Stretch();
        best.SceneObject.SetActive(false);
        var cta = Label(p, "CallToAction", "", UiTheme.Title * 0.9f, UiTheme.Gold, bold: true);
        cta.RectTransform!.Place(Bottom, new Vector2(0f, 24f), new Vector2(880f, 160f), Bottom);
        cta.Fit = TextFit.Shrink;

        var card = o.AddComponent<ShareCardScreen>();
        card.score = score;
        card.bestStreak = streak;
        card.highScore = high;
        card.ctaText = cta;
        var player = o.AddComponent(new ShareCardPlayer { card = card, nickname = nickname, personalBest = best.SceneObject, preferenceStore = preferences });
        return (card, canvas, group, title, player);
    }
}
