using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// One bonus question: two option controls, or a free-answer field with a submit control. Every
/// question can be skipped. The screen reports the answer and leaves what follows to its user.
/// </summary>
public sealed class BonusQuestionScreen : GameScreen
{
    public const string SkipAnswer = "Skip";

    public GameEvent<BonusQuestionModel> SetBonusQuestionScreen = new();
    public GameEvent<string> Answered = new();
    public Text? question;
    public Text? option1Text;
    public Text? option2Text;
    public SceneObject? option1;
    public SceneObject? option2;
    public InputField? answerField;
    public SceneObject? submitAnswerButton;
    public Button? submit;

    protected override void Start() => SetBonusQuestionScreen.Add(OnSetBonusQuestionScreen);

    protected override void Update()
    {
        if (submit is not null) submit.Interactable = answerField is not null && answerField.Text.Length > 0;
    }

    public void OnSetBonusQuestionScreen(BonusQuestionModel model)
    {
        if (question is not null) question.Value = model.Question ?? "";

        option1?.SetActive(false);
        option2?.SetActive(false);
        answerField?.SceneObject.SetActive(false);
        submitAnswerButton?.SetActive(false);

        if (model.isMultipleChoiceQuestion)
        {
            option1?.SetActive(true);
            option2?.SetActive(true);
            if (option1Text is not null) option1Text.Value = OptionAt(model, 0);
            if (option2Text is not null) option2Text.Value = OptionAt(model, 1);
        }
        else
        {
            if (answerField is not null) answerField.Text = "";
            submitAnswerButton?.SetActive(true);
            answerField?.SceneObject.SetActive(true);
        }
    }

    /// <summary>0 skips, 1 and 2 answer with the label of that option as it shows now; other numbers do nothing.</summary>
    public void OnClickOptionSelected(int optionID)
    {
        switch (optionID)
        {
            case 0: Answered.RaiseIfHandled(SkipAnswer); break;
            case 1: Answered.RaiseIfHandled(option1Text?.Value ?? ""); break;
            case 2: Answered.RaiseIfHandled(option2Text?.Value ?? ""); break;
        }
    }

    public void OnAnsweredField() => Answered.RaiseIfHandled(answerField?.Text ?? "");

    private static string OptionAt(BonusQuestionModel model, int slot) =>
        model.Options is { } options && slot < options.Length ? options[slot] ?? "" : "";
}
