using System.Globalization;

namespace RuvevEzarKicking;

/// <summary>How every screen writes a number: plain decimal digits, a minus sign when negative, nothing else.</summary>
public static class ScreenNumber
{
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A leaderboard rank: the number, a period and a space.</summary>
    public static string Rank(int rank) => Plain(rank) + ". ";
}
