/*
 * Assembles the bonus question screen in code and returns its BonusQuestionScreen component,
 * hidden and wired. Build makes sure a pointer router exists, lays out the widgets through the
 * private helpers, hands them to the component and then connects the clicks to it. Button and
 * Field build on Image and Label, whose widgets ignore presses until RaycastTarget is switched on.
 * No reference to the result is kept here, so a second call to Build adds a second canvas.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The bonus question screen on a canvas of its own, drawn above every other screen and hidden at
/// start: the question, two option controls stacked, a free-answer field with its submit control in
/// the same place, and a skip control for both kinds. Only the extra that asks a question shows it.
/// </summary>
public static class BonusScreenBuilder
{
    /// <summary>Above the main screens' canvas.</summary>
    public const int CanvasSortOrder = 1;

    /// <summary>
    /// Used as both anchor and pivot, so offsets from Top are negative going down and offsets from
    /// Bottom positive going up. The question, at -480 and 380 high, thus ends 860 below the top
    /// edge, 90 above the first option.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static BonusQuestionScreen Build(Scene scene)
    {
        // An inactive router counts as well, so a switched-off one does not lead to a second.
        if (scene.FindObjectOfType<PointerRouter>(includeInactive: true) is null)
            scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        var canvasObject = scene.CreateObject("BonusQuestionCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;

        var o = scene.CreateObject("BonusQuestionScreen", canvasObject.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var group = o.AddComponent<CanvasGroup>();
        // The object stays active and is hidden by its group alone. Blocking must be off too, or
        // the full-size background, itself a raycast target, would catch presses meant for the
        // screens below while nothing is visible.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var background = Image(scene, o, "Background", UiTheme.Night);
        background.RaycastTarget = true; // nothing below reacts while a question is asked
        background.RectTransform!.Stretch();
        Label(scene, o, "Title", "BONUS QUESTION", UiTheme.Headline, UiTheme.Gold, true).RectTransform!
            .Place(Top, new Vector2(0f, -300f), new Vector2(1000f, 120f), Top);
        var question = Label(scene, o, "Question", "", UiTheme.Title, UiTheme.Ink, true);
        question.RectTransform!.Place(Top, new Vector2(0f, -480f), new Vector2(960f, 380f), Top);

        var (option1, option1Text) = Button(scene, o, "Option1Button", UiTheme.GoldLight, UiTheme.Navy, -950f);
        var (option2, option2Text) = Button(scene, o, "Option2Button", UiTheme.GoldLight, UiTheme.Navy, -1125f);
        // The field shares its y with the first option and submit shares the second option's, so
        // only one of the two pairs can be shown at a time. The field is 130 high and ends at
        // 1080, which leaves 45 above submit.
        var field = Field(scene, o, "AnswerField", "Your answer", -950f);
        var (submit, _) = Button(scene, o, "SubmitButton", UiTheme.GoldLight, UiTheme.Navy, -1125f, "SUBMIT");
        var skip = Label(scene, o, "SkipButton", "Skip", UiTheme.Body, UiTheme.GoldLight, false);
        // A plain label ignores presses, so it needs this before the Button added below can be
        // hit.
        skip.RaycastTarget = true;
        skip.RectTransform!.Place(Bottom, new Vector2(0f, 200f), new Vector2(600f, 110f), Bottom);
        var skipButton = skip.AddComponent<Button>();

        var screen = o.AddComponent<BonusQuestionScreen>();
        screen.question = question;
        screen.option1 = option1.SceneObject;
        screen.option2 = option2.SceneObject;
        screen.option1Text = option1Text;
        screen.option2Text = option2Text;
        screen.answerField = field;
        screen.submitAnswerButton = submit.SceneObject;
        screen.submit = submit;
        // The clicks are connected only now because the handlers need the finished component.
        // Options report 1 and 2, and skip goes through the same method as 0, so these numbers
        // must stay in step with OnClickOptionSelected.
        option1.OnClick.Add(() => screen.OnClickOptionSelected(1));
        option2.OnClick.Add(() => screen.OnClickOptionSelected(2));
        submit.OnClick.Add(screen.OnAnsweredField);
        skipButton.OnClick.Add(() => screen.OnClickOptionSelected(0));

        // until the first question: no controls but skip
        option1.SceneObject.SetActive(false);
        option2.SceneObject.SetActive(false);
        field.SceneObject.SetActive(false);
        submit.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The RectTransform goes on before the image because callers use image.RectTransform without a
    /// null check.
    /// </summary>
    private static Image Image(Scene scene, SceneObject parent, string name, Color color)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Scene scene, SceneObject parent, string name, string value, float size, Color color, bool bold)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The image is the press target and carries the Button; the caption on top of it ignores
    /// presses, so a tap on the words still reaches the button.
    /// </summary>
    private static (Button Button, Text Caption) Button(Scene scene, SceneObject parent, string name, Color color, Color captionColor, float y, string caption = "")
    {
        var image = Image(scene, parent, name, color);
        image.RaycastTarget = true;
        image.Sprite = ButtonSkin.Shared; // the one button shape of every screen
        image.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Top);
        var label = Label(scene, image.SceneObject, name + "Caption", caption, UiTheme.Title, captionColor, true);
        // Insetting only the bottom by twice CaptionLift moves the caption's middle up by half of
        // that: 2 x 6 = 12 off the foot raises it by 6, onto the middle of the drawn face.
        label.RectTransform!.Stretch(left: 20f, right: 20f, bottom: 2f * ButtonSkinShape.CaptionLift);
        return (image.AddComponent<Button>(), label);
    }

    private static InputField Field(Scene scene, SceneObject parent, string name, string placeholder, float y)
    {
        var background = Image(scene, parent, name, UiTheme.NavyLight);
        background.RaycastTarget = true;
        background.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(UiTheme.ButtonWidth, 130f), Top);
        // Placeholder and typed text get the same alignment, insets and single line, so typing
        // starts exactly where the hint stood.
        var hint = Label(scene, background.SceneObject, name + "Placeholder", placeholder, UiTheme.Body, UiTheme.Muted, false);
        hint.Alignment = TextAlignment.MiddleLeft;
        hint.Wrap = false;
        hint.RectTransform!.Stretch(left: 30f, right: 30f);
        var text = Label(scene, background.SceneObject, name + "Text", "", UiTheme.Body, UiTheme.Ink, false);
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;
        text.RectTransform!.Stretch(left: 30f, right: 30f);
        var field = background.AddComponent<InputField>();
        field.CharacterLimit = 200;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
