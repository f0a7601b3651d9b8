namespace RuvevEzarKicking.Session;

/// <summary>
/// Optional extras outside the default flow, switched on by the host (the desktop program from its
/// command line). The host sets <see cref="Current"/> before the scene loads; the coordinator reads it.
/// </summary>
public sealed class ExtrasOptions
{
    /// <summary>After each match, ask a question from the bonus question feed.</summary>
    public bool bonusQuestionAfterMatch;

    /// <summary>After the nickname screen, write the nickname into the player's profile.</summary>
    public bool updateProfileAfterNickname;

    public static ExtrasOptions Current { get; set; } = new();
}
