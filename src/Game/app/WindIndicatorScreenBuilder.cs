using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The wind panel shown during a match: the strength bar in the club's flag colour and the direction arrow.</summary>
internal static class WindIndicatorScreenBuilder
{
    public static WindIndicatorScreen Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "WindIndicatorScreen", shown: false);
        var panel = Panel(o, "Panel", UiTheme.Shade);
        panel.Place(Top, new Vector2(0f, -560f), new Vector2(760f, 160f), Top);
        Label(panel.SceneObject, "Label", "WIND", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -10f), new Vector2(700f, 56f), Top);
        var track = Panel(panel.SceneObject, "Track", UiTheme.NavyLight);
        track.Place(Top, new Vector2(-60f, -90f), new Vector2(540f, 40f), Top);
        var bar = Image(track.SceneObject, "Strength", UiTheme.Gold);
        ClubColoured(bar, ColorType.Flag, AssetType.Image);
        bar.RectTransform!.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var arrow = Image(panel.SceneObject, "Direction", UiTheme.GoldLight);
        arrow.Sprite = WindIndicatorScreen.ArrowPicture();
        arrow.RaycastTarget = false;
        arrow.RectTransform!.Place(Top, new Vector2(290f, -72f), new Vector2(130f, 76f), Top);

        var screen = o.AddComponent<WindIndicatorScreen>();
        screen.windIntensity = bar;
        screen.windDirection = arrow.Transform;
        return screen;
    }
}
