using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// "SLOW MOTION" on the scoreboard, under the streak line, shown by slow motion itself while a
/// period slows the clock, so the player knows why the ball crawls.
/// </summary>
public static class SlowMotionLabelBuilder
{
    public const string Caption = "SLOW MOTION";

    public static Text Build(ScreensObjects screens, SlowMotion slowMotion)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(slowMotion);
        var scene = screens.ScoreBoard.Scene;
        var o = scene.CreateObject("SlowMotionLabel", screens.ScoreBoard.Transform);
        var top = new Vector2(0.5f, 1f);
        o.AddComponent<RectTransform>().Place(top, new Vector2(0f, -520f), new Vector2(700f, 90f), top);
        var text = o.AddComponent(new Text
        {
            Value = Caption,
            FontSize = UiTheme.Title,
            Color = UiTheme.GoldLight,
            Bold = true,
            RaycastTarget = false,
        });
        o.SetActive(false);
        slowMotion._indicator = o;
        return text;
    }
}
