/*
 * Checks the WAV decoder with files built in memory by WavBytes. The first tests decode valid
 * 8-bit and 16-bit files and compare the samples, frame counts and duration; one checks that
 * unrelated chunks are passed over. The rest is a table of damaged or unsupported files, each of
 * which must fail with an exception that names the clip and gives the reason.
 */
using RuvevEzarKicking.Platform.Audio;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public class WavDecoderTests
{
    [Fact]
    public void Decodes_16_bit_mono_samples_and_timing()
    {
        var bytes = WavBytes.Pcm(1, 22050, 16, WavBytes.Int16(0, 16384, -32768, 32767, -16384)).ToArray();

        var clip = WavDecoder.Decode("Sound/test", bytes);

        Assert.Equal("Sound/test", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(5, clip.Frames);
        Assert.Equal(5 / 22050.0, clip.Length, 12);
        // Samples are divided by 32768, so -32768 becomes exactly -1 while the largest positive
        // value stays just below 1. Converting back to 16 bits returns the input unchanged.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, -0.5f], clip.Samples.ToArray());
        Assert.Equal([0, 16384, -32768, 32767, -16384], clip.ToPcm16());
    }

    [Fact]
    public void Decodes_16_bit_stereo_as_interleaved_frames()
    {
        // Four values in two channels are two frames, left and right alternating, and the duration
        // counts frames, not values.
        var clip = WavDecoder.Decode("s", WavBytes.Pcm(2, 44100, 16, WavBytes.Int16(100, -100, 200, -200)).ToArray());

        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(2 / 44100.0, clip.Length, 12);
        Assert.Equal([100 / 32768f, -100 / 32768f, 200 / 32768f, -200 / 32768f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    public void Decodes_unsigned_8_bit(int channels, int frames)
    {
        // Takes as many bytes as the case needs: three for mono, two for one stereo frame. Unlike
        // 16-bit data, 8-bit WAV samples are unsigned with silence at 128, so 0 decodes to -1 and
        // 255 to 127/128.
        var data = new byte[] { 128, 255, 0, 192, 64, 128 }[..(channels * frames)];

        var clip = WavDecoder.Decode("s", WavBytes.Pcm(channels, 8000, 8, data).ToArray());

        Assert.Equal(frames, clip.Frames);
        Assert.Equal(data.Select(b => (b - 128) / 128f).ToArray(), clip.Samples.ToArray());
    }

    [Fact]
    public void Skips_unknown_chunks_including_their_pad_byte()
    {
        // Three bytes of body plus one pad byte: a decoder that skipped just the stated 3 would
        // look for the next chunk one byte early and miss the fmt chunk.
        var bytes = new WavBytes()
            .Chunk("LIST", [1, 2, 3])              // odd size: one pad byte follows
            .Fmt(1, 1, 22050, 16)
            .Chunk("fact", [0, 0, 0, 0])
            .Chunk("data", WavBytes.Int16(1234, -1234))
            .ToArray();

        var clip = WavDecoder.Decode("s", bytes);

        Assert.Equal([1234, -1234], clip.ToPcm16());
    }

    /// <summary>
    /// Each row is a label, the file and a fragment of the expected message. Most rows spoil one
    /// thing in a file that is otherwise well formed, so the message shows which check caught it.
    /// For instance, 6 data bytes in a stereo 16-bit file are one and a half frames of 4 bytes, and
    /// a block align of 2 contradicts the 4 that two 16-bit channels need.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "empty", [], "too short" },
        { "random bytes", Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray(), "not a RIFF/WAVE file" },
        { "an Ogg file", [.. "OggS"u8, .. new byte[40]], "not a RIFF/WAVE file" },
        { "no chunks", new WavBytes().ToArray(), "no fmt chunk" },
        { "fmt only", new WavBytes().Fmt(1, 1, 22050, 16).ToArray(), "no data chunk" },
        { "data first", new WavBytes().Chunk("data", [0, 0]).Fmt(1, 1, 22050, 16).ToArray(), "before the fmt chunk" },
        { "float samples", new WavBytes().Fmt(3, 1, 22050, 32).Chunk("data", new byte[8]).ToArray(), "unsupported format code 0x0003" },
        { "24-bit", WavBytes.Pcm(1, 22050, 24, new byte[6]).ToArray(), "unsupported 24-bit" },
        { "six channels", WavBytes.Pcm(6, 22050, 16, new byte[12]).ToArray(), "channel count 6" },
        { "zero rate", WavBytes.Pcm(1, 0, 16, new byte[2]).ToArray(), "sample rate 0" },
        { "wrong block align", new WavBytes().Fmt(1, 2, 22050, 16, blockAlign: 2).Chunk("data", new byte[4]).ToArray(), "block align 2" },
        { "half a frame", WavBytes.Pcm(2, 22050, 16, new byte[6]).ToArray(), "not a whole number of 4-byte frames" },
        { "truncated data", new WavBytes().Fmt(1, 1, 22050, 16).Chunk("data", new byte[10], claimedSize: 1000).ToArray(), "claims 1000 bytes but only 10 remain" },
        { "short fmt", new WavBytes().Chunk("fmt ", new byte[8]).Chunk("data", new byte[2]).ToArray(), "fmt chunk is 8 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_data_is_a_clear_error_naming_the_clip(string what, byte[] bytes, string reason)
    {
        // Throws requires exactly this exception type, so an index or argument error escaping from
        // the parser would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode("Sound/bad", bytes));

        Assert.StartsWith("WAV \"Sound/bad\": ", e.Message);
        // The label appears in the failure text, so a failing row can be recognised without
        // decoding its bytes.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
