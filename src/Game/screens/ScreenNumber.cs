using System.Globalization;

namespace RuvevEzarKicking.Screens;

/// <summary>How every screen writes a number: plain decimal digits, a minus sign when negative, nothing else.</summary>
public static class ScreenNumber
{
    public static string Plain(int value)
    {
        // scores, seconds and ranks repeat every match: each small number is written once
        if ((uint)value >= (uint)Small.Length) return value.ToString(CultureInfo.InvariantCulture);
        return Small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] Small = new string?[1000];

    /// <summary>A leaderboard rank: the number, a period and a space.</summary>
    public static string Rank(int rank) => Plain(rank) + ". ";
}
