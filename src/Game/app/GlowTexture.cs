using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.App;

/// <summary>A soft glow: full in the middle, fading to clear at every edge, faster across than along.</summary>
internal static class GlowTexture
{
    public static Texture Create()
    {
        const int size = 64;
        var t = new Texture(size, size, "Glow") { EdgeMode = TextureEdgeMode.Clamp };
        var px = t.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var across = MathF.Abs((x + 0.5f) / size * 2f - 1f);
            var along = MathF.Abs((y + 0.5f) / size * 2f - 1f);
            var fade = (1f - across * across) * (1f - MathF.Pow(along, 6f));
            var i = (y * size + x) * 4;
            px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
            px[i + 3] = (byte)Math.Clamp(MathF.Round(255f * fade), 0f, 255f);
        }
        t.MarkChanged();
        return t;
    }
}
