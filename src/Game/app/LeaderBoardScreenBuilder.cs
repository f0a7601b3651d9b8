using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The leaderboard screen: the column headers, the rows' list with the row template it copies, and the back control.</summary>
internal static class LeaderBoardScreenBuilder
{
    public static (LeaderBoardScreen Screen, Button Back) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "LeaderBoardScreen", shown: false);
        Panel(o, "Background", UiTheme.Navy).Stretch();
        // headers, rows and back keep together down the middle of a wide window
        var c = Column(o);
        var boardTitle = Label(c, "Title", "LEADERBOARD", UiTheme.Headline, UiTheme.Gold, bold: true);
        boardTitle.RectTransform!.Place(Top, new Vector2(0f, -70f), new Vector2(1000f, 120f), Top);
        ClubColoured(boardTitle, ColorType.Secondary, AssetType.Text);
        Label(c, "RankHeader", "RANK", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(80f, -220f), new Vector2(180f, 56f), new Vector2(0f, 1f));
        Label(c, "NameHeader", "PLAYER", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(250f, -220f), new Vector2(400f, 56f), new Vector2(0f, 1f));
        Label(c, "ScoreHeader", "SCORE", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleRight).RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-80f, -220f), new Vector2(240f, 56f), new Vector2(1f, 1f));

        // the rows slide behind a window between the headers and the back control
        var view = Node(c, "RowsView");
        view.AddComponent<RectTransform>().Stretch(left: 60f, right: 60f, top: 300f, bottom: 260f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var list = Node(view, "Rows");
        scroll.Content = list.AddComponent<RectTransform>();
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildHeight = 110f;

        // the template waits under an inactive holder: never drawn, yet its rows start active
        var holder = Node(o, "Templates");
        holder.AddComponent<RectTransform>().Stretch();
        holder.SetActive(false);
        var template = Node(holder, "LeaderBoardRow");
        template.AddComponent<RectTransform>().Place(Centre, Vector2.Zero, new Vector2(960f, 110f));
        template.AddComponent<Image>().Color = UiTheme.NavyLight;
        var row = template.AddComponent<LeaderBoardRow>();
        // the player's own row: a gold bar down its left edge
        var own = Image(template, "Own", UiTheme.Gold);
        own.RectTransform!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16f, 110f), new Vector2(0f, 0.5f));
        own.RaycastTarget = false;
        own.Enabled = false;
        row.Highlight = own;
        row.Rank = Label(template, "Rank", "", UiTheme.Title, UiTheme.Gold, TextAlignment.MiddleLeft, bold: true);
        row.Rank.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 100f), new Vector2(0f, 0.5f));
        row.UserName = Label(template, "UserName", "", UiTheme.Body, UiTheme.Ink, TextAlignment.MiddleLeft);
        row.UserName.Wrap = false;
        row.UserName.Fit = TextFit.Ellipsis;
        row.UserName.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(500f, 100f), new Vector2(0f, 0.5f));
        row.Score = Label(template, "Score", "", UiTheme.Title, UiTheme.Ink, TextAlignment.MiddleRight, bold: true);
        row.Score.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 100f), new Vector2(1f, 0.5f));
        // a rank or a score of any size shrinks to its cell, on one line
        foreach (var figure in new[] { row.Rank, row.Score }) (figure.Wrap, figure.Fit) = (false, TextFit.Shrink);

        var back = LabelledButton(c, "BackButton", "BACK", UiTheme.GoldLight, UiTheme.Navy);
        back.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 80f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Bottom);

        var screen = o.AddComponent<LeaderBoardScreen>();
        screen.leaderBoardRow = template;
        screen.leaderBoardRowParent = list.Transform;
        screen.rowsView = scroll;
        back.OnClick.Add(screen.OnClickBack);
        return (screen, back);
    }
}
