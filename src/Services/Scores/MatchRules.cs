using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Configuration;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>The match a score comes from: the timer and the points per goal of the club's document.</summary>
internal sealed record MatchRules(int MatchSeconds, int PointsPerGoal)
{
    public static MatchRules Of(ServicesOptions options) =>
        new(options.MatchSeconds ?? ConfigDocument.MatchSeconds, options.PointsPerGoal ?? ConfigDocument.ScoreIncrement);

    /// <summary>The highest score one match can reach (<see cref="MatchLimits"/>), at most the largest score a post can carry.</summary>
    public int MostPoints { get; } = (int)Math.Min(int.MaxValue, MatchLimits.MostPoints(MatchSeconds, PointsPerGoal));

    /// <summary>Null for a score one match can reach, else why not.</summary>
    public string? Implausible(int score) =>
        score < 0 ? "A score cannot be negative."
        : score > MostPoints ? $"A score of {score} is more than one match can reach: at most {MostPoints} " +
                               $"({MatchLimits.MostGoals(MatchSeconds)} goals of {PointsPerGoal} in {MatchSeconds} seconds)."
        : null;
}
