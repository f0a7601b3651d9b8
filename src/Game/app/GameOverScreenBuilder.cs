using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The full-time screen: the background and sponsor pictures, the score, best streak and high score, and the four controls stacked below.</summary>
internal static class GameOverScreenBuilder
{
    public static (GameOverScreen Screen, ServerLoadImage Background, ServerLoadImage Sponsor, (Button Button, ServerLoadImage Picture) PlayAgain,
        (Button Button, ServerLoadImage Picture) Leaders, Button Share, (Button Button, ServerLoadImage Picture) Leave) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "GameOverScreen", shown: false);
        Backdrop(o, UiTheme.Navy);
        var background = Picture(o, "Background", UiTheme.Navy, null, 0f);
        background.GetComponent<RectTransform>()!.InColumn();
        var sponsor = Picture(o, "Sponsor", UiTheme.NavyLight, null, 0f);
        sponsor.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -60f), new Vector2(900f, 220f), Top);
        var fullTime = Label(o, "Title", "FULL TIME", UiTheme.Headline, UiTheme.Gold, bold: true);
        fullTime.RectTransform!.Place(Top, new Vector2(0f, -320f), new Vector2(1000f, 120f), Top);
        ClubColoured(fullTime, ColorType.Secondary, AssetType.Text);
        Label(o, "ScoreLabel", "SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -460f), new Vector2(600f, 56f), Top);
        var total = Label(o, "TotalScore", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
        total.RectTransform!.Place(Top, new Vector2(0f, -510f), new Vector2(900f, 180f), Top);
        Label(o, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-250f, -720f), new Vector2(460f, 56f), Top);
        var streak = Label(o, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        streak.RectTransform!.Place(Top, new Vector2(-250f, -770f), new Vector2(460f, 150f), Top);
        Label(o, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(250f, -720f), new Vector2(460f, 56f), Top);
        var high = Label(o, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
        high.RectTransform!.Place(Top, new Vector2(250f, -770f), new Vector2(460f, 150f), Top);

        var playAgain = PictureButton(o, "PlayAgainButton", "PLAY AGAIN", UiTheme.Gold, UiTheme.Navy);
        var leaders = PictureButton(o, "LeaderboardButton", "LEADERBOARD", UiTheme.NavyLight, UiTheme.Ink);
        var share = LabelledButton(o, "ShareButton", "SHARE", UiTheme.NavyLight, UiTheme.Ink);
        var leave = PictureButton(o, "LeaveButton", "LEAVE", UiTheme.NavyLight, UiTheme.Muted);
        var y = -990f;
        foreach (var button in new[] { playAgain.Button, leaders.Button, share, leave.Button })
        {
            button.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, y), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Top);
            y -= 175f;
        }

        var screen = o.AddComponent<GameOverScreen>();
        screen.totalScrore = total;
        screen.bestStreak = streak;
        screen.highScore = high;
        playAgain.Button.OnClick.Add(screen.OnClickRestart);
        leaders.Button.OnClick.Add(screen.OnClickLeaderBoard);
        share.OnClick.Add(screen.OnClickShare);
        leave.Button.OnClick.Add(screen.OnClickLeave);
        return (screen, background, sponsor, playAgain, leaders, share, leave);
    }
}
