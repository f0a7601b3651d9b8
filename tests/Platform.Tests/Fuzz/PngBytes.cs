/*
 * Assembles PNG files in memory from a signature and three chunks: header, compressed data and
 * end. Blank works out how many bytes the rows need, Zeros compresses that many, and Rgba wraps
 * the result, with Chunk framing each part and Crc32 sealing it. Rgba takes the data as it comes,
 * so its caller must pass bytes that are already zlib-compressed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>Hand-built PNG files, so a header can claim any size whatever the data holds.</summary>
internal static class PngBytes
{
    public static byte[] Rgba(int width, int height, byte[] idat)
    {
        using var stream = new MemoryStream();
        stream.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(stream, "IHDR", header);
        Chunk(stream, "IDAT", idat);
        Chunk(stream, "IEND", []);
        return stream.ToArray();
    }

    /// <summary>A real, complete, all-transparent picture: every row its filter byte and zeroed pixels.</summary>
    public static byte[] Blank(int width, int height) => Rgba(width, height, Zeros((width * 4L + 1) * height));

    /// <summary>
    /// Feeds the compressor in blocks of 1 MiB to keep memory low: a blank 10000x10000 picture
    /// needs 400,010,000 bytes, which makes 381 full blocks and a last one of 502,544.
    /// </summary>
    public static byte[] Zeros(long count)
    {
        using var compressed = new MemoryStream();
        // Must be disposed before ToArray, because closing it writes the end of the compressed
        // data.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            while (count > 0)
            {
                var n = (int)Math.Min(count, block.Length);
                zlib.Write(block, 0, n);
                count -= n;
            }
        }
        return compressed.ToArray();
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        // The checksum covers type and data but not the length, so these two are joined first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        stream.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        stream.Write(number);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
