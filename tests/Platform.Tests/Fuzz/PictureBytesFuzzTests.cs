/*
 * Feeds cut and randomly damaged PNG and JPEG bytes to PictureCodec.TryDecode and accepts two
 * outcomes: a complete texture, or no texture and a reason. Each case passes through
 * DecodeGuarded, which turns a hang or an exception into a failure naming the case, and then
 * through AssertDecodedOrRefused, which checks the result. The two encoded samples are static and
 * also feed other fuzz tests, so their bytes must stay unaltered.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Tests.Codecs;

using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

public sealed class PictureBytesFuzzTests
{
    private const int Cases = 300;

    internal static readonly byte[] Png = PictureCodec.EncodePng(PictureCodecTests.Checker(16, 8));
    internal static readonly byte[] Jpeg = PictureCodec.EncodeJpeg(PictureCodecTests.Checker(16, 8));

    /// <summary>Either a whole texture within the size limit and no error, or no texture and a reason.</summary>
    internal static void AssertDecodedOrRefused(bool decoded, Texture? texture, string error, string context)
    {
        if (decoded)
        {
            Assert.True(texture is not null, context + ": success without a texture");
            Assert.True(texture.Width is > 0 and <= PictureCodec.MaxSide && texture.Height is > 0 and <= PictureCodec.MaxSide,
                $"{context}: decoded {texture.Width}x{texture.Height}");
            // Four bytes per pixel: a 16x8 picture must carry exactly 512.
            Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        }
        else
        {
            Assert.True(texture is null, context + ": failure with a texture");
            Assert.False(string.IsNullOrWhiteSpace(error), context + ": failure without a reason");
        }
    }

    /// <summary>Decodes on a worker so that a decoder caught in a loop fails the case instead of the run.</summary>
    internal static (bool Decoded, Texture? Texture, string Error) DecodeGuarded(byte[] data, string context)
    {
        var work = Task.Run(() => (PictureCodec.TryDecode(data, out var texture, out var error), texture, error));
        try
        {
            // Wait wraps a decoder's exception in an AggregateException, which the catch below
            // unwraps; the timeout exception is of another type and passes through with its own
            // message. A timed-out task is not cancelled and goes on in the background.
            if (!work.Wait(TimeSpan.FromSeconds(30)))
                throw new Xunit.Sdk.XunitException($"{context}: the decoder never returned");
        }
        catch (AggregateException e)
        {
            throw new Xunit.Sdk.XunitException($"{context}: threw {e.InnerException}");
        }
        return work.Result;
    }

    [Fact]
    public void Every_cut_of_a_picture_is_decoded_or_refused()
    {
        foreach (var (kind, original) in new[] { ("png", Png), ("jpeg", Jpeg) })
        {
            // Starts at zero, so empty input is covered, and stops one byte short of the whole
            // file.
            for (var length = 0; length < original.Length; length++)
            {
                var context = $"{kind} cut to {length} of {original.Length} bytes";
                var (decoded, texture, error) = DecodeGuarded(original[..length], context);
                AssertDecodedOrRefused(decoded, texture, error, context);
            }
        }
    }

    [Theory]
    [InlineData("png", 7001)]
    [InlineData("jpeg", 7002)]
    public void Damaged_pictures_decode_whole_or_are_refused_with_a_reason(string kind, int seed)
    {
        var original = kind == "png" ? Png : Jpeg;
        // One generator serves the whole run, so case 17 depends on the draws of cases 0 to 16; to
        // reproduce it, replay from the start with the same seed.
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var data = ByteMutator.Mutate(original, random);
            var context = $"{kind} seed {seed} case {i} ({data.Length} bytes)";
            var (decoded, texture, error) = DecodeGuarded(data, context);
            AssertDecodedOrRefused(decoded, texture, error, context);
        }
    }
}
