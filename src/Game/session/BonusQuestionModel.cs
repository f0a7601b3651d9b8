namespace RuvevEzarKicking.Session;

/// <summary>One bonus question as the bonus question screen shows it.</summary>
public sealed class BonusQuestionModel
{
    public string? Question;

    /// <summary>The two option labels of a two-option question; a slot stays null when the feed gave none.</summary>
    public string?[] Options = new string?[2];

    public bool isMultipleChoiceQuestion;
}
