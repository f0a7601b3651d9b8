/*
 * Builds a working bonus question screen from widgets and offers helpers to show, fill, tap and
 * type on it. Input is fed into the scene and takes effect when a frame is ticked, so the helpers
 * tick frames themselves. Answers raised by the screen are collected in order in Answers. A test
 * calls Show first, then Fill, then taps or types.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>
/// A portrait canvas holding a bonus question screen laid out as the game would: two option
/// buttons, a free-answer field with a submit button, and a skip button for both kinds.
/// </summary>
internal sealed class BonusScreenScene : IDisposable
{
    public const float Step = 1f / 60f;
    /// <summary>
    /// Half of the 1080 x 1920 screen fed in the constructor; both must change together or taps
    /// will miss their widgets.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Offsets from the screen centre, used both to place the widgets and to tap them, so the two
    /// cannot drift apart.
    /// </summary>
    public static readonly Vector2 Option1At = new(-250f, 0f);
    public static readonly Vector2 Option2At = new(250f, 0f);
    public static readonly Vector2 FieldAt = new(0f, 200f);
    public static readonly Vector2 SubmitAt = new(0f, -200f);
    public static readonly Vector2 SkipAt = new(0f, -500f);

    public BonusScreenScene()
    {
        Scene.Context.Log.AddSink(Log_);
        Scene.Input.FeedScreenSize(1080, 1920);
        Scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var root = Scene.CreateObject("BonusQuestionScreen", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // The screen starts invisible and takes no input, so Show has a real change to make.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Screen = root.AddComponent<BonusQuestionScreen>();

        Screen.question = Widget<Text>(root, "Question", new Vector2(0f, 600f), new Vector2(900f, 200f));
        var option1 = ButtonWidget(root, "Option1", Option1At, out var option1Text);
        var option2 = ButtonWidget(root, "Option2", Option2At, out var option2Text);
        Screen.option1 = option1.SceneObject;
        Screen.option2 = option2.SceneObject;
        Screen.option1Text = option1Text;
        Screen.option2Text = option2Text;
        // The handlers pass fixed numbers, 1 and 2 here and 0 for skip, and the screen turns them
        // into the answer text.
        option1.OnClick.Add(() => Screen.OnClickOptionSelected(1));
        option2.OnClick.Add(() => Screen.OnClickOptionSelected(2));

        var field = Widget<InputField>(root, "AnswerField", FieldAt, new Vector2(800f, 120f));
        field.AddComponent<Image>();
        field.TextComponent = Scene.CreateObject("Text", field.SceneObject.Transform).AddComponent<Text>();
        Screen.answerField = field;

        var submit = ButtonWidget(root, "Submit", SubmitAt, out _);
        Screen.submitAnswerButton = submit.SceneObject;
        Screen.submit = submit;
        submit.OnClick.Add(Screen.OnAnsweredField);

        var skip = ButtonWidget(root, "Skip", SkipAt, out var skipLabel);
        skipLabel.Value = "Skip";
        skip.OnClick.Add(() => Screen.OnClickOptionSelected(0));

        Screen.Answered.Add(Answers.Add);
        // Ticks one frame after the wiring is complete, so the components start with their
        // references already set.
        Frame();
    }

    /// <summary>
    /// Property initialisers run before the constructor body, which is why the constructor can use
    /// the scene and log from its first line.
    /// </summary>
    public Scene Scene { get; } = new();
    public BonusQuestionScreen Screen { get; }
    public List<string> Answers { get; } = new();
    public CapturingLogSink Log_ { get; } = new();

    private T Widget<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        // The rectangle is added and placed before the requested component. The anchor of 0.5, 0.5
        // is the parent's middle, which makes positions offsets from the centre.
        var o = Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        return o.AddComponent<T>();
    }

    private Button ButtonWidget(SceneObject parent, string name, Vector2 position, out Text label)
    {
        var button = Widget<Button>(parent, name, position, new Vector2(400f, 150f));
        button.AddComponent<Image>();
        label = Scene.CreateObject("Label", button.SceneObject.Transform).AddComponent<Text>();
        return button;
    }

    public void Show()
    {
        Screen.ShowScreen.Raise();
        // Forty frames at 1/60 s are about 0.67 s, enough for the screen to finish appearing.
        Frames(40);
    }

    public void Fill(string text, bool multiple, string? a = null, string? b = null)
    {
        // Options gets two slots whatever the kind of question; an option left out is null.
        Screen.SetBonusQuestionScreen.Raise(new BonusQuestionModel { Question = text, isMultipleChoiceQuestion = multiple, Options = [a, b] });
        Frame();
    }

    public void Frame() => Scene.Tick(Step);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Tap(Vector2 offsetFromCentre)
    {
        // Option1At, for example, becomes 540 - 250 = 290 across and 960 up. Press and release get
        // a frame each, because both fed before one tick would leave the scene seeing just the
        // release.
        var point = Centre + offsetFromCentre;
        Scene.Input.FeedPointer(true, point);
        Frame();
        Scene.Input.FeedPointer(false, point);
        Frame();
    }

    public void Type(string text)
    {
        // Text goes to the field that has the focus, so tap FieldAt before typing.
        Scene.Input.FeedText(text);
        Frame();
    }

    public void Dispose()
    {
        Scene.Dispose();
    }
}
