using System.Diagnostics;
using Raylib_cs;

namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// The game's two faces, found through fontconfig as the game finds them (docs/ART.md), rasterised
/// per size into coverage masks and blended onto a canvas. Falls back to the pixel font when
/// fontconfig has no TTF to give.
/// </summary>
internal sealed class Typeface
{
    // The same patterns as the game's window: the pictures' type is the screens' type.
    public const string TextPattern = "Noto Sans:weight=regular";
    public const string DisplayPattern = "Noto Sans Display:weight=black:slant=italic";

    public static readonly Typeface Display = new(DisplayPattern);
    public static readonly Typeface Text = new(TextPattern);

    private readonly byte[]? _file;
    private readonly Dictionary<int, Dictionary<int, Glyph>> _sizes = new();

    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    private Typeface(string pattern)
    {
        var path = Find(pattern);
        if (path is not null) _file = File.ReadAllBytes(path);
        else Console.Error.WriteLine($"no font for '{pattern}': labels fall back to the pixel font");
    }

    public bool IsAvailable => _file is not null;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> pixels (the line's height).</summary>
    public float Measure(string text, float size)
    {
        if (_file is null) return PixelFont.Width(text, size / 8f);
        var glyphs = Glyphs((int)MathF.Round(size));
        return text.Sum(ch => glyphs.TryGetValue(ch, out var g) ? g.Advance : size * 0.3f);
    }

    /// <summary>Draws one line with its top-left at (x, y); the line is <paramref name="size"/> pixels high.</summary>
    public void Draw(Canvas canvas, string text, float x, float y, float size, Rgba colour)
    {
        if (_file is null)
        {
            PixelFont.Draw(canvas, text, x, y + size * 0.12f, size / 8f, colour);
            return;
        }
        var glyphs = Glyphs((int)MathF.Round(size));
        var pen = x;
        foreach (var ch in text)
        {
            if (!glyphs.TryGetValue(ch, out var g))
            {
                pen += size * 0.3f;
                continue;
            }
            var left = (int)MathF.Round(pen) + g.OffsetX;
            var top = (int)MathF.Round(y) + g.OffsetY;
            for (var gy = 0; gy < g.Height; gy++)
            for (var gx = 0; gx < g.Width; gx++)
            {
                var c = g.Coverage[gy * g.Width + gx];
                if (c > 0) canvas.Blend(left + gx, top + gy, colour, c / 255f);
            }
            pen += g.Advance;
        }
    }

    /// <summary>A line centred on (cx, cy), with an optional drop shadow.</summary>
    public void Centred(Canvas canvas, string text, float cx, float cy, float size, Rgba colour, Rgba? shadow = null)
    {
        var w = Measure(text, size);
        if (shadow is { } s) Draw(canvas, text, cx - w / 2 + size * 0.05f, cy - size / 2 + size * 0.06f, size, s);
        Draw(canvas, text, cx - w / 2, cy - size / 2, size, colour);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits <paramref name="width"/>.</summary>
    public float Fit(string text, float size, float width)
    {
        var w = Measure(text, size);
        return w <= width ? size : MathF.Floor(size * width / w);
    }

    private unsafe Dictionary<int, Glyph> Glyphs(int size)
    {
        if (_sizes.TryGetValue(size, out var known)) return known;
        var codepoints = Enumerable.Range(32, 95).ToArray();
        var glyphs = new Dictionary<int, Glyph>();
        fixed (byte* data = _file)
        fixed (int* points = codepoints)
        {
            var infos = Raylib.LoadFontData(data, _file!.Length, size, points, codepoints.Length, FontType.Default);
            if (infos is null) throw new InvalidOperationException("the font could not be read");
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    var image = info.Image;
                    var coverage = new byte[image.Width * image.Height];
                    if (image.Data is not null && info.Value != ' ')
                        new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
                    glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX, image.Width, image.Height, coverage);
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
        _sizes[size] = glyphs;
        return glyphs;
    }

    private static string? Find(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return process.ExitCode == 0 && ext is ".ttf" or ".otf" && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
