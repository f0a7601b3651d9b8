using System.Globalization;
using System.Text;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Widths of texts as the backend draws them. Widths grow in proportion to the font size, so any
/// unit works as long as the size is given in it (widgets measure in reference pixels).
/// </summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>A stand-in where no backend measures: half an em per character, a full em for wide (East Asian) ones.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public static readonly ApproximateTextMeasure Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var ems = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.Control) continue;
            ems += IsWide(rune.Value) ? 1f : 0.5f;
        }
        return ems * fontSize;
    }

    private static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x1F300 and <= 0x1FAFF or >= 0x20000 and <= 0x3FFFD;
}
