/*
 * Drives the question screen through simulated taps and typing, and reads the outcome from its
 * widgets and from the collected answers. The constructor opens the screen before each test, and a
 * test then fills in a question and acts on it. Taps do not close the screen in these tests, so
 * one question can collect several answers.
 */
namespace RuvevEzarKicking.Tests.Extras;

public sealed class BonusQuestionScreenTests : IDisposable
{
    private readonly BonusScreenScene _s = new();

    /// <summary>
    /// The screen starts transparent and deaf to taps, so it has to be fully shown before a test
    /// can press anything.
    /// </summary>
    public BonusQuestionScreenTests() => _s.Show();

    public void Dispose() => _s.Dispose();

    private BonusQuestionScreen Screen => _s.Screen;

    private void AssertFreeAnswerShown()
    {
        Assert.False(Screen.option1!.ActiveSelf);
        Assert.False(Screen.option2!.ActiveSelf);
        Assert.True(Screen.answerField!.SceneObject.ActiveSelf);
        Assert.True(Screen.submitAnswerButton!.ActiveSelf);
    }

    [Fact]
    public void A_two_option_question_shows_both_options_and_answers_with_the_pressed_label()
    {
        _s.Fill("Home colour?", multiple: true, "Royal blue", "Forest green");

        Assert.Equal("Home colour?", Screen.question!.Value);
        Assert.True(Screen.option1!.ActiveSelf);
        Assert.True(Screen.option2!.ActiveSelf);
        Assert.False(Screen.answerField!.SceneObject.ActiveSelf);
        Assert.False(Screen.submitAnswerButton!.ActiveSelf);
        Assert.Equal("Royal blue", Screen.option1Text!.Value);

        _s.Tap(BonusScreenScene.Option2At);
        // Changing the label between the taps proves that the answer is read from the label when
        // pressed, not from the question's model.
        Screen.option1Text.Value = "Relabelled";
        _s.Tap(BonusScreenScene.Option1At);

        Assert.Equal(["Forest green", "Relabelled"], _s.Answers);
    }

    [Fact]
    public void A_free_answer_of_one_space_enables_submit_and_is_answered_as_typed()
    {
        _s.Fill("Who scored?", multiple: false);
        AssertFreeAnswerShown();
        Assert.False(Screen.submit!.Interactable);
        // Tapping the disabled button must add no answer, which the next check confirms.
        _s.Tap(BonusScreenScene.SubmitAt);
        Assert.Empty(_s.Answers);

        // The tap gives the field the focus; typed text needs it to arrive there.
        _s.Tap(BonusScreenScene.FieldAt);
        _s.Type(" ");
        _s.Frame();
        // One space counts as an answer: the text is neither trimmed nor tested for blanks.
        Assert.True(Screen.submit.Interactable);
        _s.Tap(BonusScreenScene.SubmitAt);

        Assert.Equal([" "], _s.Answers);
        Assert.Equal(" ", Screen.answerField!.Text);
    }

    [Fact]
    public void Submit_follows_the_field_every_frame()
    {
        _s.Fill("Who scored?", multiple: false);
        _s.Tap(BonusScreenScene.FieldAt);
        _s.Type("Al");
        _s.Frame();
        Assert.True(Screen.submit!.Interactable);

        // Each \b is a backspace, so two of them empty the field of "Al".
        _s.Type("\b\b");
        _s.Frame();
        Assert.False(Screen.submit.Interactable);
    }

    [Fact]
    public void After_a_two_option_question_a_free_answer_one_hides_both_options_and_shows_an_empty_field()
    {
        // A typed "Kai" and then a two-option question come first, so leftover text or option
        // buttons would show up in the last fill.
        _s.Fill("Who scored?", multiple: false);
        _s.Tap(BonusScreenScene.FieldAt);
        _s.Type("Kai");
        _s.Tap(BonusScreenScene.SubmitAt);
        _s.Fill("Home colour?", multiple: true, "Royal blue", "Forest green");

        _s.Fill("Favourite kicker?", multiple: false);

        Assert.Equal("Favourite kicker?", Screen.question!.Value);
        AssertFreeAnswerShown();
        Assert.Equal("", Screen.answerField!.Text);
        // The button's state is renewed per frame, so a tick is needed before it reflects the
        // emptied field.
        _s.Frame();
        Assert.False(Screen.submit!.Interactable);
        Assert.Equal(["Kai"], _s.Answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skip_answers_Skip_on_both_kinds(bool multiple)
    {
        _s.Fill("Any question", multiple, "Yes", "No");

        _s.Tap(BonusScreenScene.SkipAt);

        Assert.Equal(["Skip"], _s.Answers);
    }

    [Fact]
    public void An_empty_option_slot_shows_an_empty_label_and_answers_with_empty_text_and_unknown_numbers_do_nothing()
    {
        // The null slot becomes an empty label, and pressing it answers with that empty text
        // instead of being ignored.
        _s.Fill("Half a question", multiple: true, "Only A", null);
        Assert.Equal("", Screen.option2Text!.Value);

        _s.Tap(BonusScreenScene.Option2At);
        // Numbers 1 and 2 stand for the options and 0 for skip; 3 and -1 lie just outside and must
        // add nothing.
        Screen.OnClickOptionSelected(3);
        Screen.OnClickOptionSelected(-1);

        Assert.Equal([""], _s.Answers);
    }
}
