/*
 * Draws text through the widget painter into an off-screen picture and judges the glyphs by which
 * pixels light up. Each case calls Open, which skips without a display and otherwise borrows the
 * font, painter and target shared by the class. Lit waits for the font lookup, draws over several
 * frames and returns a grid of lit pixels, which the tests count or compare with the pictures of a
 * question mark and a missing-glyph box. Raylib calls go through InProcessWindow.Run, because
 * drawing belongs to the window's thread.
 */
using Raylib_cs;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Widgets;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// Texts in many scripts, drawn by the widget painter into a picture and read back: each character
/// draws its own glyph (never the question mark Raylib puts in place of a glyph it lacks), and a
/// character no installed font has draws an empty box.
/// </summary>
[Collection("Window")]
public sealed class GlyphDrawingTests(DisplayFixture display, GlyphDrawingTests.Painter painter) : IClassFixture<GlyphDrawingTests.Painter>
{
    /// <summary>
    /// The render target, the text rectangle and the read-back buffer all take their size from
    /// Width and Height, so the span in ReadBack matches the picture only while they agree.
    /// </summary>
    private const int Width = 960;
    private const int Height = 120;
    private const float Size = 72f;

    /// <summary>One font and target for all the cases, drawn in the test process's one window, on its thread.</summary>
    public sealed class Painter : IDisposable
    {
        internal bool Opened;
        internal UiFont? Font;
        internal TextureCache? Textures;
        internal WidgetPainter? Widgets;
        internal RenderTexture2D Target;
        internal string? Error;

        public void Open(string display)
        {
            // Later cases reuse the first outcome. After a failure the stored error stays, so each
            // following case reports it again instead of trying to open another window.
            if (Opened || Error is not null) return;
            Error = InProcessWindow.Open(display);
            if (Error is not null) return;
            InProcessWindow.Run(() =>
            {
                Font = UiFont.Load();
                Textures = new TextureCache();
                Widgets = new WidgetPainter(Textures, Font);
                Target = Raylib.LoadRenderTexture(Width, Height);
            });
            Opened = true;
        }

        public void Dispose()
        {
            if (!Opened) return;
            // The target, textures and font were made on the window's thread and are released
            // there too.
            InProcessWindow.Run(() =>
            {
                Raylib.UnloadRenderTexture(Target);
                Textures?.Dispose();
                Font?.Dispose();
            });
        }
    }

    /// <summary>
    /// These stay null until Open copies them from the shared painter, so a test has to call Open
    /// before Lit or ReadBack.
    /// </summary>
    private UiFont? _font;
    private WidgetPainter? _painter;
    private RenderTexture2D _target;

    private void Open()
    {
        // A missing display skips the test, while a display whose window fails to open makes it
        // fail with the stored error.
        Skip.If(display.Display is null, display.SkipReason);
        painter.Open(display.Display!);
        Assert.True(painter.Opened, painter.Error);
        (_font, _painter, _target) = (painter.Font, painter.Widgets, painter.Target);
    }

    // Which pixels a one-line text lights, white on black, left-aligned in the picture.
    private bool[,] Lit(string text)
    {
        // the fallback faces come from a background lookup, and new glyphs from a bounded number per frame
        _font!.Width(text, Size);
        // The Width call above makes the font meet the characters and so start the lookup; waiting
        // before that would find nothing pending.
        Assert.True(_font.Glyphs.WaitIdle(TimeSpan.FromSeconds(60)), "the fallback faces were never found");
        return InProcessWindow.Run(() =>
        {
            bool[,] lit = new bool[0, 0];
            // One frame may not fit all the new glyphs, so the text is drawn three times and only
            // the last picture is kept.
            for (var frame = 0; frame < 3; frame++)
            {
                _font.Atlas.BeginFrame();
                lit = DrawOnce(_painter!, text);
            }
            return lit;
        });
    }

