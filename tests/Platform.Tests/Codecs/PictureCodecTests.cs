using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Tests.Codecs;

public class PictureCodecTests
{
    internal static Texture Checker(int width, int height)
    {
        var texture = new Texture(width, height, "checker");
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var light = ((x / 4) + (y / 4)) % 2 == 0;
            texture.SetPixel(x, y, light ? (byte)230 : (byte)20, (byte)(x * 255 / width), (byte)(y * 255 / height), 255);
        }
        return texture;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_alpha()
    {
        var texture = new Texture(3, 2);
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 1, 2, 3, 4, 250, 251, 252, 253, 9, 8, 7, 6];
        texture.SetPixels(3, 2, pixels);

        var png = PictureCodec.EncodePng(texture);
        Assert.Equal(PictureFormat.Png, PictureCodec.Detect(png));

        var back = PictureCodec.Decode(png);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_is_close_and_opaque()
    {
        var texture = Checker(32, 16);
        var jpeg = PictureCodec.EncodeJpeg(texture, quality: 95);
        Assert.Equal(PictureFormat.Jpeg, PictureCodec.Detect(jpeg));

        var back = PictureCodec.Decode(jpeg);
        Assert.Equal((32, 16), (back.Width, back.Height));
        var worst = 0;
        for (var i = 0; i < back.Pixels.Length; i++)
        {
            if (i % 4 == 3) Assert.Equal(255, back.Pixels[i]);
            else worst = Math.Max(worst, Math.Abs(back.Pixels[i] - texture.Pixels[i]));
        }
        Assert.True(worst < 60, $"largest channel error {worst}");
    }

    [Fact]
    public void Format_is_taken_from_the_bytes_not_a_name()
    {
        var png = PictureCodec.EncodePng(Checker(8, 8));
        var jpeg = PictureCodec.EncodeJpeg(Checker(8, 8));
        Assert.Equal(PictureFormat.Png, PictureCodec.Detect(png));
        Assert.Equal(PictureFormat.Jpeg, PictureCodec.Detect(jpeg));
        Assert.Equal(PictureFormat.Unknown, PictureCodec.Detect("<html>"u8));
    }

    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", [] },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "png signature then junk", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "jpeg marker then junk", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0, 0] },
        { "truncated png", PictureCodec.EncodePng(Checker(16, 16))[..40] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_gives_a_clear_failure(string label, byte[] data)
    {
        Assert.False(PictureCodec.TryDecode(data, out var texture, out var error), label);
        Assert.Null(texture);
        Assert.False(string.IsNullOrWhiteSpace(error));
        var thrown = Assert.Throws<InvalidDataException>(() => PictureCodec.Decode(data));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void Texture_version_counts_pixel_changes()
    {
        var texture = new Texture(2, 2);
        var start = texture.Version;
        texture.SetPixel(1, 1, 1, 2, 3, 4);
        texture.SetPixels(1, 1, [5, 6, 7, 8]);
        texture.MarkChanged();
        Assert.Equal(start + 3, texture.Version);
        Assert.Equal(((byte)5, (byte)6, (byte)7, (byte)8), texture.GetPixel(0, 0));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(2, 2, new byte[3]));
    }
}
