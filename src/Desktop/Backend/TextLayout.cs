using System.Numerics;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Breaks a widget's text into lines that fit its width, and remembers the result so an
/// unchanged text costs no work (and no garbage) in later frames.</summary>
internal sealed class TextLayout(UiFont font)
{
    private const int MaxEntries = 1024;

    public readonly record struct Line(string Text, int Start, float Width);

    private readonly record struct Key(string Text, float Size, float Width, bool Wrap);

    private readonly Dictionary<Key, Line[]> _cache = new();

    public float LineHeight(float size) => size * 1.15f;

    public Line[] Lines(string text, float size, float width, bool wrap)
    {
        var key = new Key(text, size, wrap ? width : 0f, wrap);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        if (_cache.Count >= MaxEntries) _cache.Clear();
        lines = Break(text, size, width, wrap).ToArray();
        _cache.Add(key, lines);
        return lines;
    }

    public float Measure(string text, float size) => font.Measure(text, size).X;

    private IEnumerable<Line> Break(string text, float size, float width, bool wrap)
    {
        var start = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || Measure(paragraph, size) <= width)
            {
                yield return new Line(paragraph, start, Measure(paragraph, size));
            }
            else
            {
                var lineStart = 0;
                var lastBreak = -1;
                for (var i = 0; i <= paragraph.Length; i++)
                {
                    if (i < paragraph.Length && paragraph[i] != ' ') continue;
                    var candidate = paragraph[lineStart..i];
                    if (Measure(candidate, size) > width && lastBreak > lineStart)
                    {
                        var line = paragraph[lineStart..lastBreak];
                        yield return new Line(line, start + lineStart, Measure(line, size));
                        lineStart = lastBreak + 1;
                    }
                    lastBreak = i;
                }
                var rest = paragraph[lineStart..];
                yield return new Line(rest, start + lineStart, Measure(rest, size));
            }
            start += paragraph.Length + 1;
        }
    }

    /// <summary>Where the caret at <paramref name="index"/> sits, relative to the line's left edge.</summary>
    public Vector2 CaretOffset(Line[] lines, int index, float size)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var isLast = i == lines.Length - 1;
            if (index <= line.Start + line.Text.Length || isLast)
            {
                var within = Math.Clamp(index - line.Start, 0, line.Text.Length);
                return new Vector2(Measure(line.Text[..within], size), i);
            }
        }
        return Vector2.Zero;
    }
}
