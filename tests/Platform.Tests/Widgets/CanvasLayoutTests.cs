/*
 * Checks how a canvas turns a layout made for 1080 by 1920 into pixel rectangles for windows of
 * other shapes. Each test builds a fixture with a window size, adds widgets by anchor, offset and
 * size, and compares the canvas scale and the resulting screen rectangles or draw items.
 * Coordinates start at the bottom left with y pointing up, and expected rectangles are often
 * written in layout units and then scaled by the helper at the end.
 */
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
        // A match of 1 uses the height ratio alone. No frame runs in between, so the scale must
        // follow the property at once.
        f.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1080f / 1920f, f.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 800 by 700 these are about 0.741 and
    /// 0.365, so the height wins and the canvas becomes wider than 1080 units, never smaller than
    /// the reference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)] // the reference's proportions: the same as any blend
    [InlineData(1080, 2400, 1f)] // taller: the width decides
    [InlineData(800, 700, 700f / 1920f)] // wider: the height decides
    [InlineData(1920, 1080, 1080f / 1920f)]
    [InlineData(360, 640, 1f / 3f)]
    public void Expand_fits_the_whole_reference_layout_in_the_window(int w, int h, float scale)
    {
        using var f = new WidgetFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.Expand;
        // the reference's four corners and its centre column
        var anchors = new[] { Vector2.Zero, new Vector2(1f, 0f), Vector2.One, new Vector2(0f, 1f) };
        var corners = anchors.Select((a, i) =>
        {
            var o = f.Widget("corner" + i, null, a, Vector2.Zero, new Vector2(300f, 300f));
            // With the pivot equal to the anchor, each square sits in its corner and reaches
            // inwards; a centred pivot would put half of it outside.
            o.GetComponent<RectTransform>()!.Pivot = a;
            return o.GetComponent<RectTransform>()!;
        }).ToList();
        // Hangs from the top edge by its own top edge: 1700 down plus 220 high ends exactly at
        // 1920, the full height of the reference.
        var top = f.Widget("top", null, new Vector2(0.5f, 1f), new Vector2(0f, -1700f), new Vector2(1080f, 220f));
        top.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.True(f.Canvas.CanvasSize.x >= 1080f - 0.01f && f.Canvas.CanvasSize.y >= 1920f - 0.01f, $"canvas {f.Canvas.CanvasSize}");
        var window = new Rect(0f, 0f, w, h);
        foreach (var rt in corners.Append(top.GetComponent<RectTransform>()!))
        {
            var r = rt.GetScreenRect();
            // The margin of 0.01 pixels allows for rounding in scales such as 1/3.
            Assert.True(r.xMin >= -0.01f && r.yMin >= -0.01f && r.xMax <= w + 0.01f && r.yMax <= h + 0.01f, $"{rt.Name} at {r} outside {window}");
            Assert.Equal((rt.Name == "top" ? 1080f : 300f) * scale, r.width, 2);
        }
        // a reference-wide row 1700 down from the top ends above the bottom of the window
        Assert.True(top.GetComponent<RectTransform>()!.GetScreenRect().yMin >= h - 1920f * scale - 0.01f);
    }

    [Fact]
    public void A_canvas_with_a_pixel_size_lays_out_for_that_picture_whatever_the_window()
    {
        using var f = new WidgetFixture(1280, 720);
        // The fixed size replaces the window as the basis of the scale, so 540 by 960 gives 0.5
        // although the window is in landscape. The later change of the screen size must not move
        // the panel either.
        f.Canvas.PixelSize = new Vector2(540f, 960f);
        var panel = f.Widget("panel", null, new Vector2(0.5f, 0.5f), new Vector2(100f, -300f), new Vector2(400f, 200f));

        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(440f, 560f, 400f, 200f).Scaled(0.5f), panel.GetComponent<RectTransform>()!.GetScreenRect());
        f.Scene.Input.FeedScreenSize(300, 1000);
        Assert.Equal(new Rect(440f, 560f, 400f, 200f).Scaled(0.5f), panel.GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void Nested_rects_place_inside_their_parent()
    {
        using var f = new WidgetFixture(540, 960);
        var panel = f.Widget("panel", null, Vector2.Zero, new Vector2(100f, 200f), new Vector2(600f, 400f));
        panel.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var inner = f.Scene.CreateObject("inner", panel.Transform);
        // In layout units the panel starts at (100, 200) and measures 600 by 400. The margins
        // leave (120, 230) with 540 by 360, which at scale 0.5 is (60, 115) with 270 by 180.
        inner.AddComponent<RectTransform>().Stretch(left: 20f, right: 40f, top: 10f, bottom: 30f);
        // The inner rectangle's top right is (660, 590). Ten units in from there and 50 back gives
        // (600, 530), or (300, 265) in pixels.
        var corner = f.Widget("corner", inner, Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        corner.GetComponent<RectTransform>()!.Pivot = Vector2.One;
        var plain = f.Scene.CreateObject("plain", inner.Transform); // no rect: fills the parent

        Assert.Equal(new Rect(50f, 100f, 300f, 200f), panel.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new Rect(60f, 115f, 270f, 180f), inner.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new Rect(300f, 265f, 25f, 25f), corner.GetComponent<RectTransform>()!.GetScreenRect());
        plain.AddComponent<Image>();
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        // The image is on the object without a rect of its own and is drawn over the parent's
        // whole rectangle. It is the single item because the other objects have nothing to draw.
        Assert.Equal(new Rect(60f, 115f, 270f, 180f), Assert.Single(list).ScreenRect);
    }

    [Fact]
    public void Turning_half_round_about_y_mirrors_the_drawn_corners()
    {
        using var f = new WidgetFixture();
        var arrow = f.Widget("arrow", null, Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 50f));
        arrow.AddComponent<Image>();
        // The corners keep their identity when the widget turns: the rectangle spans x from 150 to
        // 250, and after half a turn its bottom left is at 250 and its bottom right at 150. This
        // is what mirrors the picture.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        var item = Assert.Single(list);
        Assert.Equal(250f, item.BottomLeft.x, 3);
        Assert.Equal(150f, item.BottomRight.x, 3);
        // The screen rectangle is still given from its lower left with a positive width, whichever
        // way the widget faces.
        Assert.Equal(new Rect(150f, 175f, 100f, 50f), item.ScreenRect);
    }
}

internal static class RectScaling
{
    /// <summary>
    /// Scales position and size alike, as the whole layout grows from the window's origin: (440,
    /// 560, 400, 200) at 0.5 becomes (220, 280, 200, 100).
    /// </summary>
    public static Rect Scaled(this Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);
}
