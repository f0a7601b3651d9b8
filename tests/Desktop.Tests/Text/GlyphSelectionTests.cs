/*
 * Checks how font data is read and how GlyphSource picks the face for a code point. The helpers
 * register in-memory fonts under invented file names, and the loader given to GlyphSource reads
 * them and records each attempt. A character the main face lacks is first answered with "Missing"
 * while a background search runs, so tests ask, wait for WaitIdle and ask again. The recorded
 * attempts then show which candidates were opened and in what order. The last test covers the
 * parsing of fontconfig's list.
 */
using RuvevEzarKicking.Desktop.Backend;

namespace RuvevEzarKicking.Desktop.Tests.Text;

/// <summary>Which face draws each code point: the main face first, fallbacks found in the background from fontconfig's list.</summary>
public sealed class GlyphSelectionTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly Dictionary<string, byte[]> _files = new();
    /// <summary>
    /// Filled by the loader during the background search, hence the lock there; tests read it only
    /// after WaitIdle has returned true.
    /// </summary>
    private readonly List<string> _loaded = new();
    private readonly List<GlyphSource> _sources = new();

    public void Dispose()
    {
        foreach (var s in _sources) s.Dispose();
    }

    /// <summary>
    /// The face is what the file really holds and the coverage is what fontconfig would claim, so a
    /// test can make the two disagree.
    /// </summary>
    private FontCandidate File(string name, FontBytes.Face face, string coverage, bool color = false, int index = 0)
    {
        _files[name] = FontBytes.Single(face);
        return new FontCandidate(name, index, Outline: face.Outlines, Color: color, CodepointRanges.Parse(coverage));
    }

    private GlyphSource Source(FontFace? main, params FontCandidate[] candidates)
    {
        var source = new GlyphSource(main, () => candidates, c =>
        {
            // Noted before the lookup, so a candidate that fails to load is recorded too.
            lock (_loaded) _loaded.Add(c.File);
            return _files.TryGetValue(c.File, out var bytes) ? FontFace.Read(bytes, c.File, c.Index) : throw new FileNotFoundException("no such file", c.File);
        }, lookAhead: false);
        _sources.Add(source);
        return source;
    }

    private static FontFace Latin() => FontFace.Read(FontBytes.Single(FontBytes.Of("ABCabc ?…", 520)), "latin");

    /// <summary>
    /// Folds the answer into one string, the source name of the drawing face or else the kind, such
    /// as "Missing", so one comparison checks both.
    /// </summary>
    private static string? Chosen(GlyphSource source, int codepoint) =>
        source.Select(codepoint, out var face) switch { GlyphKind.Drawn => face!.Source, var kind => kind.ToString() };

    [Fact]
    public void A_face_reads_its_map_advances_and_metrics_and_a_collection_gives_each_face()
    {
        // The metrics differ from the defaults of Face (1000, 800, -200), so a reader that ignored
        // the tables would be caught.
        var single = FontFace.Read(FontBytes.Single(new FontBytes.Face(new() { ['A'] = 610, [0x1F600] = 1200 }, 2048, 1900, -500)), "one");
        Assert.Equal((2048, 1900, -500, true), (single.UnitsPerEm, single.Ascent, single.Descent, single.HasOutlines));
        Assert.True(single.Has('A') && single.Has(0x1F600));
        Assert.False(single.Has('B'));
        // 'B' is not in the map and falls back to the 600 of glyph 0.
        Assert.Equal((610, 1200, 600), (single.Advance('A'), single.Advance(0x1F600), single.Advance('B')));

        // The two faces share no characters and differ in advance and outlines, so reading the
        // wrong index shows up in each check.
        var file = FontBytes.Collection(FontBytes.Of("ab", 400), FontBytes.Of("中文", 1000, outlines: false));
        var second = FontFace.Read(file, "two.ttc", 1);
        Assert.True(second.Has('中') && !second.Has('a'));
        Assert.False(second.HasOutlines);
        Assert.Equal(1000, second.Advance('文'));
        // laid out as a single font for readers that take the first font of a file
        var alone = FontFace.Read(second.StandaloneData(), "alone", 0);
        Assert.True(alone.Has('中') && !alone.Has('a'));
        Assert.True(FontFace.Read(file, "two.ttc", 0).Has('a'));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("no cmap")]
    [InlineData("no face 5")]
    public void Damaged_font_data_is_refused_with_a_reason(string damage)
    {
        var bytes = FontBytes.Single(FontBytes.Of("A"));
        var index = 0;
        switch (damage)
        {
            // A one-letter font has seven tables, so its directory alone takes 12 + 7 * 16 = 124
            // bytes and a cut at 60 falls inside it.
            case "truncated": bytes = bytes[..60]; break;
            // Byte 12 is the first letter of the first directory record, so "cmap" becomes "xmap"
            // and the map cannot be found.
            case "no cmap": bytes[12] = (byte)'x'; break;
            default: bytes = FontBytes.Collection(FontBytes.Of("A"), FontBytes.Of("B")); index = 5; break;
        }
        var e = Assert.Throws<InvalidDataException>(() => FontFace.Read(bytes, "bad.ttf", index));
        // The file name may stand in the outer message or in that of the wrapped exception.
        Assert.Contains("bad.ttf", e.Message + e.InnerException?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_main_face_draws_first_and_a_missing_character_brings_in_the_first_drawable_fallback()
    {
        var colour = File("colour-emoji.ttf", FontBytes.Of("😀", 1000, outlines: false), "1f600", color: true);
        // Only the candidate is altered, not the font, so the missing outlines can be discovered
        // only by opening the file. That is why it appears among the loaded files but not among
        // the faces.
        var bitmap = File("bitmap-emoji.ttf", FontBytes.Of("😀", 1000, outlines: false), "1f600") with { Outline = true }; // fontconfig thinks otherwise
        var outline = File("outline-emoji.ttf", FontBytes.Of("😀⚽A", 1000), "41 26bd 1f600");
        var cjk = File("cjk.ttf", FontBytes.Of("中文", 1000), "4e2d 6587");
        var source = Source(Latin(), colour, bitmap, outline, cjk);

        Assert.Equal("latin", Chosen(source, 'A'));
        // Taken before any fallback is added, to show later that an added face raises the number.
        var generation = source.Generation;
        Assert.Equal("Missing", Chosen(source, 0x1F600));
        Assert.True(source.WaitIdle(Wait));

        Assert.Equal("outline-emoji.ttf", Chosen(source, 0x1F600));
        Assert.Equal("outline-emoji.ttf", Chosen(source, 0x26BD)); // a face once added serves what else it has
        Assert.Equal("latin", Chosen(source, 'A'));
        Assert.True(source.Generation > generation);
        Assert.Equal(["bitmap-emoji.ttf", "outline-emoji.ttf"], _loaded); // the colour font is never read

        // The search is started by one Chinese character and checked with the other, which the
        // same face then draws.
        Assert.Equal("Missing", Chosen(source, '中'));
        Assert.True(source.WaitIdle(Wait));
        Assert.Equal("cjk.ttf", Chosen(source, '文'));
        Assert.Equal(["latin", "outline-emoji.ttf", "cjk.ttf"], source.Faces.Select(f => f.Source));
    }

    [Fact]
    public void A_character_no_font_covers_stays_a_box_and_is_looked_up_once()
    {
        var greek = File("greek.ttf", FontBytes.Of("αβ"), "3b1-3b2");
        var source = Source(Latin(), greek);
        // The Greek font does not claim this code point, so the loader is not called in any round
        // and the answer stays the same once the search has ended.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Missing", Chosen(source, 0x10FFFD));
            Assert.True(source.WaitIdle(Wait));
        }
        Assert.Empty(_loaded);
        Assert.Equal(["latin"], source.Faces.Select(f => f.Source));
    }

    [Fact]
    public void A_fallback_that_cannot_be_read_or_lacks_the_character_is_passed_over()
    {
        // Never registered in _files, so the loader throws FileNotFoundException for it; the
        // search has to survive that and go on.
        var broken = new FontCandidate("gone.ttf", 0, true, false, CodepointRanges.Parse("3b1"));
        var wrong = File("claims.ttf", FontBytes.Of("x"), "3b1"); // fontconfig says yes, the map says no
        var greek = File("greek.ttf", FontBytes.Of("α"), "3b1");
        var source = Source(Latin(), broken, wrong, greek);
        _files.Remove("gone.ttf");

        // The answer is ignored, as this call serves only to start the search.
        Chosen(source, 'α');
        Assert.True(source.WaitIdle(Wait));
        Assert.Equal("greek.ttf", Chosen(source, 'α'));
        Assert.Equal(["latin", "greek.ttf"], source.Faces.Select(f => f.Source));
        Assert.Equal(["gone.ttf", "claims.ttf", "greek.ttf"], _loaded);
    }

    [Fact]
    public void Without_a_main_face_every_character_comes_from_the_fallbacks()
    {
        var latin = File("latin.ttf", FontBytes.Of("Ab"), "41 62");
        var source = Source(null, latin);
        Assert.Equal("Missing", Chosen(source, 'A'));
        Assert.True(source.WaitIdle(Wait));
        Assert.Equal("latin.ttf", Chosen(source, 'b'));
    }

    [Theory]
    [InlineData(0x200D, true)] // zero-width joiner
    [InlineData(0xFE0F, true)] // emoji presentation selector
    [InlineData(0xE0101, true)] // ideographic variation selector
    [InlineData(0x200F, true)] // right-to-left mark
    [InlineData(0x0007, true)]
    [InlineData(0x0301, false)] // a combining accent draws
    [InlineData(' ', false)]
    [InlineData(0x1F600, false)]
    public void Joiners_selectors_and_controls_are_invisible(int codepoint, bool invisible)
    {
        Assert.Equal(invisible, GlyphSource.IsInvisible(codepoint));
        var source = Source(Latin());
        // The Latin face holds none of these except the space, so a visible character comes back
        // as drawn or missing, and the static rule and Select must agree.
        Assert.Equal(invisible, source.Select(codepoint, out _) == GlyphKind.Invisible);
    }

    [Fact]
    public void Fontconfig_lines_read_into_candidates_with_their_coverage()
    {
        // The fields are file, index, outline, colour and coverage in hexadecimal. Of the seven
        // lines three are dropped: one without the fields, one whose index is no number, and the
        // empty last one.
        var output = string.Join('\n',
            "/fonts/NotoSans-Regular.ttf|0|True|False|20-7e a0-377 384-38a",
            "/fonts/NotoSansCJK-Regular.ttc|3|True|False|3000-303f 4e00-9fff",
            "/fonts/NotoColorEmoji.ttf|0|False|True|1f600-1f64f",
            "/fonts/Font.pcf.gz|0|False|False|20-7e",
            "broken line",
            "/fonts/odd.ttf|x|True|False|20",
            "");
        var list = FontLocator.ParseCandidates(output);

        Assert.Equal(["/fonts/NotoSans-Regular.ttf", "/fonts/NotoSansCJK-Regular.ttc", "/fonts/NotoColorEmoji.ttf", "/fonts/Font.pcf.gz"], list.Select(c => c.File));
        Assert.Equal([true, true, false, false], list.Select(c => c.Drawable));
        Assert.Equal(3, list[1].Index);
        var ranges = list[0].Coverage;
        // Range ends are inclusive: 0x20, 0x7E, 0x384 and 0x38A are in, while 0x1F, 0x7F and 0x38B
        // lie just outside.
        Assert.Equal([false, true, true, false, true, true, false],
            new[] { 0x1F, 0x20, 0x7E, 0x7F, 0x384, 0x38A, 0x38B }.Select(ranges.Contains));
        Assert.True(list[1].Coverage.Contains('中'));
    }
}
