/*
 * Builds the wind tab, hidden at first, and hands its two changing parts to the
 * WindIndicatorScreen component it returns: the image whose fill shows the strength and the
 * transform that turns the arrow. Nothing here reads the wind; the builder sets only the starting
 * look.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The wind tab under the scoreboard, beside the streak count: the strength bar in the club's flag colour and the direction arrow.</summary>
internal static class WindIndicatorScreenBuilder
{
    public static WindIndicatorScreen Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "WindIndicatorScreen", shown: false);
        var panel = Panel(o, "Panel", UiTheme.Shade);
        panel.Place(Top, new Vector2(180f, ScoreBoardScreenBuilder.TabsTop), new Vector2(340f, ScoreBoardScreenBuilder.TabHeight), Top);
        Label(panel.SceneObject, "Label", "WIND", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!
            .Place(new Vector2(0f, 1f), new Vector2(24f, -6f), new Vector2(200f, 52f), new Vector2(0f, 1f));
        var track = Panel(panel.SceneObject, "Track", UiTheme.NavyLight);
        // In the 340-wide panel the track spans 24 to 214 and the arrow's box 218 to 318, so
        // widening the track by more than 4 makes them overlap.
        track.Place(new Vector2(0f, 0f), new Vector2(24f, 22f), new Vector2(190f, 30f), new Vector2(0f, 0f));
        var bar = Image(track.SceneObject, "Strength", UiTheme.Flag);
        ClubColoured(bar, ColorType.Flag, AssetType.Image);
        // Stretched over the track and filled horizontally, the bar starts empty; a fill of 0.5
        // would cover 95 of the track's 190.
        bar.RectTransform!.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var arrow = Image(panel.SceneObject, "Direction", UiTheme.GoldLight);
        arrow.Sprite = WindIndicatorScreen.ArrowPicture();
        arrow.RaycastTarget = false;
        // turned about its own middle, so the arrow flips in place
        arrow.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-72f, 0f), new Vector2(100f, 60f), Centre);

        var screen = o.AddComponent<WindIndicatorScreen>();
        screen.windIntensity = bar;
        screen.windDirection = arrow.Transform;
        return screen;
    }
}
