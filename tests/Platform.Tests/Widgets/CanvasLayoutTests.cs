using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2f)]
    public void Portrait_windows_keep_the_layout_proportions(int w, int h, float scale)
    {
        using var f = new WidgetFixture(w, h);
        var panel = f.Widget("panel", null, new Vector2(0.5f, 0.5f), new Vector2(100f, -300f), new Vector2(400f, 200f));
        f.Frame();

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var r = panel.GetComponent<RectTransform>()!.GetScreenRect();
        // centre of a 1080x1920 layout, then scaled as a whole
        Assert.Equal(new Rect(440f, 560f, 400f, 200f).Scaled(scale), r);
        Assert.Equal(new Vector2(1080f, 1920f), f.Canvas.CanvasSize);
    }

    [Fact]
    public void A_wide_window_blends_width_and_height()
    {
        using var f = new WidgetFixture(1920, 1080);
        // width ratio 16/9, height ratio 9/16: the log-space midpoint is 1
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
        f.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1080f / 1920f, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Nested_rects_place_inside_their_parent()
    {
        using var f = new WidgetFixture(540, 960);
        var panel = f.Widget("panel", null, Vector2.Zero, new Vector2(100f, 200f), new Vector2(600f, 400f));
        panel.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var inner = f.Scene.CreateObject("inner", panel.Transform);
        inner.AddComponent<RectTransform>().Stretch(left: 20f, right: 40f, top: 10f, bottom: 30f);
        var corner = f.Widget("corner", inner, Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        corner.GetComponent<RectTransform>()!.Pivot = Vector2.One;
        var plain = f.Scene.CreateObject("plain", inner.Transform); // no rect: fills the parent

        Assert.Equal(new Rect(50f, 100f, 300f, 200f), panel.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new Rect(60f, 115f, 270f, 180f), inner.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new Rect(300f, 265f, 25f, 25f), corner.GetComponent<RectTransform>()!.GetScreenRect());
        plain.AddComponent<Image>();
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        Assert.Equal(new Rect(60f, 115f, 270f, 180f), Assert.Single(list).ScreenRect);
    }

    [Fact]
    public void Turning_half_round_about_y_mirrors_the_drawn_corners()
    {
        using var f = new WidgetFixture();
        var arrow = f.Widget("arrow", null, Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 50f));
        arrow.AddComponent<Image>();
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        var item = Assert.Single(list);
        Assert.Equal(250f, item.BottomLeft.x, 3);
        Assert.Equal(150f, item.BottomRight.x, 3);
        Assert.Equal(new Rect(150f, 175f, 100f, 50f), item.ScreenRect);
    }
}

internal static class RectScaling
{
    public static Rect Scaled(this Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);
}
