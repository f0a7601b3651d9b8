/*
 * Builds minimal font files in memory, so tests can choose the exact code points, advances and
 * metrics a face reports. Tables turns one Face into tagged big-endian tables, and Layout places
 * one or more such sets behind their table directories, with a collection header when there are
 * several. Glyph numbers tie the tables together: glyph 0 is .notdef, and the i-th code point in
 * ascending order, counted from zero, is glyph i + 1 in both cmap and hmtx. Outline data is blank,
 * so the files serve mapping and metrics, not drawing.
 */
using System.Buffers.Binary;

namespace RuvevEzarKicking.Desktop.Tests.Text;

/// <summary>Small real font files for the tests: the tables a face reader needs, with chosen code points and advances.</summary>
internal static class FontBytes
{
    /// <summary>
    /// Advances maps code points to widths in font units. It is sorted because format 12 groups in
    /// cmap must be in ascending order.
    /// </summary>
    public sealed record Face(SortedDictionary<int, int> Advances, int UnitsPerEm = 1000, int Ascent = 800, int Descent = -200, bool Outlines = true);

    public static byte[] Single(Face face) => Layout([Tables(face)]);

    /// <summary>A collection (.ttc) holding the faces in order.</summary>
    public static byte[] Collection(params Face[] faces) => Layout([.. faces.Select(Tables)]);

    /// <summary>
    /// Runes join surrogate pairs, so an emoji gives one key, and Distinct is needed because
    /// ToDictionary throws on a repeated one.
    /// </summary>
    public static Face Of(string codepoints, int advance = 500, bool outlines = true) =>
        new(new SortedDictionary<int, int>(codepoints.EnumerateRunes().Distinct().ToDictionary(r => r.Value, _ => advance)), Outlines: outlines);

    private static List<(string Tag, byte[] Data)> Tables(Face face)
    {
        var codepoints = face.Advances.Keys.ToArray();
        var glyphs = codepoints.Length + 1;
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)face.UnitsPerEm);
        // The last field, at offset 34, counts the full records in hmtx; setting it to the glyph
        // count gives each glyph an advance of its own.
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), (short)face.Ascent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), (short)face.Descent);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphs);
        var maxp = new byte[6];
        // Version 0.5 of maxp, the six-byte form that holds nothing but the glyph count.
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphs);
        // Four bytes per glyph: the advance, then a side bearing left at zero. Glyph 0 gets 600,
        // which is what an unmapped character measures.
        var hmtx = new byte[4 * glyphs];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 600); // .notdef
        for (var i = 0; i < codepoints.Length; i++)
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * (i + 1)), (ushort)face.Advances[codepoints[i]]);
        // cmap: one format 12 subtable, a group per code point
        var cmap = new byte[4 + 8 + 16 + 12 * codepoints.Length];
        // One encoding record: platform 3, encoding 10 (Windows, full Unicode), with its subtable
        // at offset 12, right after the 4-byte header and this 8-byte record.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        var sub = cmap.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        // The length counts the subtable's own 16-byte header, so two code points give 16 + 24 =
        // 40.
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)(16 + 12 * codepoints.Length));
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            // Start code, end code and first glyph. For "AB" the groups are (0x41, 0x41, 1) and
            // (0x42, 0x42, 2).
            var group = sub[(16 + 12 * i)..];
            BinaryPrimitives.WriteUInt32BigEndian(group, (uint)codepoints[i]);
            BinaryPrimitives.WriteUInt32BigEndian(group[4..], (uint)codepoints[i]);
            BinaryPrimitives.WriteUInt32BigEndian(group[8..], (uint)(i + 1));
        }
        var tables = new List<(string, byte[])> { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp) };
        if (face.Outlines)
        {
            tables.Add(("glyf", new byte[4]));
            // One entry more than there are glyphs, two bytes each, as the short loca format left
            // selected in head requires.
            tables.Add(("loca", new byte[2 * (glyphs + 1)]));
        }
        else
        {
            tables.Add(("CBDT", new byte[8]));
        }
        return tables;
    }

    private static byte[] Layout(List<List<(string Tag, byte[] Data)>> fonts)
    {
        // A single face gets no "ttcf" header, even when it comes through Collection.
        var collection = fonts.Count > 1;
        var header = collection ? 12 + 4 * fonts.Count : 0;
        var directories = fonts.Sum(f => 12 + 16 * f.Count);
        // Each table is padded to a multiple of four: 54 bytes take 56, and 36 stay 36.
        var size = header + directories + fonts.Sum(f => f.Sum(t => (t.Data.Length + 3) & ~3));
        var file = new byte[size];
        if (collection)
        {
            "ttcf"u8.CopyTo(file);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), (uint)fonts.Count);
        }
        var directory = header;
        // All directories come first and all table data after them, so two cursors advance through
        // the file separately.
        var data = header + directories;
        for (var f = 0; f < fonts.Count; f++)
        {
            if (collection) BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 4 * f), (uint)directory);
            var tables = fonts[f];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(directory), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(directory + 4), (ushort)tables.Count);
            for (var t = 0; t < tables.Count; t++)
            {
                // A 16-byte record: tag, checksum left at zero, offset and length. The offset
                // counts from the start of the file, also inside a collection, and the length is
                // the unpadded one.
                var record = directory + 12 + 16 * t;
                System.Text.Encoding.ASCII.GetBytes(tables[t].Tag, file.AsSpan(record));
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 8), (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)tables[t].Data.Length);
                tables[t].Data.CopyTo(file, data);
                // This must round exactly as the size computation does, or tables would overlap or
                // run past the array.
                data += (tables[t].Data.Length + 3) & ~3;
            }
            directory += 12 + 16 * tables.Count;
        }
        return file;
    }
}
