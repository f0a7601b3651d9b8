using System.Numerics;
using Raylib_cs;
using ITextMeasure = RuvevEzarKicking.Platform.Widgets.ITextMeasure;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// A face for window text (the text face or the display face), with fallback faces for what it lacks
/// (<see cref="GlyphSource"/>), glyphs rasterised on first use into atlas pages (<see cref="GlyphAtlas"/>),
/// and a box for a character no installed face has. Every face is drawn at one em size for a given
/// font size, the main face's, so a fallback glyph sits on the same baseline at the same size.
/// A size is the main face's line height from ascent to descent, as Raylib's font sizes are.
/// </summary>
internal sealed class UiFont : ITextMeasure, IDisposable
{
    private const float TofuAdvance = 0.6f;

    private readonly FontFace? _main;
    private readonly float _emPerSize;
    private readonly float _ascentPerSize;

    public GlyphSource Glyphs { get; }
    public GlyphAtlas Atlas { get; }
    public string Source { get; }

    private UiFont(FontFace? main, GlyphSource glyphs, string source)
    {
        _main = main;
        Glyphs = glyphs;
        Source = source;
        _emPerSize = main is null ? 0.86f : main.UnitsPerEm / (float)(main.Ascent - main.Descent);
        _ascentPerSize = main is null ? 0.8f : main.Ascent / (float)(main.Ascent - main.Descent);
        Atlas = new GlyphAtlas(64f * _emPerSize);
    }

    /// <summary>Needs a window for the atlas; the fallback faces are looked up in the background.</summary>
    public static UiFont Load(string pattern = FontLocator.TextFace) =>
        Load(FontLocator.Find(pattern) ?? FontLocator.FindSans(), FontLocator.FallbackOrder);

