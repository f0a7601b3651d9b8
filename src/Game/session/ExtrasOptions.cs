namespace RuvevEzarKicking.Session;

/// <summary>
/// Optional extras outside the default flow, switched on from the command line. The host sets
/// <see cref="Current"/> before the scene loads; the coordinator reads it.
/// </summary>
public sealed class ExtrasOptions
{
    public const string BonusQuestionSwitch = "--bonus-question";
    public const string UpdateProfileSwitch = "--update-profile";

    /// <summary>Lines for --help, in its column layout.</summary>
    public static readonly string[] HelpLines =
    [
        "--bonus-question         after each match, ask a question from the bonus question feed and log the answer",
        "--update-profile         after the nickname screen, post the nickname to the profile service with the host's ticket",
    ];

    /// <summary>After each match, ask a question from the bonus question feed.</summary>
    public bool bonusQuestionAfterMatch;

    /// <summary>After the nickname screen, write the nickname into the player's profile.</summary>
    public bool updateProfileAfterNickname;

    public static ExtrasOptions Current { get; set; } = new();

    /// <summary>Takes the switch if it is one of these extras; false leaves it to the caller.</summary>
    public bool TryTake(string argument)
    {
        switch (argument)
        {
            case BonusQuestionSwitch: bonusQuestionAfterMatch = true; return true;
            case UpdateProfileSwitch: updateProfileAfterNickname = true; return true;
            default: return false;
        }
    }
}
