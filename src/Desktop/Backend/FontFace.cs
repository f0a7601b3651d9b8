using System.Buffers.Binary;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// One face of a TrueType or OpenType file (a collection holds several): which code points it maps,
/// their advances, its vertical metrics, and whether its glyphs are outlines that can be rasterised
/// (a colour bitmap font such as a CBDT emoji font has none). Read once, then only read from, so it
/// can be shared between threads.
/// </summary>
internal sealed class FontFace
{
    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly int _glyphCount;

    public string Source { get; }
    public int Index { get; }
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public bool HasOutlines { get; }

    private FontFace(byte[] data, string source, int index)
    {
        _data = data;
        Source = source;
        Index = index;
        var directory = index == 0 && Tag(0) != "ttcf" ? 0 : FaceOffset(data, index);
        var tables = ReadDirectory(data, directory);
        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException($"{source}: no '{tag}' table");
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"{source}: units per em {UnitsPerEm}");
        var hhea = Table("hhea");
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        if (Ascent - Descent <= 0) throw new InvalidDataException($"{source}: no line height");
        _metricCount = U16(hhea + 34);
        _hmtx = Table("hmtx");
        _glyphCount = U16(Table("maxp") + 4);
        if (_metricCount == 0 || _hmtx + 4L * _metricCount > data.Length) throw new InvalidDataException($"{source}: damaged 'hmtx'");
        HasOutlines = (tables.ContainsKey("glyf") && tables.ContainsKey("loca")) || tables.ContainsKey("CFF ") || tables.ContainsKey("CFF2");
        (_cmap, _cmapFormat) = PickCmap(Table("cmap"));
        DirectoryOffset = directory;
    }

    /// <summary>Where the face's table directory starts in the file (0 for a single font).</summary>
    public int DirectoryOffset { get; }

    /// <summary>The face in <paramref name="data"/>, or an exception saying why it cannot be read.</summary>
    public static FontFace Read(byte[] data, string source, int index = 0)
    {
        try
        {
            return new FontFace(data, source, index);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"{source}: damaged font data", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(source, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static FontFace Load(string path, int index = 0) => Read(File.ReadAllBytes(path), path, index);

    public bool Has(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>The glyph for the code point, 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        int glyph;
        try
        {
            glyph = _cmapFormat == 12 ? Format12(codepoint) : codepoint > 0xFFFF ? 0 : Format4(codepoint);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
        return glyph > 0 && glyph < _glyphCount ? glyph : 0;
    }

    /// <summary>The advance of the code point's glyph, in font units.</summary>
    public int Advance(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        var entry = Math.Min(glyph, _metricCount - 1);
        return U16(_hmtx + 4 * entry);
    }

    /// <summary>The file's bytes laid out so that this face is the font at offset 0, as single-font readers expect.</summary>
    public byte[] StandaloneData()
    {
        if (DirectoryOffset == 0) return _data;
        // table offsets in a collection count from the start of the file, so only the directory moves
        var copy = (byte[])_data.Clone();
        var tableCount = U16(DirectoryOffset + 4);
        Array.Copy(_data, DirectoryOffset, copy, 0, 12 + 16 * tableCount);
        return copy;
    }

    private static int FaceOffset(byte[] data, int index)
    {
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count) throw new InvalidDataException($"no face {index} in a collection of {count}");
        return checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index)));
    }

    private static Dictionary<string, int> ReadDirectory(byte[] data, int at)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 4));
        var tables = new Dictionary<string, int>(count);
        for (var i = 0; i < count; i++)
        {
            var record = at + 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8)));
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12)));
            if (offset < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table '{tag}' lies outside the file");
            tables.TryAdd(tag, offset);
        }
        return tables;
    }

    // A Unicode subtable: the full repertoire (format 12) where there is one, else the basic plane (format 4).
    private (int Offset, int Format) PickCmap(int cmap)
    {
        var count = U16(cmap + 2);
        var best = (-1, 0);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var sub = cmap + (int)U32(record + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) return (sub, 12);
            if (format == 4 && best.Item1 < 0) best = (sub, 4);
        }
        if (best.Item1 < 0) throw new InvalidDataException($"{Source}: no Unicode 'cmap' subtable");
        return best;
    }

    private int Format4(int c)
    {
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        int lo = 0, hi = segments - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + 2 * mid) < c) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= segments) return 0;
        var start = U16(starts + 2 * lo);
        if (c < start) return 0;
        var delta = U16(deltas + 2 * lo);
        var rangeOffset = U16(ranges + 2 * lo);
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        var glyph = U16(ranges + 2 * lo + rangeOffset + 2 * (c - start));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        var groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var group = _cmap + 16 + 12 * mid;
            if (c < U32(group)) hi = mid - 1;
            else if (c > U32(group + 4)) lo = mid + 1;
            else return (int)(U32(group + 8) + (uint)(c - (int)U32(group)));
        }
        return 0;
    }

    private string Tag(int at) => _data.Length >= at + 4 ? System.Text.Encoding.ASCII.GetString(_data, at, 4) : "";
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
