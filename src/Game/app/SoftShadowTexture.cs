/*
 * Fills a 64 x 64 texture pixel by pixel, writing only the alpha byte, and marks it changed once
 * at the end.
 */
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.App;

/// <summary>The ball's shadow: black, fading from the middle to clear at the rim.</summary>
internal static class SoftShadowTexture
{
    public static Texture Create()
    {
        const int size = 64;
        var t = new Texture(size, size, "SoftShadow") { EdgeMode = TextureEdgeMode.Clamp };
        var px = t.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var fade = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            // Squaring softens the rim: halfway out fade is 0.5 and alpha 63, while the corners
            // clamp to 0.
            px[(y * size + x) * 4 + 3] = (byte)(255f * fade * fade);
        }
        t.MarkChanged();
        return t;
    }
}