    // on the window's thread
    private bool[,] DrawOnce(WidgetPainter widgets, string text, bool bold = false)
    {
        // Left alignment in a fixed rectangle starts each text at the same x, which lets two
        // pictures be compared pixel by pixel.
        var item = new WidgetDrawItem
        {
            Kind = WidgetDrawKind.Text,
            Text = text,
            FontSize = Size,
            Alignment = TextAlignment.MiddleLeft,
            Color = new GameColor(1f, 1f, 1f, 1f),
            ScreenRect = new Rect(10f, 0f, Width - 20f, Height),
            BottomLeft = new GameVector2(10f, 0f),
            CaretIndex = -1,
            Bold = bold,
        };
        Raylib.BeginTextureMode(_target);
        try
        {
            Raylib.ClearBackground(Color.Black);
            widgets.DrawOver([item], Width, Height, Width, Height);
        }
        finally
        {
            // Runs even if drawing throws, so the shared window is not left drawing into the
            // target. It also flushes Raylib's batched drawing, so ReadBack must come after it.
            Raylib.EndTextureMode();
        }
        return ReadBack();
    }

    private unsafe bool[,] ReadBack()
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // Render textures are stored bottom row first; flipping makes y = 0 the top row.
            Raylib.ImageFlipVertical(ref image);
            // Forces four bytes per pixel, which the span length and the index below depend on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, Width * Height * 4);
            var lit = new bool[Width, Height];
            // Only the red byte is read, enough for white on black. Pixel (2, 1) is at byte (1 *
            // 960 + 2) * 4 = 3848. Faint antialiased edges of 128 or less count as dark.
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    lit[x, y] = bytes[(y * Width + x) * 4] > 128;
            return lit;
        }
        finally
        {
            // The span points into the image's own memory, so the pixels must be copied into the
            // array before this frees it.
            Raylib.UnloadImage(image);
        }
    }

    private static int Count(bool[,] lit) => lit.Cast<bool>().Count(b => b);

    private static int Differing(bool[,] a, bool[,] b)
    {
        var n = 0;
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    /// <summary>
    /// Skips the test when some visible character has no drawable installed font covering it, so a
    /// failure means a drawing fault and not a missing font. Spaces and invisible characters need
    /// no glyph and are passed over.
    /// </summary>
    private void SkipWithoutFontFor(string text)
    {
        var candidates = FontLocator.FallbackOrder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (GlyphSource.IsInvisible(rune.Value) || rune.Value == ' ') continue;
            Skip.IfNot(candidates.Any(c => c.Drawable && c.Coverage.Contains(rune.Value)),
                $"no installed outline font covers U+{rune.Value:X4} (.ci/run installs the Noto, Noto CJK and Symbola fonts)");
        }
    }

    [SkippableTheory]
    [InlineData("Zdobądź")]
    [InlineData("张伟")]
    [InlineData("Let’s go €5")]
    [InlineData("Ελλάδα")]
    [InlineData("Привет")]
    [InlineData("مرحبا")]
    [InlineData("さくら")]
    [InlineData("😀⚽")]
    public void Every_character_draws_its_own_glyph_and_never_a_question_mark(string text)
    {
        Open();
        SkipWithoutFontFor(text);
        var question = Lit("?");
        // U+10FFFD is a private-use character that stands here for one without a font; the
        // empty-box test asserts that it is reported missing.
        var box = Lit("\U0010FFFD");
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            var shown = Lit(rune.ToString());
            // Select is asked after Lit, when the lookup for this character has finished.
            Assert.True(_font!.Glyphs.Select(rune.Value, out _) == GlyphKind.Drawn, $"no face draws U+{rune.Value:X4}");
            Assert.True(Count(shown) > 30, $"U+{rune.Value:X4} drew nothing");
            // More than 30 differing pixels are required, so stray edge pixels cannot pass for a
            // distinct glyph.
            Assert.True(Differing(shown, question) > 30, $"U+{rune.Value:X4} drew a question mark");
            Assert.True(Differing(shown, box) > 30, $"U+{rune.Value:X4} drew a missing-glyph box");
        }
        // the whole text on one line: every character takes room of its own
        var whole = Lit(text);
        // Asks for over 15 lit pixels per non-space character on average: two characters need more
        // than 30 * 2 / 2 = 30.
        Assert.True(Count(whole) > 30 * text.EnumerateRunes().Count(r => r.Value != ' ') / 2);
    }

    [SkippableFact]
    public void A_character_no_font_has_draws_an_empty_box()
    {
        Open();
        var lit = Lit("\U0010FFFD");
        Assert.Equal(GlyphKind.Missing, _font!.Glyphs.Select(0x10FFFD, out _));
        // The bounds start inverted, so a picture with nothing lit leaves maxX at -1 and minX at
        // 960 and fails the size check below.
        int minX = Width, maxX = -1, minY = Height, maxY = -1;
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (lit[x, y]) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
        Assert.True(maxX > minX + 10 && maxY > minY + 20, "no box was drawn");
        // lit along its four edges, dark inside
        int Edge(Func<int, bool> at, int length) => Enumerable.Range(0, length).Count(at);
        var w = maxX - minX + 1;
        var h = maxY - minY + 1;
        // Each edge of the bounding box must be over nine tenths lit, which allows for softened
        // corners: a 40-pixel edge needs at least 37.
        Assert.True(Edge(i => lit[minX + i, minY], w) > w * 0.9);
        Assert.True(Edge(i => lit[minX + i, maxY], w) > w * 0.9);
        Assert.True(Edge(i => lit[minX, minY + i], h) > h * 0.9);
        Assert.True(Edge(i => lit[maxX, minY + i], h) > h * 0.9);
        var inside = 0;
        // Looks only at the middle half, clear of the outline's thickness. With minX = 10 and w =
        // 40, maxX is 49 and x runs from 20 to 38.
        for (var x = minX + w / 4; x < maxX - w / 4; x++)
            for (var y = minY + h / 4; y < maxY - h / 4; y++)
                if (lit[x, y]) inside++;
        Assert.Equal(0, inside);
        Assert.True(Differing(lit, Lit("?")) > 30);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_drawn_once_waits_for_the_faces_and_glyphs_its_text_needs(bool bold)
    {
        Open();
        // a trophy is in none of the faces looked up ahead, so new fonts have yet to find its face
        const string text = "Kim \U0001F3C6\u26BD";
        SkipWithoutFontFor(text);
        // New fonts are needed because the shared one may already hold these glyphs from earlier
        // cases. They are loaded, used and disposed on the window's thread, and only the pixel
        // grids leave it.
        var (once, settled) = InProcessWindow.Run(() =>
        {
            using var fresh = UiFont.Load();
            using var display = UiFont.Load(FontLocator.DisplayFace);
            using var textures = new TextureCache();
            var widgets = new WidgetPainter(textures, fresh, display);
            // Drawn with no prior measuring, waiting or frame start, so this picture is complete
            // only if the drawing itself waits for its faces and glyphs. It must stay ahead of
            // WaitIdle.
            var first = DrawOnce(widgets, text, bold);
            Assert.True(fresh.Glyphs.WaitIdle(TimeSpan.FromSeconds(60)) && display.Glyphs.WaitIdle(TimeSpan.FromSeconds(60)));
            var later = first;
            for (var frame = 0; frame < 3; frame++)
            {
                fresh.Atlas.BeginFrame();
                display.Atlas.BeginFrame();
                later = DrawOnce(widgets, text, bold);
            }
            return (first, later);
        });
        // Without this check two blank pictures would differ by 0 and pass the comparison below.
        Assert.True(Count(settled) > 30 * 3, "the text drew nothing");
        Assert.True(Differing(once, settled) < 30, "the picture drawn once differs from the same text once its faces were found");
    }

    [SkippableFact]
    public void Joiners_and_variation_selectors_take_no_room_and_draw_nothing()
    {
        Open();
        var plain = Lit("AB");
        // Even a one-pixel shift of the B would show, so zero differences proves that U+200D and
        // U+FE0F add neither ink nor width.
        Assert.Equal(0, Differing(plain, Lit("A\u200D\uFE0FB")));
    }
}
