/*
 * Drives InputField through fed pointer, text and key input and checks focus, editing, the
 * character limit, caret placement, scrolling and the report at the end of an edit. Each test
 * makes its own WidgetFixture, builds fields with the Field helper and then acts through Tap, Type
 * and Key. Those helpers feed input and run a frame, so an assertion sees the state after a
 * finished tick. Text reaches a field only while it has focus, so a test first taps one or presses
 * Tab.
 */
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

public class InputFieldTests
{
    /// <summary>
    /// Builds a 400 by 100 field with its lower left corner at (x, y), plus a label and a
    /// placeholder as child objects. The two lists are filled by the field's own events, so they
    /// keep growing after this method returns.
    /// </summary>
    private static (InputField Field, Text Label, Text Placeholder, List<string> Changes, List<string> Ends) Field(WidgetFixture f, string name, float x, float y)
    {
        var o = f.Widget(name, null, Vector2.Zero, new Vector2(x, y), new Vector2(400f, 100f));
        // With the pivot at zero, x and y name the corner; a tap at (x + 10, y + 10) is then sure
        // to land inside.
        o.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        var label = f.Scene.CreateObject("Text", o.Transform).AddComponent<Text>();
        var placeholder = f.Scene.CreateObject("Placeholder", o.Transform).AddComponent<Text>();
        placeholder.Value = "Nickname";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.Add(changes.Add);
        field.OnEndEdit.Add(ends.Add);
        return (field, label, placeholder, changes, ends);
    }

    private static void Type(WidgetFixture f, string text) { f.Scene.Input.FeedText(text); f.Frame(); }
    /// <summary>
    /// In expressions this method hides the Key type, so the tests write Input.Key, which resolves
    /// through the enclosing Platform namespace.
    /// </summary>
    private static void Key(WidgetFixture f, Key key) { f.Scene.Input.FeedKeyTap(key); f.Frame(); }

    [Fact]
    public void Typing_goes_to_the_focused_field_only_and_shows_in_its_label()
    {
        using var f = new WidgetFixture();
        var (field, label, placeholder, changes, _) = Field(f, "name", 0f, 0f);
        f.Frame();
        Type(f, "ignored");
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);

