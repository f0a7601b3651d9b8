using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.App;

/// <summary>The button shape (<see cref="ButtonSkinShape"/>) as grey pictures for the widgets to tint.</summary>
public static class ButtonSkin
{
    private static Texture? _shared;
    private static Texture? _badge;

    /// <summary>One picture for every button; it never changes.</summary>
    public static Texture Shared => _shared ??= Create(ButtonSkinShape.Width, ButtonSkinShape.Height, ButtonSkinShape.Radius, "ButtonSkin");

    /// <summary>The round badge, for the corner controls.</summary>
    public static Texture Badge => _badge ??= Create(ButtonSkinShape.BadgeSize, ButtonSkinShape.BadgeSize, ButtonSkinShape.BadgeSize / 2f, "BadgeSkin");

    public static Texture Create(int width, int height, float radius, string name)
    {
        var t = new Texture(width, height, name) { EdgeMode = TextureEdgeMode.Clamp };
        var px = t.Pixels;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (grey, alpha) = ButtonSkinShape.Sample(x + 0.5f, y + 0.5f, width, height, radius);
            var i = (y * width + x) * 4;
            var g = (byte)Math.Clamp(MathF.Round(grey * 255f), 0f, 255f);
            px[i] = g; px[i + 1] = g; px[i + 2] = g;
            px[i + 3] = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f);
        }
        t.MarkChanged();
        return t;
    }
}
