using RuvevEzarKicking.Platform.Rendering;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace RuvevEzarKicking.Platform.Codecs;

/// <summary>PNG and JPEG to and from RGBA textures, in managed code.</summary>
public static class PictureCodec
{
    /// <summary>The widest and tallest picture accepted; larger ones would cost hundreds of MiB to decode.</summary>
    public const int MaxSide = 8192;

    // Decodes run side by side; the decoder's one shared piece of state is its failure reason, a
    // static field, so a failed decode is run again alone to report its own reason.
    private static readonly ReaderWriterLockSlim DecodeGate = new();

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format the bytes are in, judged from their signature only.</summary>
    public static PictureFormat Detect(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return PictureFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.Unknown;
    }

    /// <summary>Decodes PNG or JPEG bytes. On failure <paramref name="error"/> says why and no exception is thrown.</summary>
    public static bool TryDecode(byte[]? data, out Texture? texture, out string error, string name = "")
    {
        texture = null;
        if (data is null || data.Length == 0)
        {
            error = "Picture data is empty.";
            return false;
        }
        var format = Detect(data);
        if (format == PictureFormat.Unknown)
        {
            error = $"Picture data is neither PNG nor JPEG ({data.Length} bytes, starting {Convert.ToHexString(data.AsSpan(0, Math.Min(8, data.Length)))}).";
            return false;
        }
        if (format == PictureFormat.Jpeg && JpegSegments.FindDamage(data) is { } damage)
        {
            error = $"Jpeg picture could not be decoded: {damage}";
            return false;
        }
        DecodeGate.EnterReadLock();
        try
        {
            if (DecodeChecked(data, format, name, out texture, out error)) return true;
        }
        finally
        {
            DecodeGate.ExitReadLock();
        }
        DecodeGate.EnterWriteLock();
        try
        {
            return DecodeChecked(data, format, name, out texture, out error);
        }
        finally
        {
            DecodeGate.ExitWriteLock();
        }
    }

    /// <summary>
    /// The picture made smaller by a whole factor, each pixel the average of a square of the
    /// original's (colours weighted by their alpha), as long as it still covers
    /// <paramref name="width"/> x <paramref name="height"/>; otherwise the picture itself.
    /// </summary>
    public static Texture Reduced(Texture texture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0) return texture;
        var factor = Math.Min(texture.Width / width, texture.Height / height);
        if (factor < 2) return texture;
        var w = texture.Width / factor;
        var h = texture.Height / factor;
        var src = texture.Pixels;
        var dst = new byte[w * h * 4];
        var stride = texture.Width * 4;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var i = (y * factor + dy) * stride + x * factor * 4;
                    for (var dx = 0; dx < factor; dx++, i += 4)
                    {
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                }
                var o = (y * w + x) * 4;
                var n = factor * factor;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return new Texture(w, h, dst, texture.Name) { EdgeMode = texture.EdgeMode };
    }

    private static bool DecodeChecked(byte[] data, PictureFormat format, string name, out Texture? texture, out string error)
    {
        texture = null;
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                if (ImageInfo.FromStream(header) is { } info && (info.Width > MaxSide || info.Height > MaxSide))
                {
                    error = $"{format} picture is {info.Width}x{info.Height} pixels; at most {MaxSide}x{MaxSide} is accepted.";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                error = $"{format} picture could not be decoded.";
                return false;
            }
            texture = new Texture(image.Width, image.Height, image.Data, name);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // reasons come from fixed-size text buffers, padded with NULs
            var reason = e.Message.Split('\0')[0];
            error = $"{format} picture could not be decoded: {reason}";
            return false;
        }
    }

    /// <summary>Decodes PNG or JPEG bytes; throws <see cref="InvalidDataException"/> when they are not a readable picture.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        if (!TryDecode(data, out var texture, out var error, name)) throw new InvalidDataException(error);
        return texture!;
    }

    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG has no alpha: the alpha channel is dropped.</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (quality is < 1 or > 100)
            throw new ArgumentOutOfRangeException(nameof(quality), $"JPEG quality must be 1..100, got {quality}.");
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, WriteComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    public static byte[] Encode(Texture texture, PictureFormat format, int jpegQuality = 90) => format switch
    {
        PictureFormat.Png => EncodePng(texture),
        PictureFormat.Jpeg => EncodeJpeg(texture, jpegQuality),
        _ => throw new ArgumentException($"Cannot encode a picture as {format}.", nameof(format)),
    };
}