    /// <param name="preload">Rasterise the Latin-1 glyphs now, which needs a window; without it the font only measures until it draws.</param>
    /// <param name="loadFallback">Reads a fallback face; faces that share fallbacks pass one that reads each file once.</param>
    public static UiFont Load(string? mainPath, Func<IReadOnlyList<FontCandidate>> fallbacks, bool preload = true,
        Func<FontCandidate, FontFace?>? loadFallback = null)
    {
        FontFace? main = null;
        if (mainPath is not null)
        {
            try
            {
                main = FontFace.Load(mainPath);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"font: {e.Message}");
            }
        }
        var glyphs = new GlyphSource(main, fallbacks, loadFallback ?? (c => FontFace.Load(c.File, c.Index)));
        var font = new UiFont(main, glyphs, main?.Source ?? "fallback faces only");
        if (preload) font.PreloadFirstScreens();
        return font;
    }

    /// <summary>
    /// The text face and the display face (docs/ART.md), each falling back to the same faces for the
    /// scripts it lacks; fontconfig's fallback list is read once and each fallback file loaded once for both.
    /// </summary>
    public static (UiFont Text, UiFont Display) LoadFaces(bool preload = true)
    {
        var order = new Lazy<IReadOnlyList<FontCandidate>>(FontLocator.FallbackOrder, LazyThreadSafetyMode.ExecutionAndPublication);
        var loaded = new System.Collections.Concurrent.ConcurrentDictionary<(string, int), Lazy<FontFace>>();
        FontFace? LoadOnce(FontCandidate c) =>
            loaded.GetOrAdd((c.File, c.Index), _ => new Lazy<FontFace>(() => FontFace.Load(c.File, c.Index))).Value;
        var text = Load(FontLocator.Find(FontLocator.TextFace) ?? FontLocator.FindSans(), () => order.Value, preload, LoadOnce);
        var display = Load(FontLocator.Find(FontLocator.DisplayFace) ?? FontLocator.FindSans(), () => order.Value, preload, LoadOnce);
        return (text, display);
    }

    /// <summary>Rasterises the texts of the first screens so they are ready before the first frame; needs the window.</summary>
    public void PreloadFirstScreens()
    {
        if (_main is not null) Atlas.Preload(_main, [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2026]);
    }

    /// <summary>Pixels per em at a font size.</summary>
    public float Em(float size) => size * _emPerSize;

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var em = Em(fontSize);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            switch (Glyphs.Select(rune.Value, out var face))
            {
                case GlyphKind.Drawn: width += face!.Advance(rune.Value) * em / face.UnitsPerEm; break;
                case GlyphKind.Missing: width += TofuAdvance * em; break;
            }
        }
        return width;
    }

    public Vector2 Measure(string text, float size) => new(Width(text, size), size);

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Draw(text, topLeft, size, color, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>Draws one line from its top-left corner, leaving out what lies left of <paramref name="clipLeft"/> or right of <paramref name="clipRight"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color, float clipLeft, float clipRight)
    {
        var em = Em(size);
        var baseline = topLeft.Y + size * _ascentPerSize;
        var pen = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var kind = Glyphs.Select(rune.Value, out var face);
            if (kind == GlyphKind.Invisible) continue;
            if (kind == GlyphKind.Missing)
            {
                var advance = TofuAdvance * em;
                if (pen >= clipLeft && pen + advance <= clipRight) DrawTofu(pen, baseline, em, color);
                pen += advance;
                continue;
            }
            if (Atlas.Get(face!, rune.Value) is { } glyph && glyph.Width > 0)
            {
                var k = em / glyph.RasterEm;
                var dst = new Rectangle(pen + glyph.Left * k, baseline + glyph.Top * k, glyph.Width * k, glyph.Height * k);
                var src = glyph.Source;
                if (Clip(ref dst, ref src, clipLeft, clipRight)) Raylib.DrawTexturePro(glyph.Page, src, dst, Vector2.Zero, 0f, color);
            }
            pen += face!.Advance(rune.Value) * em / face.UnitsPerEm;
        }
    }

    /// <summary>Rasterises what a text needs (within this frame's budget) so drawing it finds its glyphs ready.</summary>
    public void Prepare(string text)
    {
        Want(text);
        Atlas.Commit();
    }

    /// <summary>Asks for a text's glyphs; <see cref="GlyphAtlas.Commit"/> rasterises them.</summary>
    public void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Glyphs.Select(rune.Value, out var face) == GlyphKind.Drawn) Atlas.Want(face!, rune.Value);
    }

    private static bool Clip(ref Rectangle dst, ref Rectangle src, float left, float right)
    {
        if (dst.X >= right || dst.X + dst.Width <= left) return false;
        var scale = src.Width / dst.Width;
        if (dst.X < left)
        {
            var cut = left - dst.X;
            dst.X += cut; dst.Width -= cut;
            src.X += cut * scale; src.Width -= cut * scale;
        }
        if (dst.X + dst.Width > right)
        {
            var cut = dst.X + dst.Width - right;
            dst.Width -= cut;
            src.Width -= cut * scale;
        }
        return dst.Width > 0f;
    }

    // an empty box where no face has the character
    private static void DrawTofu(float pen, float baseline, float em, Color color)
    {
        var box = new Rectangle(pen + 0.08f * em, baseline - 0.72f * em, 0.44f * em, 0.72f * em);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, 0.06f * em), color);
    }

    public void Dispose()
    {
        Glyphs.Dispose();
        Atlas.Dispose();
    }
}

/// <summary>
/// Glyph pictures in atlas textures, rasterised by Raylib (stb_truetype) on first use at one em size
/// for every face. A frame rasterises a bounded number of new glyphs; the rest wait for later frames,
/// so a long text in a new script never stalls one frame.
/// </summary>
internal sealed class GlyphAtlas(float baseEm) : IDisposable
{
    public const int PageSize = 1024;
    public const int NewGlyphsPerFrame = 96;
    private const int Padding = 3;
    private const int MaxPages = 24;

    public sealed record Glyph(Texture2D Page, Rectangle Source, float Left, float Top, int Width, int Height, float RasterEm);

