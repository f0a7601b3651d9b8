/*
 * Checks how TextLayout breaks, shrinks and cuts text, using an approximate measure instead of a
 * real font so that results can be worked out by hand on any machine. At the usual size of 20 a
 * Latin character counts 10 and a Chinese one 20, which turns box widths into character counts.
 * Tests that care only about the text go through Lines; those that also need the chosen size or
 * the widths call Layout directly.
 */
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Desktop.Tests.Text;

/// <summary>Line breaking and fitting, measured by a font whose every character is half the size wide (a full size for CJK).</summary>
public sealed class TextLayoutTests
{
    private readonly TextLayout _layout = new(ApproximateTextMeasure.Instance);

    /// <summary>
    /// The height is unlimited by default, so the width alone decides the breaks. The 5 is the
    /// smallest size Shrink may reach.
    /// </summary>
    private string[] Lines(string text, float width, float height = float.PositiveInfinity, TextFit fit = TextFit.Overflow, bool wrap = true, float size = 20f) =>
        [.. _layout.Layout(text, size, width, height, wrap, fit, 5f).Lines.Select(l => l.Text)];

    /// <summary>
    /// In the first row "one two" takes 70, and adding " three" would make 130, over 100, so the
    /// line breaks there and the space is dropped. An empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })] // no space: broken between letters
    [InlineData("ab cdefghijkl", 40f, new[] { "ab", "cdef", "ghij", "kl" })]
    [InlineData("张伟李娜王芳", 40f, new[] { "张伟", "李娜", "王芳" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("", 40f, new[] { "" })]
    public void Lines_break_at_spaces_and_inside_words_that_have_none(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void A_combined_character_is_never_split()
    {
        var lines = Lines("e\u0301e\u0301e\u0301👍🏽👍🏽", 20f);
        Assert.All(lines, l => Assert.True(l.Length > 0 && !char.IsLowSurrogate(l[0]) && l[0] != '\u0301'));
        // The sample has no spaces, so joining the lines must give back the input exactly.
        Assert.Equal("e\u0301e\u0301e\u0301👍🏽👍🏽", string.Concat(lines));
    }

    [Fact]
    public void Shrink_takes_the_largest_size_that_fits_and_cuts_only_below_the_smallest()
    {
        // 20 letters at size 20 are 200 wide: size 10 fits one line of 100
        var fitted = _layout.Layout(new string('x', 20), 20f, 100f, 30f, wrap: false, TextFit.Shrink, 5f);
        // Size 10 is the exact answer; the range accepts slightly less but nothing larger, which
        // would overflow the box.
        Assert.InRange(fitted.Size, 9.8f, 10f);
        Assert.Equal(new string('x', 20), Assert.Single(fitted.Lines).Text);

        // At the smallest size 100 letters are still 250 wide, so the line has to be cut.
        var cut = _layout.Layout(new string('x', 100), 20f, 100f, 30f, wrap: false, TextFit.Shrink, 5f);
        Assert.Equal(5f, cut.Size);
        var line = Assert.Single(cut.Lines);
        Assert.EndsWith(TextLayout.Ellipsis, line.Text, StringComparison.Ordinal);
        Assert.True(line.Width <= 100f);

        // wrapping: the size goes down until the lines fit the height too
        var wrapped = _layout.Layout("aaaa bbbb cccc dddd", 20f, 50f, 50f, wrap: true, TextFit.Shrink, 5f);
        Assert.True(wrapped.Lines.Length * _layout.LineHeight(wrapped.Size) <= 50f);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 50f));
        Assert.Equal("aaaabbbbccccdddd", string.Concat(wrapped.Lines.Select(l => l.Text)).Replace(" ", ""));
    }

    /// <summary>
    /// The ellipsis takes room like any character: "Alex…" is 5 * 10 = 50 and just fits. In a box
    /// of 5 not even the mark fits, so nothing is left.
    /// </summary>
    [Theory]
    [InlineData("Alexandra", 50f, "Alex…")]
    [InlineData("Ala ma kota", 70f, "Ala ma…")]
    [InlineData("Ala", 50f, "Ala")]
    [InlineData("Alexandra", 5f, "")]
    public void Ellipsis_cuts_a_line_at_the_box_edge(string text, float width, string shown)
    {
        var line = Assert.Single(Lines(text, width, fit: TextFit.Ellipsis, wrap: false));
        Assert.Equal(shown, line);
    }

    [Fact]
    public void Ellipsis_keeps_the_lines_the_height_holds_and_marks_the_cut()
    {
        var lines = Lines("one two three four five", 60f, 50f, TextFit.Ellipsis);
        // Two lines take 46 of the 50 pixels and a third would need 69. "one two" is 70 wide, over
        // 60, so the first line holds a single word.
        Assert.Equal(2, lines.Length); // 23 px a line
        Assert.Equal("one", lines[0]);
        Assert.EndsWith(TextLayout.Ellipsis, lines[1], StringComparison.Ordinal);
    }
}
