using System.Numerics;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Breaks a widget's text into lines that fit its rect and fits the result to the rect as the text
/// asks: shrinking the size, cutting with an ellipsis, or leaving one line to scroll. Lines break at
/// spaces and, where a line has none (a long word, Chinese or Japanese), between any two characters.
/// Work is linear in the text's length and remembered, so an unchanged text costs nothing in later
/// frames; a new fallback face (<paramref name="generation"/>) makes the remembered layouts stale.
/// </summary>
internal sealed class TextLayout(ITextMeasure measure, Func<int>? generation = null)
{
    private const int MaxEntries = 2048;
    private const float Slack = 0.01f;
    public const string Ellipsis = "…";

    /// <summary>One line: what to draw, the part of the source text it shows, and its width.</summary>
    public readonly record struct Line(string Text, int Start, int Length, float Width);

    public sealed record Result(Line[] Lines, float Size);

    private readonly record struct Key(string Text, float Size, float Width, float Height, bool Wrap, TextFit Fit, float MinSize, int Generation);

    private readonly Dictionary<Key, Result> _cache = new();

    public float LineHeight(float size) => size * 1.15f;

    public float Measure(string text, float size) => measure.Width(text, size);

    /// <summary>The lines of <paramref name="text"/> for a rect of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public Result Layout(string text, float size, float width, float height, bool wrap, TextFit fit = TextFit.Overflow, float minSize = 0f)
    {
        size = MathF.Max(1f, size);
        minSize = Math.Clamp(minSize, 1f, size);
        var key = new Key(text, size, width, height, wrap, fit, fit == TextFit.Shrink ? minSize : 0f, generation?.Invoke() ?? 0);
        if (_cache.TryGetValue(key, out var result)) return result;
        if (_cache.Count >= MaxEntries) _cache.Clear();
        result = Compute(text, size, width, height, wrap, fit, minSize);
        _cache.Add(key, result);
        return result;
    }

    /// <summary>Lines as the rect's width breaks them, with no fitting; the older entry point.</summary>
    public Line[] Lines(string text, float size, float width, bool wrap) => Layout(text, size, width, float.PositiveInfinity, wrap).Lines;

    private Result Compute(string text, float size, float width, float height, bool wrap, TextFit fit, float minSize)
    {
        switch (fit)
        {
            case TextFit.Scroll:
                return new Result([new Line(text, 0, text.Length, Width(text, 0, text.Length, size))], size);
            case TextFit.Ellipsis:
                return new Result(Cut(Break(text, size, width, wrap), size, width, height), size);
            case TextFit.Shrink:
            {
                var lines = Break(text, size, width, wrap);
                if (Fits(lines, size, width, height)) return new Result(lines, size);
                var smallest = Break(text, minSize, width, wrap);
                if (!Fits(smallest, minSize, width, height)) return new Result(Cut(smallest, minSize, width, height), minSize);
                // the largest size that fits, to a hundredth of the range
                float lo = minSize, hi = size;
                var best = smallest;
                for (var i = 0; i < 7; i++)
                {
                    var mid = (lo + hi) / 2f;
                    var tried = Break(text, mid, width, wrap);
                    if (Fits(tried, mid, width, height)) { lo = mid; best = tried; }
                    else hi = mid;
                }
                return new Result(best, lo);
            }
            default:
                return new Result(Break(text, size, width, wrap), size);
        }
    }

    private bool Fits(Line[] lines, float size, float width, float height)
    {
        foreach (var line in lines)
            if (line.Width > width + Slack) return false;
        return lines.Length <= 1 || lines.Length * LineHeight(size) <= height + Slack;
    }

    // Keeps the lines the height holds (one at least) and ends each that is too wide, and the last
    // kept one when lines were dropped, with an ellipsis.
    private Line[] Cut(Line[] lines, float size, float width, float height)
    {
        var room = float.IsFinite(height) ? Math.Max(1, (int)MathF.Floor((height + Slack) / LineHeight(size))) : lines.Length;
        var kept = Math.Min(room, lines.Length);
        var cut = new Line[kept];
        for (var i = 0; i < kept; i++)
        {
            var line = lines[i];
            var dropped = i == kept - 1 && kept < lines.Length;
            cut[i] = dropped || line.Width > width + Slack ? Ellipsize(line, size, width) : line;
        }
        return cut;
    }

    private Line Ellipsize(Line line, float size, float width)
    {
        var mark = measure.Width(Ellipsis, size);
        if (mark > width + Slack) return new Line("", line.Start, 0, 0f);
        var source = line.Text;
        var used = 0f;
        var end = 0;
        while (end < source.Length)
        {
            var length = TextElements.NextLength(source, end);
            var w = measure.Width(source.AsSpan(end, length), size);
            if (used + w + mark > width + Slack) break;
            used += w;
            end += length;
        }
        var keep = end;
        while (keep > 0 && source[keep - 1] == ' ') keep--;
        if (keep != end) used = measure.Width(source.AsSpan(0, keep), size);
        return new Line(source[..keep] + Ellipsis, line.Start, keep, used + mark);
    }

    private Line[] Break(string text, float size, float width, bool wrap)
    {
        var lines = new List<Line>();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (wrap) BreakParagraph(text, start, end, size, width, lines);
            else lines.Add(new Line(text[start..end], start, end - start, Width(text, start, end, size)));
            if (end >= text.Length) break;
            start = end + 1;
        }
        return [.. lines];
    }

    private void BreakParagraph(string text, int from, int to, float size, float width, List<Line> lines)
    {
        var lineStart = from;
        var lineWidth = 0f;
        var space = -1; // where the last space of the line sits
        var beforeSpace = 0f;
        var afterSpace = 0f;
        var i = from;
        while (i < to)
        {
            var length = Math.Min(TextElements.NextLength(text, i), to - i);
            var w = measure.Width(text.AsSpan(i, length), size);
            if (lineWidth + w > width + Slack && i > lineStart && !(length == 1 && text[i] == ' '))
            {
                if (space > lineStart)
                {
                    lines.Add(new Line(text[lineStart..space], lineStart, space - lineStart, beforeSpace));
                    lineStart = space + 1;
                    lineWidth -= afterSpace;
                }
                else
                {
                    lines.Add(new Line(text[lineStart..i], lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }
                space = -1;
                continue;
            }
            if (length == 1 && text[i] == ' ')
            {
                space = i;
                beforeSpace = lineWidth;
                afterSpace = lineWidth + w;
            }
            lineWidth += w;
            i += length;
        }
        lines.Add(new Line(text[lineStart..to], lineStart, to - lineStart, MathF.Max(0f, lineWidth)));
    }

    private float Width(string text, int from, int to, float size) => measure.Width(text.AsSpan(from, to - from), size);

    /// <summary>Where the caret at <paramref name="index"/> sits: x from the line's left edge, y the line number.</summary>
    public Vector2 CaretOffset(Line[] lines, int index, float size)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var isLast = i == lines.Length - 1;
            if (index <= line.Start + line.Length || isLast)
            {
                var within = Math.Clamp(index - line.Start, 0, Math.Min(line.Length, line.Text.Length));
                return new Vector2(measure.Width(line.Text.AsSpan(0, within), size), i);
            }
        }
        return Vector2.Zero;
    }
}
