using RuvevEzarKicking.Desktop.Backend;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>A picture counts as opaque only when no pixel's alpha is below 255, wherever that pixel is.</summary>
public sealed class TextureOpacityTests
{
    // pixels in all; which pixel (if any) is not fully opaque, and its alpha
    [Theory]
    [InlineData(1, -1, 0, true)]
    [InlineData(1, 0, 254, false)]
    [InlineData(37, -1, 0, true)]
    [InlineData(37, 0, 0, false)]
    [InlineData(37, 36, 254, false)]
    [InlineData(37, 17, 128, false)]
    [InlineData(4096, 4095, 1, false)]
    [InlineData(4096, -1, 0, true)]
    public void Only_a_picture_without_a_see_through_pixel_is_opaque(int pixels, int clear, byte alpha, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        // colours of every value, so that nothing but alpha can decide
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (i & 3) == 3 ? (byte)255 : (byte)(i * 7);
        if (clear >= 0) rgba[clear * 4 + 3] = alpha;
        Assert.Equal(opaque, TextureCache.IsOpaque(rgba));
    }
}
