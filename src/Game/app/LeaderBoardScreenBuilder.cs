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
        var boardTitle = Label(o, "Title", "LEADERBOARD", UiTheme.Headline, UiTheme.Gold, bold: true);
        boardTitle.RectTransform!.Place(Top, new Vector2(0f, -70f), new Vector2(1000f, 120f), Top);
        ClubColoured(boardTitle, ColorType.Secondary, AssetType.Text);
        Label(o, "RankHeader", "RANK", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(80f, -220f), new Vector2(180f, 56f), new Vector2(0f, 1f));
        Label(o, "NameHeader", "PLAYER", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(250f, -220f), new Vector2(400f, 56f), new Vector2(0f, 1f));
        Label(o, "ScoreHeader", "SCORE", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleRight).RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-80f, -220f), new Vector2(240f, 56f), new Vector2(1f, 1f));

        var list = Node(o, "Rows");
        list.AddComponent<RectTransform>().Stretch(left: 60f, right: 60f, top: 300f, bottom: 260f);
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
        row.Rank = Label(template, "Rank", "", UiTheme.Title, UiTheme.Gold, TextAlignment.MiddleLeft, bold: true);
        row.Rank.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 100f), new Vector2(0f, 0.5f));
        row.UserName = Label(template, "UserName", "", UiTheme.Body, UiTheme.Ink, TextAlignment.MiddleLeft);
        row.UserName.Wrap = false;
        row.UserName.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(500f, 100f), new Vector2(0f, 0.5f));
        row.Score = Label(template, "Score", "", UiTheme.Title, UiTheme.Ink, TextAlignment.MiddleRight, bold: true);
        row.Score.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 100f), new Vector2(1f, 0.5f));

        var back = LabelledButton(o, "BackButton", "BACK", UiTheme.GoldLight, UiTheme.Navy);
        back.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 80f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Bottom);

        var screen = o.AddComponent<LeaderBoardScreen>();
        screen.leaderBoardRow = template;
        screen.leaderBoardRowParent = list.Transform;
        back.OnClick.Add(screen.OnClickBack);
        return (screen, back);
    }
}
