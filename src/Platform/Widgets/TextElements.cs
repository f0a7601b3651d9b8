using System.Globalization;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Steps through a text by grapheme clusters: what a reader sees as one character.</summary>
public static class TextElements
{
    public static int Count(string text) => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>Length of the cluster starting at <paramref name="index"/>; 0 at the end.</summary>
    public static int NextLength(string text, int index) =>
        index >= text.Length ? 0 : StringInfo.GetNextTextElementLength(text, index);

    /// <summary>The cluster boundary at or after <paramref name="index"/>.</summary>
    public static int Snap(string text, int index)
    {
        var at = 0;
        while (at < index && at < text.Length) at += NextLength(text, at);
        return Math.Min(at, text.Length);
    }

    /// <summary>The cluster boundary before <paramref name="index"/>.</summary>
    public static int Before(string text, int index)
    {
        var at = 0;
        var last = 0;
        while (at < index && at < text.Length)
        {
            last = at;
            at += NextLength(text, at);
        }
        return last;
    }

    /// <summary>The cluster boundary after <paramref name="index"/>.</summary>
    public static int After(string text, int index) => Math.Min(text.Length, index + NextLength(text, index));

    /// <summary>The first <paramref name="count"/> clusters of <paramref name="text"/>.</summary>
    public static string Take(string text, int count)
    {
        var at = 0;
        for (var i = 0; i < count && at < text.Length; i++) at += NextLength(text, at);
        return at >= text.Length ? text : text[..at];
    }
}