        f.Tap(10f, 10f);
        Assert.True(field.IsFocused);
        Type(f, "Ana");
        Assert.Equal("Ana", field.Text);
        Assert.Equal("Ana", label.Value);
        Assert.False(placeholder.Enabled);
        // The three letters arrive in one frame, yet each one reports its own change.
        Assert.Equal(new[] { "A", "An", "Ana" }, changes);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete_around_it()
    {
        using var f = new WidgetFixture();
        var (field, _, placeholder, _, _) = Field(f, "name", 0f, 0f);
        f.Tap(10f, 10f);
        Type(f, "abcd");
        Key(f, Input.Key.Left);
        Key(f, Input.Key.Left);
        Assert.Equal(2, field.CaretPosition);
        Key(f, Input.Key.Backspace); // a|cd
        Key(f, Input.Key.Delete); // a|d
        Type(f, "XY"); // aXY|d
        Key(f, Input.Key.Home);
        Type(f, ">");
        Key(f, Input.Key.End);
        // The text is ">aXYd" here. "<" is appended, the two backspace characters remove "<" and
        // "d", and "!" makes it ">aXY!", five long.
        Type(f, "<\b\b!");
        Assert.Equal(">aXY!", field.Text);
        Assert.Equal(5, field.CaretPosition);

        // Eight presses for five characters: the last three meet an empty text and must do
        // nothing.
        for (var i = 0; i < 8; i++) Key(f, Input.Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void The_character_limit_counts_what_a_reader_sees_as_one_character()
    {
        using var f = new WidgetFixture();
        var (field, _, _, _, _) = Field(f, "name", 0f, 0f);
        field.CharacterLimit = 5;
        f.Tap(390f, 10f);
        Type(f, "abcdefgh");
        Assert.Equal("abcde", field.Text);
        Key(f, Input.Key.Backspace);
        // After the backspace one place is free. The emoji takes it, so "x" would be a sixth
        // character and is dropped.
        Type(f, "😀\t\u0001x"); // a pair is one character; control characters are not typed
        Assert.Equal("abcd😀", field.Text);
        Key(f, Input.Key.Backspace); // the pair goes as one
        Assert.Equal("abcd", field.Text);
        // The "e" fills the fifth place, and the marks are still accepted because they join it.
        // The text is then seven UTF-16 units long, and Left steps over three of them, from 7 to
        // 4.
        Type(f, "e\u0301\u0302"); // a letter with two combining marks
        Assert.Equal("abcde\u0301\u0302", field.Text);
        Key(f, Input.Key.Left);
        Assert.Equal(4, field.CaretPosition);
        Key(f, Input.Key.Delete);
        Assert.Equal("abcd", field.Text);

        field.Text = "👨‍👩‍👧🇵🇱Zdą";
        Assert.Equal("👨‍👩‍👧🇵🇱Zdą", field.Text); // a joined family, a flag and three letters
        // Text set from code obeys the limit too: the sixth character is cut off whole.
        field.Text = "wxyz😀👍";
        Assert.Equal("wxyz😀", field.Text);
        // Caret positions count UTF-16 units. The emoji holds units 4 and 5, so position 5 would
        // split it.
        field.CaretPosition = 5; // inside the pair: back to its start
        Assert.Equal(4, field.CaretPosition);
    }

    [Fact]
    public void Focus_moves_with_presses_and_ending_an_edit_reports_the_text()
    {
        using var f = new WidgetFixture();
        var (name, _, _, _, nameEnds) = Field(f, "name", 0f, 0f);
        var (email, _, _, _, emailEnds) = Field(f, "email", 0f, 200f);
        f.Tap(10f, 10f);
        Type(f, "Ana");
        // The email field covers y 200 to 300. Pressing it ends the edit in the name field, which
        // reports "Ana" once.
        f.Tap(10f, 210f);
        Assert.False(name.IsFocused);
        Assert.True(email.IsFocused);
        Assert.Equal(new[] { "Ana" }, nameEnds);
        Type(f, "a@b.cd");
        Assert.Equal("Ana", name.Text);

        f.Tap(900f, 1500f); // empty space
        Assert.False(email.IsFocused);
        Assert.Equal(new[] { "a@b.cd" }, emailEnds);

        f.Tap(390f, 210f); // right of the text: the caret goes to its end
        // All three characters come in one feed, so the newline has to stop the rest of that same
        // feed.
        Type(f, "x\ny");
        Assert.False(email.IsFocused); // Enter ends the edit; what follows is not typed
        Assert.Equal("a@b.cdx", email.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_loses_it()
    {
        using var f = new WidgetFixture();
        var (field, _, _, _, ends) = Field(f, "name", 0f, 0f);
        field.Interactable = false;
        f.Tap(10f, 10f);
        Assert.False(field.IsFocused);

        field.Interactable = true;
        f.Tap(10f, 10f);
        Assert.True(field.IsFocused);
        // The parent is the canvas object, so this group switches off the field from above while
        // its own Interactable stays true. The next frame must drop the focus before it handles
        // "late".
        field.SceneObject.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Type(f, "late");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
        Assert.Single(ends);
    }

    [Fact]
    public void Deactivating_a_focused_field_ends_its_edit()
    {
        using var f = new WidgetFixture();
        var (field, _, _, _, ends) = Field(f, "answer", 0f, 0f);
        f.Tap(10f, 10f);
        // No frame follows, so the edit has to end within SetActive itself.
        field.SceneObject.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Single(ends);
    }

    [Fact]
    public void The_focused_field_draws_its_caret()
    {
        using var f = new WidgetFixture();
        var (field, label, _, _, _) = Field(f, "name", 0f, 0f);
        f.Tap(10f, 10f);
        Type(f, "ab");
        Key(f, Input.Key.Left);
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        // One step left of the end of "ab" is index 1. The item is found by reference, and Single
        // also fails if the label is drawn twice.
        Assert.Equal(1, list.Single(i => ReferenceEquals(i.Source, label)).CaretIndex);
        Assert.DoesNotContain(list, i => i.Text == "Nickname");
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_the_interactable_fields_in_order()
    {
        using var f = new WidgetFixture();
        var (name, _, _, _, nameEnds) = Field(f, "name", 0f, 0f);
        var (locked, _, _, _, _) = Field(f, "locked", 0f, 150f);
        var (email, _, _, _, _) = Field(f, "email", 0f, 300f);
        // The locked field lies between the other two, so Tab has to step over it.
        locked.Interactable = false;
        f.Frame();

        Key(f, Input.Key.Tab); // nothing focused: the first field
        Assert.True(name.IsFocused);
        Type(f, "Ana");
        Key(f, Input.Key.Tab);
        Assert.True(email.IsFocused);
        Assert.False(locked.IsFocused);
        Assert.Equal(new[] { "Ana" }, nameEnds);
        Key(f, Input.Key.Tab); // round to the first again
        Assert.True(name.IsFocused);
        // The caret stands after "Ana", which is why the "!" typed later is appended.
        Assert.Equal(3, name.CaretPosition);

        // Shift stays held over several frames until it is fed as released. Going back from the
        // first field wraps round to email, and the next step returns to name.
        f.Scene.Input.FeedKey(Input.Key.Shift, true);
        Key(f, Input.Key.Tab);
        Assert.True(email.IsFocused);
        Key(f, Input.Key.Tab);
        Assert.True(name.IsFocused);
        f.Scene.Input.FeedKey(Input.Key.Shift, false);
        Type(f, "!");
        Assert.Equal(("Ana!", ""), (name.Text, email.Text));
    }

    // the stand-in measure gives these letters 20 pixels each at size 40
    [Theory]
    [InlineData(TextAlignment.MiddleLeft, 5f, 0)]
    [InlineData(TextAlignment.MiddleLeft, 29f, 1)]
    [InlineData(TextAlignment.MiddleLeft, 51f, 3)]
    [InlineData(TextAlignment.MiddleLeft, 300f, 6)]
    [InlineData(TextAlignment.MiddleCenter, 141f, 0)]
    [InlineData(TextAlignment.MiddleCenter, 200f, 3)]
    [InlineData(TextAlignment.MiddleRight, 339f, 3)]
    public void A_click_puts_the_caret_at_the_nearest_character_boundary(TextAlignment alignment, float x, int caret)
    {
        using var f = new WidgetFixture();
        // Six letters are 120 pixels wide in a 400 pixel field, so the text starts at x 0, 140 or
        // 280 for left, centre and right.
        var (field, label, _, _, _) = Field(f, "name", 0f, 0f);
        label.Alignment = alignment;
        label.FontSize = 40f;
        field.Text = "abcdef";
        f.Frame();

        // The distance from the text's start is divided by 20 and rounded: 29 gives 1.45, so 1; 51
        // gives 2.55, so 3; right aligned, 339 - 280 = 59 gives 3. A click past the end, such as
        // 300, stops at 6.
        f.Tap(x, 50f);

        Assert.True(field.IsFocused);
        Assert.Equal(caret, field.CaretPosition);
        // Typing proves that the caret is where text really goes in, not just a reported number.
        Type(f, "|");
        Assert.Equal("abcdef".Insert(caret, "|"), field.Text);
    }

    [Fact]
    public void A_scrolling_field_keeps_the_caret_in_sight_and_clicks_land_on_the_shown_text()
    {
        using var f = new WidgetFixture();
        var (field, label, _, _, _) = Field(f, "name", 0f, 0f);
        (label.FontSize, label.Alignment, label.Fit) = (40f, TextAlignment.MiddleLeft, TextFit.Scroll);
        f.Tap(10f, 10f);
        Type(f, new string('x', 30)); // 600 pixels in a 400 pixel field
        var list = new List<WidgetDrawItem>();
        f.Canvas.CollectDrawList(list);
        // The caret stands at 600, the end of the text, so the text shifts by 600 - 400 = 200 to
        // bring it to the field's right edge.
        Assert.Equal(200f, list.Single(i => ReferenceEquals(i.Source, label)).ScrollOffset, 3);
        Assert.Equal(200f, label.ScrollOffset, 3);

        f.Tap(100f, 50f); // 100 pixels into the field is 300 pixels into the text
        // 300 pixels at 20 a letter is boundary 15.
        Assert.Equal(15, field.CaretPosition);
        Key(f, Input.Key.Home);
        // Emptied so that Single looks at the items of one collection.
        list.Clear();
        f.Canvas.CollectDrawList(list);
        Assert.Equal(0f, list.Single(i => ReferenceEquals(i.Source, label)).ScrollOffset);
    }
}
