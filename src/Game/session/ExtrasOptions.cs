using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Session;

/// <summary>
/// Optional extras outside the default flow, switched on from the command line. The host puts them
/// in the game's context before the scene loads; the coordinator reads them from there.
/// </summary>
public sealed class ExtrasOptions
{
    /// <summary>After each match, ask a question from the bonus question feed.</summary>
    public bool bonusQuestionAfterMatch;

    /// <summary>After the nickname screen, write the nickname into the player's profile.</summary>
    public bool updateProfileAfterNickname;

    /// <summary>The extras of the game <paramref name="context"/> belongs to; none switched on unless the host set them.</summary>
    public static ExtrasOptions Of(GameContext context) => context.GetOrAdd(static () => new ExtrasOptions());
}
