namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>The game's colours as the window tests recognise them in a screenshot.</summary>
internal static class ScreenColours
{
    public static bool IsGold((int R, int G, int B) p) => p.R > 170 && p.G > 120 && p.B < 130 && p.R - p.B > 90;
    public static bool IsGreen((int R, int G, int B) p) => p.G > p.R + 25 && p.G > p.B + 25;
    public static bool IsClubBlue((int R, int G, int B) p) => p.B > 110 && p.B > p.R + 60 && p.B > p.G + 40;
}