    private readonly Dictionary<(FontFace, int), Glyph?> _glyphs = new();
    private readonly Dictionary<FontFace, (int Pixels, float Em, int Ascent, byte[] Data)> _faces = new();
    private readonly List<Texture2D> _pages = new();
    // every mip level of every page kept in memory, so new glyphs update only the area they touch
    // (regenerating a whole page's mipmaps costs software GL tens of milliseconds)
    private readonly List<byte[][]> _levels = new();
    // the area new glyphs touched, by page and shelf: one box for a whole page would take in the
    // rest of the rows between two shelves' glyphs
    private readonly Dictionary<(int Page, int Shelf), (int X0, int Y0, int X1, int Y1)> _dirty = new();
    private byte[] _upload = [];
    private readonly List<(FontFace, int)> _wanted = new();
    private readonly HashSet<(FontFace, int)> _wantedSet = new();
    private int _x, _y, _shelf;
    private int _budget = NewGlyphsPerFrame;

    public int PageCount => _pages.Count;

    /// <summary>Starts a frame's budget of new glyphs.</summary>
    public void BeginFrame() => _budget = NewGlyphsPerFrame;

    /// <summary>The glyph's picture; null while it waits for <see cref="Commit"/> in a later frame, or when it has none (a space).</summary>
    public Glyph? Get(FontFace face, int codepoint) => _glyphs.GetValueOrDefault((face, codepoint));

    public bool IsReady(FontFace face, int codepoint) => _glyphs.ContainsKey((face, codepoint));

    public void Want(FontFace face, int codepoint)
    {
        if (!_glyphs.ContainsKey((face, codepoint)) && _wantedSet.Add((face, codepoint))) _wanted.Add((face, codepoint));
    }

    /// <summary>Rasterises the wanted glyphs the budget allows and brings the touched pages' mipmaps up to date.</summary>
    public void Commit(bool unbounded = false)
    {
        if (_wanted.Count == 0) return;
        var take = unbounded ? _wanted.Count : Math.Min(_budget, _wanted.Count);
        if (take > 0)
        {
            var batch = _wanted.GetRange(0, take);
            _wanted.RemoveRange(0, take);
            _budget -= take;
            foreach (var group in batch.GroupBy(w => w.Item1)) Rasterise(group.Key, [.. group.Select(w => w.Item2)]);
        }
        _wanted.Clear();
        _wantedSet.Clear();
        if (_dirty.Count == 0) return;
        // quads already batched may use these pages: draw them before the pages change their mip levels
        Rlgl.DrawRenderBatchActive();
        foreach (var (at, area) in _dirty) UpdateMipmaps(at.Page, area);
        _dirty.Clear();
        Rlgl.SetTexture(0);
    }

    private const int GlTexture2D = 0x0DE1, GlRg = 0x8227, GlUnsignedByte = 0x1401, GlUnpackAlignment = 0x0CF5;

