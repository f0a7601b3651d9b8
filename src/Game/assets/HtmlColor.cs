/*
 * Turns a colour text into a Color pair by pair, reporting bad input through the return value.
 */
using System.Globalization;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Assets;

/// <summary>HTML colour notation: "#RRGGBB" or "#RRGGBBAA" (full opacity without the last pair).</summary>
public static class HtmlColor
{
    public static bool TryParse(string? text, out Color color)
    {
        color = Color.Clear;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // Alpha starts at 255, so the three pairs of "#FF0000" leave it opaque.
        Span<byte> channels = [0, 0, 0, 255];
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out channels[i]))
                return false;
        }
        // Set only after each pair has parsed, so a failure leaves Color.Clear.
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
