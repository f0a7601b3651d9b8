/*
 * Checks that the wind arrow points the right way on the screen, by working from the draw list and
 * not from the arrow's transform. One test proves that the picture itself points right; the other
 * finds where the picture's two ends are drawn and compares them with the wind. Both are needed,
 * since a picture turned round would make the second result meaningless.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class WindArrowTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly Scene _scene = new();
    private readonly ScreensObjects _ui;
    private readonly GameManager _rules;

    public WindArrowTests()
    {
        _scene.Input.FeedScreenSize(540, 960);
        _scene.CreateObject("config").AddComponent<Config>();
        _rules = _scene.CreateObject("rules").AddComponent<GameManager>();
        _scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        // Built without a preference store. The indicator is shown at the end, and the ticks that
        // let it appear are run by the test.
        _ui = ScreensBuilder.Build(_scene, null);
        _scene.Tick(Step);
        _ui.WindIndicator.ShowScreen.Raise();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Screen point of a point of the drawn picture (fractions of the picture, from its bottom-left).</summary>
    private static Vector2 OnScreen(in WidgetDrawItem item, float u, float v)
    {
        var uv = item.Uv;
        // Turns a picture fraction into a fraction of the drawn quad, then walks along the quad's
        // edges. With a Uv from 0 to 1, u = 0.95 lies 95% of the way from BottomLeft to
        // BottomRight, so a mirrored quad puts it on the left.
        var a = (u - uv.xMin) / uv.width;
        var b = (v - uv.yMin) / uv.height;
        return item.BottomLeft + (item.BottomRight - item.BottomLeft) * a + (item.TopLeft - item.BottomLeft) * b;
    }

    /// <summary>
    /// Only a wind above zero points right; no wind at all gives left. The strength does not matter
    /// to the direction.
    /// </summary>
    [Theory]
    [InlineData(120f, 1f)]
    [InlineData(-60f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(250f, 1f)]
    public void The_arrow_is_drawn_pointing_the_way_the_wind_blows(float wind, float screenDirection)
    {
        _rules.wind = wind;
        _ui.WindIndicator.SetWind.Raise(wind);
        // Forty ticks are two thirds of a second, time for the indicator to fade in and the arrow
        // to finish turning.
        for (var i = 0; i < 40; i++) _scene.Tick(Step);

        var arrow = _ui.WindIndicator.windDirection!.SceneObject.GetComponent<Graphic>();
        var items = new List<WidgetDrawItem>();
        Canvas.CollectAll(_scene, items);
        var item = Assert.Single(items, i => ReferenceEquals(i.Source, arrow));
        Assert.Equal(WidgetDrawKind.Image, item.Kind);
        Assert.Equal(WindIndicatorScreen.ArrowPicture().Pixels, item.Texture!.Pixels);
        Assert.True(item.Color.a > 0.9f, "the indicator is showing");

        // the picture's tip is at its right: on the screen it lies on the side the wind blows to
        var tip = OnScreen(item, 0.95f, 0.5f);
        var tail = OnScreen(item, 0.05f, 0.5f);
        Assert.Equal(screenDirection, MathF.Sign(tip.x - tail.x));
        // The sign alone would pass for an arrow still turning and almost edge-on, so its ends
        // must also lie more than 40 pixels apart.
        Assert.True(MathF.Abs(tip.x - tail.x) > 40f, $"a full-width arrow, not one caught edge-on: {tip} {tail}");
    }

    [Fact]
    public void The_arrow_picture_points_to_its_right()
    {
        var picture = WindIndicatorScreen.ArrowPicture();
        // Counts the pixels in one column that are more than half opaque. Pixels take four bytes
        // each, row by row, and the fourth is the alpha.
        int Span(float u)
        {
            var x = (int)(u * picture.Width);
            var n = 0;
            for (var y = 0; y < picture.Height; y++) if (picture.Pixels[(y * picture.Width + x) * 4 + 3] > 128) n++;
            return n;
        }
        // a narrow shaft on the left, the widest part at the head's base, narrowing to the tip on the right
        Assert.InRange(Span(0.3f), 1, picture.Height / 3);
        Assert.True(Span(0.55f) > 2 * Span(0.3f));
        Assert.True(Span(0.9f) < Span(0.6f));
        // The last column sampled is empty, so the tip ends inside the picture.
        Assert.Equal(0, Span(0.99f));
    }
}
