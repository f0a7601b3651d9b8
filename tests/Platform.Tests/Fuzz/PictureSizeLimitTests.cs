/*
 * Tests the side limit of PictureCodec from both directions. Files that declare a larger picture
 * must be refused with a reason and no texture, while one exactly at the limit must still decode.
 * The PNG inputs come from PngBytes, and the JPEG is spelled out byte by byte.
 */
using RuvevEzarKicking.Platform.Codecs;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>A few hundred bytes can declare a picture that takes gigabytes to decode.</summary>
public sealed class PictureSizeLimitTests
{
    /// <summary>
    /// One side over the limit has to be enough: the two cases of MaxSide + 1 by 1 hold very few
    /// pixels, so a check on the pixel count alone would let them through.
    /// </summary>
    public static TheoryData<string, byte[]> Oversized => new()
    {
        { "PNG header of 100000x100000 with almost no data", PngBytes.Rgba(100_000, 100_000, PngBytes.Zeros(16)) },
        { "complete 10000x10000 PNG of a few hundred KiB", PngBytes.Blank(10_000, 10_000) },
        { "PNG one pixel wider than the limit", PngBytes.Blank(PictureCodec.MaxSide + 1, 1) },
        { "PNG one pixel taller than the limit", PngBytes.Blank(1, PictureCodec.MaxSide + 1) },
        { "JPEG frame header of 65535x65535", [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, 0xFF, 0xFF, 0xFF, 0xFF, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0, 0xFF, 0xD9] },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_picture_claiming_more_than_the_size_limit_is_refused_before_decoding(string label, byte[] data)
    {
        Assert.False(PictureCodec.TryDecode(data, out var texture, out var error), label);
        Assert.Null(texture);
        Assert.False(string.IsNullOrWhiteSpace(error), label);
    }

    [Fact]
    public void A_picture_at_the_size_limit_still_decodes()
    {
        Assert.True(PictureCodec.TryDecode(PngBytes.Blank(PictureCodec.MaxSide, 2), out var texture, out var error), error);
        Assert.Equal((PictureCodec.MaxSide, 2), (texture!.Width, texture.Height));
    }
}
