/*
 * Fills a 32-pixel square by testing each pixel's distance from the centre, giving KickRig the
 * goal judge's normal and critical marker faces.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.App;

/// <summary>The goal marker's round face: the colour inside a circle, clear outside.</summary>
internal static class GoalMarkerTexture
{
    public static Texture Create(Color color)
    {
        const int size = 32;
        var t = new Texture(size, size, "GoalMarkerFace");
        var px = t.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x - size / 2f + 0.5f;
            var dy = y - size / 2f + 0.5f;
            // Radius 15 keeps the border clear: the outermost pixel centres lie 15.5 from the
            // middle.
            var inside = dx * dx + dy * dy <= (size / 2f - 1f) * (size / 2f - 1f);
            var i = (y * size + x) * 4;
            // Clear pixels carry the colour too, so blending across the rim keeps its hue.
            // Channels must be 0 to 1; the cast truncates, so 0.1 gives 25.
            px[i] = (byte)(color.r * 255);
            px[i + 1] = (byte)(color.g * 255);
            px[i + 2] = (byte)(color.b * 255);
            px[i + 3] = inside ? (byte)255 : (byte)0;
        }
        t.MarkChanged();
        return t;
    }
}
