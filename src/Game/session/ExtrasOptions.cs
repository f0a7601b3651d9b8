using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Session;

/// <summary>
/// Optional extras outside the default flow, switched on from the command line. The host puts them
/// in the game's context before the scene loads; the coordinator reads them from there.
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

    /// <summary>The extras of the game <paramref name="context"/> belongs to; none switched on unless the host set them.</summary>
    public static ExtrasOptions Of(GameContext context) => context.GetOrAdd(static () => new ExtrasOptions());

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