    // Each level's texels under the area are the mean of the four below them, as generated mipmaps
    // are. Raylib updates only a texture's first level; GL's own calls update the others.
    private unsafe void UpdateMipmaps(int page, (int X0, int Y0, int X1, int Y1) area)
    {
        var levels = _levels[page];
        var (x0, y0, x1, y1) = area;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_pages[page].Id);
        var pixelStore = (delegate* unmanaged<int, int, void>)RaylibGl.Entry("glad_glPixelStorei");
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)RaylibGl.Entry("glad_glTexSubImage2D");
        pixelStore(GlUnpackAlignment, 1);
        var below = PageSize;
        for (var level = 1; level < levels.Length; level++)
        {
            var size = below / 2;
            x0 /= 2; y0 /= 2; x1 = (x1 + 1) / 2; y1 = (y1 + 1) / 2;
            var src = levels[level - 1];
            var dst = levels[level];
            var w = x1 - x0;
            var h = y1 - y0;
            if (_upload.Length < w * h * 2) _upload = new byte[w * h * 2];
            var upload = _upload;
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var a = ((2 * y) * below + 2 * x) * 2;
                var b = a + below * 2;
                for (var c = 0; c < 2; c++)
                {
                    var v = (byte)((src[a + c] + src[a + 2 + c] + src[b + c] + src[b + 2 + c] + 2) / 4);
                    dst[(y * size + x) * 2 + c] = v;
                    upload[((y - y0) * w + (x - x0)) * 2 + c] = v;
                }
            }
            fixed (byte* data = upload) texSubImage(GlTexture2D, level, x0, y0, w, h, GlRg, GlUnsignedByte, data);
            below = size;
        }
    }

    public void Preload(FontFace face, int[] codepoints)
    {
        foreach (var c in codepoints)
            if (face.Has(c)) Want(face, c);
        Commit(unbounded: true);
    }

    private unsafe void Rasterise(FontFace face, int[] codepoints)
    {
        if (!_faces.TryGetValue(face, out var raster))
        {
            // the pixel height Raylib is asked for that gives this face the common em
            var pixels = Math.Clamp((int)MathF.Round(baseEm * (face.Ascent - face.Descent) / face.UnitsPerEm), 8, 256);
            var em = pixels * face.UnitsPerEm / (float)(face.Ascent - face.Descent);
            var ascent = (int)(face.Ascent * (pixels / (float)(face.Ascent - face.Descent)));
            raster = (pixels, em, ascent, face.StandaloneData());
            _faces[face] = raster;
        }
        GlyphInfo* infos;
        fixed (byte* data = raster.Data)
        fixed (int* points = codepoints)
            infos = Raylib.LoadFontData(data, raster.Data.Length, raster.Pixels, points, codepoints.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var c in codepoints) _glyphs[(face, c)] = null;
            return;
        }
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                {
                    _glyphs[(face, codepoints[i])] = null;
                    continue;
                }
                _glyphs[(face, codepoints[i])] = Place(image, info.OffsetX, info.OffsetY - raster.Ascent, raster.Em);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private unsafe Glyph? Place(Image image, int left, int top, float em)
    {
        int w = image.Width, h = image.Height;
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return null;
        if (_pages.Count == 0 || _x + w + 2 * Padding > PageSize)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (_pages.Count == 0 || _y + h + 2 * Padding > PageSize)
        {
            if (_pages.Count >= MaxPages) return null;
            _pages.Add(NewPage(out var levels));
            _levels.Add(levels);
            _x = _y = _shelf = 0;
        }
        var page = _pages.Count - 1;
        var pixels = new byte[w * h * 2];
        var source = (byte*)image.Data;
        for (var p = 0; p < w * h; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = source[p];
        }
        var at = new Rectangle(_x + Padding, _y + Padding, w, h);
        fixed (byte* data = pixels) Raylib.UpdateTextureRec(_pages[page], at, data);
        var level0 = _levels[page][0];
        int gx = _x + Padding, gy = _y + Padding;
        for (var row = 0; row < h; row++) Array.Copy(pixels, row * w * 2, level0, ((gy + row) * PageSize + gx) * 2, w * 2);
        var dirty = _dirty.TryGetValue((page, _y), out var d) ? d : (X0: int.MaxValue, Y0: int.MaxValue, X1: 0, Y1: 0);
        _dirty[(page, _y)] = (Math.Min(dirty.X0, gx), Math.Min(dirty.Y0, gy), Math.Max(dirty.X1, gx + w), Math.Max(dirty.Y1, gy + h));
        _x += w + 2 * Padding;
        _shelf = Math.Max(_shelf, h + 2 * Padding);
        return new Glyph(_pages[page], at, left, top, w, h, em);
    }

    // A blank page goes up with all its (blank) mip levels at once: nothing to generate.
    private static unsafe Texture2D NewPage(out byte[][] levels)
    {
        var count = 1 + (int)Math.Log2(PageSize);
        levels = new byte[count][];
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            var side = PageSize >> i;
            levels[i] = new byte[side * side * 2];
            total += levels[i].Length;
        }
        var blank = new byte[total];
        fixed (byte* data = blank)
        {
            var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = count, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
        _levels.Clear();
        _glyphs.Clear();
    }
}
