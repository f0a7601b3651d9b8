/*
 * Builds the game's screens in a scene, raises the wind indicator with a given wind and draws the
 * result into an offscreen target through the real backend. The drawn pixels are read back, and
 * gold ones are counted in the left and right parts of the arrow's rectangle. The side with
 * clearly more gold is taken as the head. Layout and events run on the scene first; only the
 * drawing goes through InProcessWindow.
 */
using RuvevEzarKicking.App;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>The wind indicator's arrow as the backend draws it: its head on the side the wind blows to.</summary>
[Collection("Window")]
public sealed class WindArrowPixelTests(DisplayFixture display)
{
    /// <summary>
    /// No wind at all is expected to look like wind to the left, so zero belongs with the negative
    /// case.
    /// </summary>
    [SkippableTheory]
    [InlineData(150f, true)]
    [InlineData(-150f, false)]
    [InlineData(0f, false)]
    public void The_drawn_arrow_has_its_head_on_the_side_the_wind_blows_to(float wind, bool headRight)
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        scene.Input.FeedScreenSize(540, 960);
        scene.CreateObject("config").AddComponent<Config>();
        var rules = scene.CreateObject("rules").AddComponent<GameManager>();
        scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        var ui = ScreensBuilder.Build(scene, null);
        // The whole screen is drawn into a target of the screen's size, over black.
        var target = new RenderTarget(540, 960, "wind");
        var eye = scene.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent(new GameCamera { TargetTexture = target, BackgroundColor = new GameColor(0f, 0f, 0f, 1f) }).Enabled = false;
        target.Overlay = list => ui.Canvas.CollectDrawList(list);
        scene.Tick(1f / 60f);
        // The loading screen is made transparent so that it does not cover the indicator in the
        // picture.
        ui.Loading.screenCG!.Alpha = 0f;
        ui.WindIndicator.ShowScreen.Raise();
        rules.wind = wind;
        ui.WindIndicator.SetWind.Raise(wind);
        // One second of game time, so that the indicator's showing and turning are over before the
        // picture is taken.
        for (var i = 0; i < 60; i++) scene.Tick(1f / 60f);

        // Font, textures and cameras are created, used and disposed inside this one callback; only
        // the pixels read back leave it.
        var picture = InProcessWindow.Run(() =>
        {
            using var font = UiFont.Load();
            using var textures = new TextureCache();
            using var cameras = new SceneCameras(textures) { Widgets = new WidgetPainter(textures, font) };
            cameras.Draw(scene, 120, 120);
            return cameras.ReadTarget(target);
        });

        // the arrow's rect, in the picture's rows from the top
        var rect = ui.WindIndicator.windDirection!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Counts gold pixels between two fractions of the arrow's width. Screen rectangles measure
        // y from the bottom and the picture from the top, so the rows are flipped: a rectangle
        // from y 700 to 760 covers rows 200 to 259.
        int Arrow(float from, float to)
        {
            var n = 0;
            for (var x = (int)(rect.xMin + rect.width * from); x < (int)(rect.xMin + rect.width * to); x++)
            for (var y = (int)(960 - rect.yMax); y < (int)(960 - rect.yMin); y++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                if (r > 180 && g > 140 && b < 150) n++; // the arrow's gold
            }
            return n;
        }
        // The middle tenth and the outer twentieth at each end are left out, so the two counts
        // cover equal widths and share no pixels.
        var left = Arrow(0.05f, 0.45f);
        var right = Arrow(0.55f, 0.95f);
        Assert.True(left > 20 && right > 20, $"the arrow is drawn: {left} and {right} gold pixels");
        // the head is far wider than the shaft
        Assert.True(headRight ? right > 1.5f * left : left > 1.5f * right, $"gold pixels left {left}, right {right}");
    }
}
