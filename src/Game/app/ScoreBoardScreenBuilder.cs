using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The scoreboard shown during a match: the exit control, the score, time and best figures on a strip, and the streak line.</summary>
internal static class ScoreBoardScreenBuilder
{
    public static (ScoreBoardScreen Screen, Button Exit, ServerLoadImage ExitPicture) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "ScoreBoardScreen", shown: false);
        var (exit, exitPicture) = PictureButton(o, "ExitButton", "X", UiTheme.NavyLight, UiTheme.Ink);
        exit.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f), new Vector2(0f, 1f));
        var strip = Panel(o, "Strip", UiTheme.Shade);
        strip.Place(Top, new Vector2(0f, -190f), new Vector2(1000f, 230f), Top);
        var score = Figure(strip.SceneObject, "Score", "SCORE", -330f, UiTheme.Ink);
        var timer = Figure(strip.SceneObject, "Timer", "TIME", 0f, UiTheme.GoldLight);
        var high = Figure(strip.SceneObject, "HighScore", "BEST", 330f, UiTheme.Ink);
        var streak = Label(o, "Streak", "", UiTheme.Title, UiTheme.GoldLight, bold: true);
        streak.RectTransform!.Place(Top, new Vector2(0f, -440f), new Vector2(1000f, 100f), Top);
        streak.Fit = TextFit.Shrink;

        var screen = o.AddComponent<ScoreBoardScreen>();
        screen.score = score;
        screen.timer = timer;
        screen.highScore = high;
        screen.onAStreak = streak;
        return (screen, exit, exitPicture);
    }

    private static Text Figure(SceneObject strip, string name, string caption, float x, Color color)
    {
        Label(strip, name + "Label", caption, UiTheme.Label, UiTheme.Muted).RectTransform!
            .Place(Top, new Vector2(x, -14f), new Vector2(320f, 56f), Top);
        var value = Label(strip, name, "", UiTheme.Figure, color, bold: true);
        value.RectTransform!.Place(Top, new Vector2(x, -70f), new Vector2(320f, 150f), Top);
        return value;
    }
}
