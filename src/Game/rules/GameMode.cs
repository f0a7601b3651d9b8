namespace RuvevEzarKicking.Rules;

/// <summary>The kind of match: against the clock, against a number of misses, or endless.</summary>
public enum GameMode
{
    TimeAttack = 0,
    LivesAttack = 1,
    None = 2,
}
