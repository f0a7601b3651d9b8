/*
 * Carries the surfaces made by StadiumDressing.Build to its caller; the properties are required
 * and init-only, so the set is complete once constructed.
 */
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>The club's pictured surfaces in the stadium, handed to the coordinator.</summary>
public sealed class StadiumDressingParts
{
    public required ServerLoadImage Ball { get; init; }
    public required ServerLoadImage Audience { get; init; }
    public required ServerLoadImage Stadium { get; init; }
    public required ServerLoadImage FieldLine { get; init; }
    public required ServerLoadImage StandSponsor { get; init; }
    public required ServerLoadImage UprightSponsorLeft { get; init; }
    public required ServerLoadImage UprightSponsorRight { get; init; }
    /// <summary>
    /// The banner is the one picture surface built without a ServerLoadImage, so its material is
    /// handed over directly.
    /// </summary>
    public required Material PencilAd { get; init; }
    public required SceneObject PencilAdGroup { get; init; }
    public required GoalConfetti Confetti { get; init; }
}
