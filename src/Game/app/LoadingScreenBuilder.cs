/*
 * Builds the loading screen's widgets under the canvas, then attaches LoadingScreen and hands it
 * the message and warning texts. The progress line goes to a UiLoadingLine on its track instead.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The loading screen, the only one shown at start: the title, the loading message with its
/// progress line, and the internet warning, over the club-coloured backdrop under every screen.
/// </summary>
internal static class LoadingScreenBuilder
{
    public static LoadingScreen Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "LoadingScreen", shown: true);
        // Rows hang from the top centre by their own top edge: title 560 to 820 down, message 900
        // to 1000, track 1030 to 1044, warning 1100 to 1320.
        Label(o, "Title", "RUVEVEZAR\nKICKING", UiTheme.Headline, UiTheme.Gold, bold: true).RectTransform!.Place(Top, new Vector2(0f, -560f), new Vector2(1000f, 260f), Top);
        var loading = Label(o, "Loading", "", UiTheme.Title, UiTheme.Ink);
        loading.RectTransform!.Place(Top, new Vector2(0f, -900f), new Vector2(900f, 100f), Top);
        var track = Panel(o, "ProgressTrack", UiTheme.NavyLight);
        track.Place(Top, new Vector2(0f, -1030f), new Vector2(600f, 14f), Top);
        var line = Image(track.SceneObject, "ProgressLine", UiTheme.Gold);
        line.RectTransform!.Stretch();
        // The line spans the whole track and shows by fill, not width: 0.5 would reveal 300 of 600
        // units.
        line.Type = ImageType.Filled;
        line.FillMethod = FillMethod.Horizontal;
        line.FillAmount = 0f;
        track.SceneObject.AddComponent<UiLoadingLine>().line = line;
        var warning = Label(o, "InternetWarning", "", UiTheme.Body, UiTheme.GoldLight);
        // Keeps the hue but hides the text until its alpha is raised.
        warning.Color = warning.Color.WithAlpha(0f);
        warning.RectTransform!.Place(Top, new Vector2(0f, -1100f), new Vector2(900f, 220f), Top);

        var screen = o.AddComponent<LoadingScreen>();
        screen.loading = loading;
        screen.internetWarning = warning;
        return screen;
    }
}
