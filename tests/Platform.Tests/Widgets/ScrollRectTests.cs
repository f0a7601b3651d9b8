/*
 * Checks ScrollRect together with RectMask and VerticalLayoutGroup: which rows are drawn, how
 * wheel and drag move the content, and that hidden parts take no clicks. xUnit makes a new
 * instance for each test, so the constructor builds a fresh list and Dispose tears it down.
 * Position counts pixels scrolled down from the top: 0 shows row 0 at the window's upper edge, and
 * larger values move the rows up.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

/// <summary>A masked, scrolling list of 1,000 rows of 100 pixels in a 500 pixel window.</summary>
public sealed class ScrollRectTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly ScrollRect _scroll;
    private readonly VerticalLayoutGroup _layout;
    /// <summary>
    /// The index equals the number in the row's name.
    /// </summary>
    private readonly List<Button> _rows = new();

    public ScrollRectTests()
    {
        // the window: x 100 to 900, y 500 to 1000 on the 1080 x 1920 canvas
        var view = _f.Widget("view", null, Vector2.Zero, new Vector2(100f, 500f), new Vector2(800f, 500f));
        view.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        view.AddComponent<RectMask>();
        _scroll = view.AddComponent<ScrollRect>();
        var content = _f.Scene.CreateObject("content", view.Transform);
        _scroll.Content = content.AddComponent<RectTransform>();
        _layout = content.AddComponent<VerticalLayoutGroup>();
        _layout.ChildHeight = 100f;
        for (var i = 0; i < 1000; i++)
        {
            var row = _f.Scene.CreateObject("row " + i, content.Transform);
            row.AddComponent<RectTransform>();
            row.AddComponent<Image>();
            _rows.Add(row.AddComponent<Button>());
        }
        _f.Frame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns row names in draw order, which here runs from the top row down. Other widgets are
    /// dropped by the name prefix, so a row added in a test needs a name starting with "row ".
    /// </summary>
    private List<string> Drawn()
    {
        var items = new List<WidgetDrawItem>();
        _f.Canvas.CollectDrawList(items);
        return [.. items.Where(i => i.Source.Name.StartsWith("row ", StringComparison.Ordinal)).Select(i => i.Source.Name)];
    }

    private void Wheel(float x, float y, float notches)
    {
        // The position is fed along with the notches, because the window under the pointer is the
        // one that scrolls.
        _f.Scene.Input.FeedPointerPosition(new Vector2(x, y));
        _f.Scene.Input.FeedScroll(notches);
        _f.Frame();
    }

    [Fact]
    public void Only_the_rows_in_the_window_are_drawn_clipped_to_it()
    {
        Assert.Equal(["row 0", "row 1", "row 2", "row 3", "row 4"], Drawn());
        var items = new List<WidgetDrawItem>();
        _f.Canvas.CollectDrawList(items);
        Assert.All(items.Where(i => i.Source.Name.StartsWith("row ", StringComparison.Ordinal)), i =>
        {
            Assert.True(i.HasClip);
            Assert.Equal(new Rect(100f, 500f, 800f, 500f), i.ClipRect);
        });
        Assert.Equal(100_000f, _scroll.ContentHeight);
        // The furthest position is the content less the window: 100,000 - 500.
        Assert.Equal(99_500f, _scroll.MaxPosition);
    }

    [Fact]
    public void The_wheel_over_the_window_scrolls_within_bounds_and_elsewhere_does_nothing()
    {
        Wheel(500f, 700f, -2f); // towards the player: later rows
        Assert.Equal(240f, _scroll.Position);
        // One notch is 120 pixels. The window shows 240 to 740 of the content, which cuts rows 2
        // and 7; partly visible rows are drawn too.
        Assert.Equal(["row 2", "row 3", "row 4", "row 5", "row 6", "row 7"], Drawn());
        Wheel(500f, 1500f, -5f);
        Assert.Equal(240f, _scroll.Position);
        // Ten notches back would give 240 - 1200, so the position stops at 0.
        Wheel(500f, 700f, 10f);
        Assert.Equal(0f, _scroll.Position);
        Wheel(500f, 700f, -10_000f);
        Assert.Equal(99_500f, _scroll.Position);
        Assert.Equal(["row 995", "row 996", "row 997", "row 998", "row 999"], Drawn());
    }

    [Fact]
    public void A_drag_that_starts_in_the_window_moves_the_rows_with_the_pointer()
    {
        _f.Down(500f, 600f);
        // Moving up by 250 pixels scrolls by 250, one for one.
        _f.Move(500f, 850f);
        Assert.Equal(250f, _scroll.Position);
        _f.Move(500f, 1800f); // past the window: the drag goes on
        Assert.Equal(1200f, _scroll.Position);
        _f.Up(500f, 1800f);
        // Move feeds the pointer as held, so this is a new press at y 100, below the window, and
        // it starts no drag.
        _f.Move(500f, 100f); // released: no more dragging
        Assert.Equal(1200f, _scroll.Position);

        _f.Down(500f, 1500f); // starting outside the window
        _f.Move(500f, 1800f);
        _f.Up(500f, 1800f);
        Assert.Equal(1200f, _scroll.Position);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_window_cannot_be_pressed_there()
    {
        var clicks = 0;
        _rows[0].OnClick.Add(() => clicks++);
        _scroll.ScrollTo(50f); // row 0 is half above the window
        _f.Frame();
        // Row 0 now spans y 950 to 1050 and the window ends at 1000, so 1020 lies on the row's
        // masked half and 980 on its visible half.
        _f.Tap(500f, 1020f); // on row 0, above the window's top
        Assert.Equal(0, clicks);
        _f.Tap(500f, 980f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_window_under_a_group_that_is_not_interactable_ignores_the_wheel()
    {
        _f.CanvasObject.AddComponent<CanvasGroup>().Interactable = false;
        // The same wheel input moves an interactable list by 240.
        Wheel(500f, 700f, -2f);
        Assert.Equal(0f, _scroll.Position);
    }

    [Fact]
    public void Rows_taken_away_or_added_are_laid_out_again()
    {
        _rows[0].SceneObject.SetActive(false);
        _f.Frame();
        Assert.Equal("row 1", Drawn()[0]);
        _f.Scene.Destroy(_rows[1].SceneObject);
        _f.Frame();
        Assert.Equal("row 2", Drawn()[0]);
        // One row is inactive and one destroyed, and neither takes space: 998 x 100.
        Assert.Equal(99_800f, _scroll.ContentHeight);
        var extra = _f.Scene.CreateObject("row extra", _scroll.Content!.Transform);
        extra.AddComponent<RectTransform>();
        extra.AddComponent<Image>();
        // The value is clamped to the end. The new row lies at 99,800 to 99,900, so a limit worked
        // out without it would stop just short of showing it.
        _scroll.ScrollTo(float.MaxValue);
        _f.Frame();
        Assert.Equal("row extra", Drawn()[^1]);
    }
}
