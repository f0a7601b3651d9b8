/*
 * Checks which control a pointer press reaches and when it becomes a click, with PointerRouter run
 * by scene ticks. Tests place buttons on a WidgetFixture canvas, feed presses and releases, and
 * read click counters or the router's Pressed and HitGraphic. Sibling order, canvas sort order and
 * canvas groups decide which control is hit; press and release must then meet on the same
 * interactable control. Down, Move and Up run a frame each, while Within feeds several changes
 * before a single frame.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

public class PointerRoutingTests
{
    [Fact]
    public void The_later_sibling_is_on_top()
    {
        using var f = new WidgetFixture();
        var (_, back) = f.Button("back", null, 100f, 100f);
        var (_, front) = f.Button("front", null, 150f, 100f);
        // The buttons are 200 wide: back covers x 100 to 300 and front 150 to 350. At 160 both lie
        // under the pointer and front takes it; at 120 there is just back.
        f.Tap(160f, 150f);
        f.Tap(120f, 150f);
        Assert.Equal((1, 1), (back(), front()));
    }

    // a screen's group sits over a button of the scene behind it
    [Theory]
    [InlineData(1f, true, true, 1, 0)]
    [InlineData(0f, true, true, 1, 0)] // invisible but blocking: the screen still takes the press
    [InlineData(1f, false, true, 0, 0)] // blocking but not interactable: nobody clicks
    [InlineData(1f, true, false, 0, 1)] // input passes through
    [InlineData(0f, false, false, 0, 1)] // a hidden screen
    public void Canvas_groups_gate_and_block_the_pointer(float alpha, bool interactable, bool blocks, int screenClicks, int behindClicks)
    {
        using var f = new WidgetFixture();
        var (_, behind) = f.Button("behind", null, 100f, 100f, 400f, 400f);
        // Created after the button behind it, so the screen is the later sibling and lies on top.
        var screen = f.Scene.CreateObject("screen", f.CanvasObject.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        var group = screen.AddComponent<CanvasGroup>();
        (group.Alpha, group.Interactable, group.BlocksRaycasts) = (alpha, interactable, blocks);
        var panel = f.Scene.CreateObject("panel", screen.Transform);
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f); // full-screen backdrop
        var (_, onScreen) = f.Button("ok", panel, 200f, 200f);

        // The point lies inside both buttons. When the group does not block, the press goes past
        // the whole screen to the one behind; when it blocks but is not interactable, the press is
        // used up and neither counts.
        f.Tap(250f, 250f);
        Assert.Equal((screenClicks, behindClicks), (onScreen(), behind()));
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_and_their_flags_unless_a_group_ignores_its_parents()
    {
        using var f = new WidgetFixture();
        var outer = f.Scene.CreateObject("outer", f.CanvasObject.Transform);
        var og = outer.AddComponent<CanvasGroup>();
        (og.Alpha, og.Interactable) = (0.5f, false);
        var inner = f.Scene.CreateObject("inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var (button, clicks) = f.Button("b", inner, 0f, 0f);
        var image = button.GetComponent<Image>()!;

        // 0.5 x 0.5 = 0.25. No frame runs between setting the groups and reading the result, so
        // the value has to follow the groups at once.
        Assert.Equal(0.25f, image.EffectiveAlpha, 4);
        // Neither the button nor the inner group is switched off; the outer group's flag alone is
        // enough.
        Assert.False(button.IsInteractable());
        f.Tap(50f, 50f);
        Assert.Equal(0, clicks());

        // The inner group now stands alone: its own 0.5 remains and the outer group's Interactable
        // no longer counts, so the same tap clicks.
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.5f, image.EffectiveAlpha, 4);
        f.Tap(50f, 50f);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_higher_canvas_sort_order_lies_on_top()
    {
        using var f = new WidgetFixture();
        var overlay = f.Scene.CreateObject("overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        // Made before the button under it, so creation order cannot explain why it wins.
        var (_, top) = f.Button("top", overlay, 100f, 100f);
        var (_, under) = f.Button("under", null, 100f, 100f);
        f.Tap(150f, 150f);
        Assert.Equal((1, 0), (top(), under()));
        var list = new List<WidgetDrawItem>();
        Canvas.CollectAll(f.Scene, list);
        // The list runs from back to front: what is drawn later covers what came before, in
        // agreement with the hit order.
        Assert.Equal(new[] { "under", "top" }, list.Select(i => i.Source.Name));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_control()
    {
        using var f = new WidgetFixture();
        var (_, a) = f.Button("a", null, 0f, 0f);
        var (_, b) = f.Button("b", null, 300f, 0f);

        // Button a covers x 0 to 200 and b 300 to 500, so the release lands on a control that was
        // not pressed.
        f.Down(50f, 50f); f.Up(350f, 50f); // A to B
        Assert.Equal((0, 0), (a(), b()));
        f.Down(600f, 600f); f.Up(50f, 50f); // nothing to A
        Assert.Equal(0, a());
        // Leaving the button while held does not cancel the press; where the release happens
        // decides.
        f.Down(50f, 50f); f.Move(600f, 600f); f.Move(60f, 60f); f.Up(60f, 60f); // off and back
        Assert.Equal(1, a());
        f.Down(50f, 50f); f.Move(600f, 600f); f.Up(600f, 600f);
        Assert.Equal(1, a());
    }

    [Fact]
    public void A_label_presses_its_button_and_the_button_shows_its_state()
    {
        using var f = new WidgetFixture();
        var (button, clicks) = f.Button("play", null, 0f, 0f);
        var label = f.Scene.CreateObject("label", button.SceneObject.Transform);
        label.AddComponent<Text>().Value = "Play";

        f.Down(20f, 20f);
        // The label is the graphic under the pointer, but the press belongs to the button above it
        // in the hierarchy.
        Assert.IsType<Text>(f.Router.HitGraphic);
        Assert.Equal(SelectionState.Pressed, button.State);
        f.Up(20f, 20f);
        Assert.Equal(1, clicks());
        // The pointer still rests on the button after the release, so it goes to Highlighted.
        Assert.Equal(SelectionState.Highlighted, button.State);

        button.Interactable = false;
        f.Tap(20f, 20f);
        Assert.Equal(1, clicks());
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void A_control_made_non_interactable_between_press_and_release_does_not_click()
    {
        using var f = new WidgetFixture();
        var (button, clicks) = f.Button("b", null, 0f, 0f);
        f.Down(10f, 10f);
        // The press was valid, so the check has to be made again at the release.
        button.Interactable = false;
        f.Up(10f, 10f);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_routing_goes_on()
    {
        using var f = new WidgetFixture();
        var (button, clicks) = f.Button("b", null, 0f, 0f);
        // The counting handler is already attached, so this event has one handler that works and
        // one that throws.
        button.OnClick.Add(() => throw new InvalidOperationException("boom"));
        f.Tap(10f, 10f);
        // The exception must not leave the press behind, or the next tap would start from a stale
        // state.
        Assert.Null(f.Router.Pressed);
        f.Tap(10f, 10f);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var f = new WidgetFixture();
        var o = f.Widget("mute", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        o.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        o.AddComponent<Image>();
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = f.Scene.CreateObject("check", o.Transform).AddComponent<Image>();
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);

        f.Tap(10f, 10f);
        f.Tap(10f, 10f);
        f.Tap(10f, 10f);
        Assert.Equal(new[] { true, false, true }, seen);
        // Three flips from off end at on, and the checkmark follows.
        Assert.True(toggle.Checkmark.Enabled);
        // The checkmark must change although no listener is called, so the count below stays at 3.
        toggle.SetIsCheckedWithoutNotify(false);
        Assert.False(toggle.Checkmark.Enabled);
        Assert.Equal(3, seen.Count);
    }

    // presses and releases fed between two frames, as a touchpad tap or a quick click arrives
    private static void Within(WidgetFixture f, float x, float y, params bool[] changes)
    {
        // The changes are fed one by one and handled by a single tick. The last value is the state
        // the pointer is left in.
        foreach (var held in changes) f.Scene.Input.FeedPointer(held, new Vector2(x, y));
        f.Frame();
    }

    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    [InlineData("field")]
    public void A_press_and_release_inside_one_frame_acts_as_a_held_click(string kind)
    {
        using var f = new WidgetFixture();
        var o = f.Widget(kind, null, Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        o.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        o.AddComponent<Image>();
        // The toggle and field cases add their component on the first call, when GetComponent
        // finds none, and read the existing one afterwards. The button case adds its component
        // right here.
        Func<object> state = kind switch
        {
            "button" => ButtonClicks(o.AddComponent<Button>()),
            "toggle" => () => o.GetComponent<Toggle>()?.IsChecked ?? o.AddComponent<Toggle>().IsChecked,
            _ => () => o.GetComponent<InputField>()?.IsFocused ?? o.AddComponent<InputField>().IsFocused,
        };
        // This call must come before the frame and the click: for a toggle or a field it is what
        // creates the control.
        var before = state();
        f.Frame();

        Within(f, 50f, 50f, true, false);

        // The boxed values are compared: a click count of 0 against 1, or false against true.
        Assert.NotEqual(before, state());
        Assert.Null(f.Router.Pressed);
        Assert.False(f.Scene.Input.PointerHeld);
    }

    private static Func<object> ButtonClicks(Button button)
    {
        // Both lambdas share this variable, so the returned function gives the count up to the
        // moment it is called.
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        return () => clicks;
    }

    [Fact]
    public void Every_click_between_two_frames_counts_in_order()
    {
        using var f = new WidgetFixture();
        var (button, clicks) = f.Button("b", null, 0f, 0f);
        Within(f, 50f, 50f, true, false, true, false); // two quick clicks
        Assert.Equal(2, clicks());

        f.Down(50f, 50f);
        // The release completes the press made by Down, which is the third click. The new press
        // stays held until Up makes it the fourth.
        Within(f, 50f, 50f, false, true); // up and down again while held: one click, held anew
        Assert.Equal(3, clicks());
        Assert.Same(button, f.Router.Pressed);
        Assert.Equal(SelectionState.Pressed, button.State);
        f.Up(50f, 50f);
        Assert.Equal(4, clicks());

        Within(f, 50f, 50f, true, false, true); // a click, then a press that stays
        Assert.Equal(5, clicks());
        Assert.Same(button, f.Router.Pressed);
        f.Up(600f, 600f); // released off the button
        Assert.Equal(5, clicks());
    }

    [Fact]
    public void A_quick_click_on_a_disabled_control_or_off_every_control_clicks_nothing()
    {
        using var f = new WidgetFixture();
        var (button, clicks) = f.Button("b", null, 0f, 0f);
        button.Interactable = false;
        Within(f, 50f, 50f, true, false);
        button.Interactable = true;
        // The button is interactable again, so only the position can keep this click from
        // counting.
        Within(f, 600f, 600f, true, false);
        Assert.Equal(0, clicks());
        Assert.Null(f.Router.Pressed);
    }
}
