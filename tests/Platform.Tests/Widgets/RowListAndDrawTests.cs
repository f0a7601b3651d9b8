/*
 * Checks the geometry and contents that reach the renderer: rows stacked by VerticalLayoutGroup,
 * and the items Canvas puts in its draw list. The first two tests use a 540 x 960 screen, where
 * canvas units shrink to half a pixel, so expected rectangles are half the sizes set on the
 * widgets. Filler stands for a game component that rebuilds a list from a template, using the
 * Destroy and Instantiate it inherits from Component. Frames matter here, because destroyed rows
 * leave the hierarchy at a tick and a tween advances with each one.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

public class RowListAndDrawTests
{
    private sealed class Filler : Component
    {
        public SceneObject Template = null!;
        public Transform Parent = null!;

        public void Fill(params string[] names)
        {
            // The children are copied first, so the loop does not depend on the collection it is
            // removing from.
            foreach (Transform row in Parent.Children.ToArray()) Destroy(row.SceneObject);
            foreach (var n in names)
                Instantiate(Template, Parent).GetComponentInChildren<Text>()!.Value = n;
        }
    }

    [Fact]
    public void Rows_from_a_template_stack_top_down_and_a_refill_replaces_them_by_the_end_of_the_frame()
    {
        using var f = new WidgetFixture(540, 960);
        var list = f.Widget("list", null, Vector2.Zero, Vector2.Zero, new Vector2(800f, 1000f));
        list.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var layout = list.AddComponent<VerticalLayoutGroup>();
        (layout.Padding, layout.Spacing) = (new RectOffset(10f, 30f, 20f, 0f), 4f);
        // The template hangs under the canvas, not under the list, so it is never counted as a
        // row.
        var template = f.Widget("row", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 60f));
        f.Scene.CreateObject("name", template.Transform).AddComponent<Text>();
        // The initializer sets both references before the component is added, so Fill never meets
        // their null starting values.
        var filler = f.Scene.CreateObject("filler").AddComponent(new Filler { Template = template, Parent = list.Transform });
        f.Frame();

        filler.Fill("ann", "bob", "cy");
        f.Frame();
        var rows = layout.Rows();
        Assert.Equal(new[] { "ann", "bob", "cy" }, rows.Select(r => r.GetComponentInChildren<Text>()!.Value));
        // half scale: padding 5/15/10, rows 30 high, 2 apart, inside a 400 x 500 list
        Assert.Equal(new Rect(5f, 460f, 380f, 30f), rows[0].GetComponent<RectTransform>()!.GetScreenRect());
        // Each row starts 32 pixels lower: 460 - 2 - 30 = 428. The width is 400 - 5 - 15 = 380.
        Assert.Equal(new Rect(5f, 428f, 380f, 30f), rows[1].GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(new Rect(5f, 396f, 380f, 30f), rows[2].GetComponent<RectTransform>()!.GetScreenRect());
        // This is in canvas units, not screen pixels: 20 + 180 + 8 = 208.
        Assert.Equal(20f + 3 * 60f + 2 * 4f, layout.ContentHeight);

        filler.Fill("dee");
        // No frame runs between the two fills, so this one destroys the first three rows a second
        // time along with "dee". That leaves 3 + 1 + 2 = 6 children until the tick.
        filler.Fill("eve", "fay");
        Assert.Equal(6, list.Transform.ChildCount); // rows waiting to be destroyed take no place
        Assert.Equal(new[] { "eve", "fay" }, layout.Rows().Select(r => r.GetComponentInChildren<Text>()!.Value));
        f.Frame();
        Assert.Equal(2, list.Transform.ChildCount);
        Assert.Equal(new Rect(5f, 460f, 380f, 30f), layout.Rows()[0].GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void The_draw_list_carries_effective_colour_fill_and_text_size()
    {
        using var f = new WidgetFixture(540, 960);
        var screen = f.Scene.CreateObject("screen", f.CanvasObject.Transform);
        screen.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = f.Widget("bar", screen, Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 40f));
        bar.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var image = bar.AddComponent<Image>();
        (image.Type, image.Sprite, image.Color) = (ImageType.Filled, new Texture(4, 4), new Color(1f, 0f, 0f, 0.8f));
        f.Scene.Tweens.FillAmount(image, 0.25f, 0.5f);
        var label = f.Widget("label", screen, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f)).AddComponent<Text>();
        (label.Value, label.FontSize, label.Bold) = ("12", 60f, true);
        var hidden = f.Widget("hidden", screen, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f)).AddComponent<Image>();
        hidden.Color = Color.Clear;
        // 40 frames are about 0.67 seconds, enough for the 0.5 second tween to reach 0.25.
        for (var i = 0; i < 40; i++) f.Frame();

        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        Assert.Equal(new[] { "bar", "label" }, list.Select(i => i.Source.Name)); // a clear widget is not drawn
        var barItem = list[0];
        // At half scale the bar would be 200 wide; a fill of 0.25 leaves 50, and the texture is
        // cut to the same quarter so the picture is not squeezed.
        Assert.Equal(new Rect(50f, 50f, 50f, 20f), barItem.ScreenRect);
        Assert.Equal(new Rect(0f, 0f, 0.25f, 1f), barItem.Uv);
        // The image's alpha of 0.8 times the group's 0.5 gives 0.4.
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), barItem.Color);
        Assert.Equal(30f, list[1].FontSize, 3);
        Assert.True(list[1].Bold);

        // An empty fill yields no item at all, rather than one of zero width.
        image.FillAmount = 0f;
        list.Clear();
        f.Canvas.CollectDrawList(list);
        Assert.DoesNotContain(list, i => i.Source == image);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_picture_inside_its_rect()
    {
        using var f = new WidgetFixture();
        var o = f.Widget("pic", null, Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
        o.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var image = o.AddComponent<Image>();
        (image.Sprite, image.PreserveAspect) = (new Texture(200, 100), true);
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        // The 2:1 picture takes the full width of 400 and a height of 200; the spare 200 is split
        // evenly, so it starts at y 100.
        Assert.Equal(new Rect(0f, 100f, 400f, 200f), Assert.Single(list).ScreenRect);
    }
}
