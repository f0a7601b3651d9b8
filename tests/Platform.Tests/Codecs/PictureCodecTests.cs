/*
 * Checks the encoding, decoding and shrinking of pictures, together with the change counter of the
 * texture class that holds the pixels. Checker paints a predictable picture, which the tests
 * encode and decode again to compare pixels, exactly for PNG and within a limit for JPEG. Other
 * tests cover format detection, damaged input, reduction by whole factors and decoding on several
 * threads at once. Pixels are four bytes in the order red, green, blue, alpha throughout.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Tests.Codecs;

public class PictureCodecTests
{
    /// <summary>
    /// An opaque picture with squares of 4 by 4 pixels in red and gradients in green and blue, so
    /// that shifted, swapped or mirrored pixels show up in a comparison.
    /// </summary>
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
        // Six pixels with different alpha values. The third is blue with alpha 0: its colour must
        // come back too, which fails if colours are multiplied by alpha on the way.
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
            // Every fourth byte is alpha. JPEG stores none, so decoding must fill in exactly 255,
            // while the colour bytes may differ because the compression is lossy.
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
        // Unrecognised bytes give Unknown rather than an exception.
        Assert.Equal(PictureFormat.Unknown, PictureCodec.Detect("<html>"u8));
    }

    /// <summary>
    /// Inputs that fail at different depths: nothing at all, no known signature, a valid signature
    /// with junk behind it, and a real PNG cut at 40 bytes. That cut leaves the 8-byte signature
    /// and the 25-byte header chunk whole and falls inside what follows.
    /// </summary>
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
        // Both ways of decoding must report the same reason, one as an out value and the other as
        // the exception message.
        var thrown = Assert.Throws<InvalidDataException>(() => PictureCodec.Decode(data));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void Texture_version_counts_pixel_changes()
    {
        var texture = new Texture(2, 2);
        var start = texture.Version;
        // Each of these three calls raises the version by exactly one, whether it changes one
        // pixel, replaces the whole content and size, or only reports a change.
        texture.SetPixel(1, 1, 1, 2, 3, 4);
        texture.SetPixels(1, 1, [5, 6, 7, 8]);
        texture.MarkChanged();
        Assert.Equal(start + 3, texture.Version);
        Assert.Equal(((byte)5, (byte)6, (byte)7, (byte)8), texture.GetPixel(0, 0));
        // A picture of 2 by 2 needs 16 bytes, so 3 are refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(2, 2, new byte[3]));
    }

    [Fact]
    public void Reducing_averages_each_square_weighting_colours_by_alpha_and_keeps_name_and_edges()
    {
        var texture = new Texture(4, 2, "two") { EdgeMode = TextureEdgeMode.Clamp };
        // left square: red opaque, a see-through blue and two fully transparent pixels; right: four greys
        texture.SetPixels(4, 2, [
            255, 0, 0, 255,   0, 0, 255, 85,   10, 10, 10, 255,   20, 20, 20, 255,
            0, 0, 0, 0,       9, 9, 9, 0,      30, 30, 30, 255,   41, 41, 41, 255,
        ]);

        // Halving turns each square of 2 by 2 pixels into one. Alpha is a plain average over the
        // four, transparent ones included: (255 + 85 + 0 + 0) / 4 = 85.
        var half = PictureCodec.Reduced(texture, 2, 1);

        Assert.Equal((2, 1), (half.Width, half.Height));
        Assert.Equal("two", half.Name);
        Assert.Equal(TextureEdgeMode.Clamp, half.EdgeMode);
        // (255*255 + 0*85) / 340 = 191, (255*85) / 340 = 64; transparent pixels lend no colour
        Assert.Equal(((byte)191, (byte)0, (byte)64, (byte)85), half.GetPixel(0, 0));
        // The greys are all opaque and weigh the same: (10 + 20 + 30 + 41) / 4 = 25.25, stored as
        // 25.
        Assert.Equal(((byte)25, (byte)25, (byte)25, (byte)255), half.GetPixel(1, 0));
    }

    /// <summary>
    /// The factor is the smaller of the two size ratios, rounded down and at least 1. For 1080 x
    /// 1920 on 300 x 400 the ratios are 3.6 and 4.8, so it is 3 and gives 360 x 640. On 720 x 1280
    /// they are 1.5, so nothing is reduced. For 2048 x 2048 on 540 x 960 the height ratio of 2.1
    /// decides, giving 1024 x 1024.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 720, 1280, 1080, 1920)]
    [InlineData(1080, 1920, 300, 400, 360, 640)]
    [InlineData(1024, 512, 540, 960, 1024, 512)]
    [InlineData(2048, 2048, 540, 960, 1024, 1024)]
    public void A_picture_is_reduced_by_a_whole_factor_only_while_it_still_covers_the_screen(int w, int h, int screenW, int screenH, int expectW, int expectH)
    {
        var reduced = PictureCodec.Reduced(new Texture(w, h), screenW, screenH);
        Assert.Equal((expectW, expectH), (reduced.Width, reduced.Height));
        // Min allows for a picture that is smaller than the screen to begin with, such as 512 high
        // against 960: it need not cover the screen, but it must not shrink.
        Assert.True(reduced.Width >= Math.Min(w, screenW) && reduced.Height >= Math.Min(h, screenH));
    }

    /// <summary>
    /// Guards against state shared between decodes. Results from decoding one at a time are taken
    /// first and then compared with those from up to eight threads.
    /// </summary>
    [Fact]
    public void Pictures_decoded_side_by_side_come_out_as_decoded_alone_and_a_failure_keeps_its_own_reason()
    {
        var png = PictureCodec.EncodePng(Checker(300, 200));
        var jpeg = PictureCodec.EncodeJpeg(Checker(320, 240));
        var alonePng = PictureCodec.Decode(png).Pixels;
        var aloneJpeg = PictureCodec.Decode(jpeg).Pixels;
        var broken = png.ToArray();
        // Zeroes the middle but keeps the first 40 and last 20 bytes, so the data is still
        // recognised as PNG and fails later, in the decoding itself.
        for (var i = 40; i < broken.Length - 20; i++) broken[i] = 0;
        Assert.False(PictureCodec.TryDecode(broken, out _, out var aloneError));

        var results = new (bool Ok, byte[]? Pixels, string Error)[48];
        // Good and broken data alternate, so failures happen next to successes. Each pass writes
        // just its own slot of the array, so no lock is needed.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var data = (i % 3) switch { 0 => png, 1 => jpeg, _ => broken };
            var ok = PictureCodec.TryDecode(data, out var t, out var error);
            results[i] = (ok, t?.Pixels, error);
        });

        // Checked after the parallel loop, since an assertion failing inside it would arrive
        // wrapped in an AggregateException.
        for (var i = 0; i < results.Length; i++)
        {
            if (i % 3 == 2)
            {
                Assert.False(results[i].Ok);
                // The reason must match the one from decoding alone; an error text kept in one
                // shared place could be overwritten or emptied by another thread.
                Assert.Equal(aloneError, results[i].Error);
            }
            else
            {
                Assert.True(results[i].Ok, results[i].Error);
                Assert.Equal(i % 3 == 0 ? alonePng : aloneJpeg, results[i].Pixels);
            }
        }
    }
}
