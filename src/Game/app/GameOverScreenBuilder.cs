/*
 * Builds the full-time screen under the given canvas, hidden at start, and returns the parts its
 * caller needs. Build places the pictures and figures from the top edge down, stacks the four
 * controls, then adds the GameOverScreen component and connects labels and clicks to it. Ribbon
 * makes the high-score banner separately and returns its HighScoreMoment, which Build links to the
 * screen once that exists.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The full-time screen: the background and sponsor pictures, the score with the new-high-score
/// ribbon under it, the best streak and high score, and the four controls stacked below, all in
/// the one button shape.
/// </summary>
internal static class GameOverScreenBuilder
{
    /// <summary>
    /// Three controls come back paired with their ServerLoadImage; share is a LabelledButton and
    /// comes back as a button alone.
    /// </summary>
    public static (GameOverScreen Screen, ServerLoadImage Background, ServerLoadImage Sponsor, (Button Button, ServerLoadImage Picture) PlayAgain,
        (Button Button, ServerLoadImage Picture) Leaders, Button Share, (Button Button, ServerLoadImage Picture) Leave, HighScoreMoment HighScore) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "GameOverScreen", shown: false);
        Backdrop(o, UiTheme.Navy);
        var background = Picture(o, "Background", UiTheme.Navy, null, 0f);
        background.GetComponent<RectTransform>()!.InColumn();
        var sponsor = Picture(o, "Sponsor", UiTheme.NavyLight, null, 0f);
        sponsor.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -60f), new Vector2(900f, 220f), Top);
        var fullTime = Label(o, "Title", "FULL TIME", UiTheme.Headline, UiTheme.Gold, bold: true);
        fullTime.RectTransform!.Place(Top, new Vector2(0f, -300f), new Vector2(1000f, 120f), Top);
        ClubColoured(fullTime, ColorType.Secondary, AssetType.Text);
        Label(o, "ScoreLabel", "SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -430f), new Vector2(600f, 56f), Top);
        var total = Label(o, "TotalScore", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
        total.RectTransform!.Place(Top, new Vector2(0f, -470f), new Vector2(900f, 180f), Top);
        var moment = Ribbon(o);
        // The two columns are centred 250 left and right of the middle and are 460 wide, so each
        // runs from 20 to 480 off centre, with 40 between them.
        Label(o, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-250f, -752f), new Vector2(460f, 56f), Top);
        var streak = Label(o, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        streak.RectTransform!.Place(Top, new Vector2(-250f, -800f), new Vector2(460f, 150f), Top);
        Label(o, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(250f, -752f), new Vector2(460f, 56f), Top);
        var high = Label(o, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        high.RectTransform!.Place(Top, new Vector2(250f, -800f), new Vector2(460f, 150f), Top);

        var playAgain = PictureButton(o, "PlayAgainButton", "PLAY AGAIN", UiTheme.GoldLight, UiTheme.Navy);
        var leaders = PictureButton(o, "LeaderboardButton", "LEADERBOARD", UiTheme.PrimaryLight, UiTheme.Ink);
        var share = LabelledButton(o, "ShareButton", "SHARE", UiTheme.PrimaryLight, UiTheme.Ink);
        var leave = PictureButton(o, "LeaveButton", "LEAVE", UiTheme.FlagLight, UiTheme.Ink);
        // the controls' middles stay where a player's thumb learnt them: 1060, 1235, 1410 and 1585 down
        var y = -1060f + UiTheme.ButtonHeight / 2f;
        // The array's order is the order on screen, from top to bottom.
        foreach (var button in new[] { playAgain.Button, leaders.Button, share, leave.Button })
        {
            // Placed by the top edge, so y starts half a height above the wanted middle: with a
            // height of 160 it begins at -980 and the middle lands on -1060. Changing the height
            // therefore leaves the middles where they are.
            button.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, y), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Top);
            // A fixed step from middle to middle; a ButtonHeight above 175 would make neighbours
            // overlap.
            y -= 175f;
        }

        var screen = o.AddComponent<GameOverScreen>();
        screen.totalScrore = total;
        screen.bestStreak = streak;
        screen.highScore = high;
        // The ribbon was built before the screen component existed, so its reference can only be
        // filled in here.
        moment.screen = screen;
        playAgain.Button.OnClick.Add(screen.OnClickRestart);
        leaders.Button.OnClick.Add(screen.OnClickLeaderBoard);
        share.OnClick.Add(screen.OnClickShare);
        leave.Button.OnClick.Add(screen.OnClickLeave);
        return (screen, background, sponsor, playAgain, leaders, share, leave, moment);
    }

    // A gold ribbon with a red edge across the score's foot, shown only for a new high score.
    private static HighScoreMoment Ribbon(SceneObject screen)
    {
        var o = Node(screen, "NewHighScore");
        // Placed by its centre: 84 high around -690, it spans 648 to 732 down, and 642 to 738 with
        // the edge. That covers the last 8 of the score's box, which ends at 650, and stays 14
        // clear of the labels at 752.
        o.AddComponent<RectTransform>().Place(Top, new Vector2(0f, -690f), new Vector2(660f, 84f), Centre);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // The edge comes before the face because it is the larger piece and has to lie behind it.
        // Negative insets push it 6 beyond the ribbon on each side, and that strip is what stays
        // visible as the border.
        var edge = Image(o, "RibbonEdge", UiTheme.Flag);
        edge.RaycastTarget = false;
        edge.RectTransform!.Stretch(top: -6f, bottom: -6f, left: -6f, right: -6f);
        ClubColoured(edge, ColorType.Flag, AssetType.Image);
        var face = Image(o, "RibbonFace", UiTheme.Secondary);
        face.RaycastTarget = false;
        face.RectTransform!.Stretch();
        ClubColoured(face, ColorType.Secondary, AssetType.Image);
        var caption = Label(o, "RibbonCaption", HighScoreMoment.Caption, UiTheme.Title, UiTheme.Navy, bold: true);
        caption.RectTransform!.Stretch(left: 20f, right: 20f);
        caption.Wrap = false;
        // The group is set before the component attaches, while its screen follows later in Build.
        return o.AddComponent(new HighScoreMoment { ribbon = group });
    }
}
