using System.Diagnostics;
using System.Globalization;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>A font file fontconfig offers, with the code points it says the face covers.</summary>
internal sealed record FontCandidate(string File, int Index, bool Outline, bool Color, CodepointRanges Coverage)
{
    /// <summary>Whether Raylib can draw it: outline glyphs in a TrueType or OpenType file, not a colour bitmap font.</summary>
    public bool Drawable => Outline && !Color &&
        (File.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || File.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
         File.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || File.EndsWith(".otc", StringComparison.OrdinalIgnoreCase));
}

/// <summary>Finds fonts through fontconfig: the game's faces, and every face in fontconfig's fallback order for it.</summary>
internal static class FontLocator
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    // The game's two faces (docs/ART.md): fontconfig falls back to the nearest installed face.
    public const string TextFace = "Noto Sans:weight=regular";
    public const string DisplayFace = "Noto Sans Display:weight=black:slant=italic";

    /// <summary>DejaVu Sans, the face the screens were laid out with, or what fontconfig offers for it: the stand-in for a missing face.</summary>
    public static string? FindSans() => Find("DejaVu Sans:style=Book");

    /// <summary>The font file fontconfig matches to <paramref name="pattern"/>, if it is a TTF or OTF.</summary>
    public static string? Find(string pattern)
    {
        var path = Run(["-f", "%{file}", pattern])?.Trim();
        if (string.IsNullOrEmpty(path)) return null;
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) &&
            !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>fontconfig's fallback list for sans-serif, best first, each with its coverage; empty without fontconfig.</summary>
    public static IReadOnlyList<FontCandidate> FallbackOrder()
    {
        var output = Run(["-s", "-f", "%{file}|%{index}|%{outline}|%{color}|%{charset}\\n", "sans"]);
        return output is null ? [] : ParseCandidates(output);
    }

    /// <summary>Lines of "file|index|outline|color|charset", the charset as fontconfig prints it (hexadecimal ranges).</summary>
    public static List<FontCandidate> ParseCandidates(string output)
    {
        var list = new List<FontCandidate>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split('|');
            if (parts.Length != 5 || parts[0].Length == 0) continue;
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) continue;
            list.Add(new FontCandidate(parts[0], index, IsTrue(parts[2]), IsTrue(parts[3]), CodepointRanges.Parse(parts[4])));
        }
        return list;
    }

    private static bool IsTrue(string value) => value.Equals("True", StringComparison.OrdinalIgnoreCase);

    private static string? Run(string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Sorted, non-overlapping code point ranges.</summary>
internal sealed class CodepointRanges
{
    private readonly int[] _starts;
    private readonly int[] _ends;

    private CodepointRanges(int[] starts, int[] ends)
    {
        _starts = starts;
        _ends = ends;
    }

    public static CodepointRanges Parse(string text)
    {
        var ranges = new List<(int Start, int End)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = token.IndexOf('-');
            var first = dash < 0 ? token : token[..dash];
            var last = dash < 0 ? token : token[(dash + 1)..];
            if (!int.TryParse(first, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start) ||
                !int.TryParse(last, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end) || end < start) continue;
            ranges.Add((start, end));
        }
        ranges.Sort();
        return new CodepointRanges([.. ranges.Select(r => r.Start)], [.. ranges.Select(r => r.End)]);
    }

    public bool Contains(int codepoint)
    {
        var i = Array.BinarySearch(_starts, codepoint);
        if (i >= 0) return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= _ends[i];
    }
}
