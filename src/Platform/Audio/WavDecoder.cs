/*
 * Turns the bytes of a WAV file into an AudioClip of float samples. Decode checks the RIFF/WAVE
 * header, then walks the chunks in file order. ReadFormat must accept a fmt chunk before the data
 * chunk is reached, because ReadSamples takes its sample width and frame size from that result.
 * The first data chunk ends the walk, so nothing after it is read.
 */
using System.Buffers.Binary;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE with integer PCM: 8-bit (unsigned) or 16-bit (signed), mono or stereo.
/// Unknown chunks are skipped; anything malformed is an <see cref="InvalidDataException"/> naming the clip.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (data.Length < 12) throw Bad(name, $"{data.Length} bytes is too short for a RIFF/WAVE header");
        // Bytes 4 to 7, the RIFF size, are not compared with anything; the walk is bounded by the
        // real data length.
        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, "not a RIFF/WAVE file");

        Format? format = null;
        var pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk without an error of its
        // own.
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // The loop condition keeps the right side at zero or more, and comparing as unsigned
            // lets a size above int.MaxValue fail here. The int casts of size below rely on this
            // check.
            if (size > (uint)(data.Length - body))
                throw Bad(name, $"chunk '{id}' claims {size} bytes but only {data.Length - body} remain");
            var chunk = data.Slice(body, (int)size);
            switch (id)
            {
                case "fmt ":
                    format = ReadFormat(name, chunk);
                    break;
                case "data":
                    if (format is null) throw Bad(name, "data chunk comes before the fmt chunk");
                    return ReadSamples(name, format.Value, chunk);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Bad(name, format is null ? "no fmt chunk" : "no data chunk");
    }

    private readonly record struct Format(int Channels, int SampleRate, int Bits, int BlockAlign);

    private static Format ReadFormat(string name, ReadOnlySpan<byte> c)
    {
        if (c.Length < 16) throw Bad(name, $"fmt chunk is {c.Length} bytes, needs at least 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(c);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(c[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(c[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(c[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(c[14..]);
        // An extensible chunk shorter than 40 bytes keeps the tag 0xFFFE and is refused by the
        // next check.
        if (tag == FormatExtensible && c.Length >= 40)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(c[24..]); // sub-format GUID starts with the format code
        if (tag != FormatPcm) throw Bad(name, $"unsupported format code 0x{tag:X4} (only integer PCM is read)");
        if (bits != 8 && bits != 16) throw Bad(name, $"unsupported {bits}-bit samples (8 or 16 are read)");
        if (channels is < 1 or > 2) throw Bad(name, $"unsupported channel count {channels} (mono or stereo are read)");
        if (rate is < 1 or > 384000) throw Bad(name, $"implausible sample rate {rate}");
        // 16-bit stereo must give 2 * 16 / 8 = 4. As channels and bits are already checked, the
        // value is never zero, which the remainder in ReadSamples needs.
        if (blockAlign != channels * bits / 8) throw Bad(name, $"block align {blockAlign} does not match {channels} x {bits}-bit");
        return new Format(channels, (int)rate, bits, blockAlign);
    }

    private static AudioClip ReadSamples(string name, Format f, ReadOnlySpan<byte> d)
    {
        if (d.Length % f.BlockAlign != 0)
            throw Bad(name, $"data length {d.Length} is not a whole number of {f.BlockAlign}-byte frames");
        // Counts samples over all channels, left interleaved: 8 bytes of 16-bit stereo give 4
        // floats, or 2 frames.
        var samples = new float[d.Length / (f.Bits / 8)];
        // Both widths map to -1 up to just under 1: in 8-bit, 0 gives -1, 128 gives 0 and 255
        // gives 0.992; in 16-bit, -32768 gives -1.
        if (f.Bits == 8)
            for (int i = 0; i < samples.Length; i++) samples[i] = (d[i] - 128) / 128f;
        else
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2, 2)) / 32768f;
        return new AudioClip(name, f.SampleRate, f.Channels, samples);
    }

    private static InvalidDataException Bad(string name, string reason) => new($"WAV \"{name}\": {reason}");
}
