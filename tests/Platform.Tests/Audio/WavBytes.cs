/*
 * Assembles WAV files in memory for the decoder and resource tests. Calls to Fmt and Chunk append
 * chunks in call order and can be chained, and ToArray puts the RIFF header in front. Nothing is
 * validated, which is what lets a test build files with missing, misplaced or wrongly sized
 * chunks.
 */
using System.Text;

namespace RuvevEzarKicking.Platform.Tests.Audio;

/// <summary>Builds small RIFF/WAVE files chunk by chunk, including broken ones.</summary>
internal sealed class WavBytes
{
    private readonly List<byte[]> _chunks = new();

    public static WavBytes Pcm(int channels, int sampleRate, int bits, byte[] data) =>
        new WavBytes().Fmt(1, channels, sampleRate, bits).Chunk("data", data);

    /// <summary>
    /// The block align is worked out unless given, for example 2 channels * 16 bits / 8 = 4 bytes;
    /// passing another value makes an inconsistent header.
    /// </summary>
    public WavBytes Fmt(int tag, int channels, int sampleRate, int bits, int? blockAlign = null)
    {
        var align = blockAlign ?? channels * bits / 8;
        var body = new byte[16];
        BitConverter.GetBytes((ushort)tag).CopyTo(body, 0);
        BitConverter.GetBytes((ushort)channels).CopyTo(body, 2);
        BitConverter.GetBytes(sampleRate).CopyTo(body, 4);
        BitConverter.GetBytes(sampleRate * align).CopyTo(body, 8);
        BitConverter.GetBytes((ushort)align).CopyTo(body, 12);
        BitConverter.GetBytes((ushort)bits).CopyTo(body, 14);
        return Chunk("fmt ", body);
    }

    /// <summary>
    /// A claimed size replaces the real length in the header while the body stays as it is, which
    /// makes a truncated chunk.
    /// </summary>
    public WavBytes Chunk(string id, byte[] body, uint? claimedSize = null)
    {
        var c = new List<byte>(Encoding.ASCII.GetBytes(id));
        c.AddRange(BitConverter.GetBytes(claimedSize ?? (uint)body.Length));
        c.AddRange(body);
        // Chunks start on even offsets, so an odd body gets a pad byte that its size field does
        // not count.
        if (body.Length % 2 == 1 && claimedSize is null) c.Add(0);
        _chunks.Add(c.ToArray());
        return this;
    }

    public byte[] ToArray()
    {
        var body = _chunks.SelectMany(c => c).ToArray();
        // The RIFF size covers the WAVE tag's 4 bytes and the chunks, but not the 8 bytes of RIFF
        // tag and size field.
        return [.. "RIFF"u8, .. BitConverter.GetBytes(4 + body.Length), .. "WAVE"u8, .. body];
    }

    public static byte[] Int16(params short[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();
}
