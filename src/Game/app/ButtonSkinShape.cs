namespace RuvevEzarKicking.App;

/// <summary>
/// The one button shape of every screen, as numbers only: a rounded face shading down from full
/// colour, a darker rim below it and a soft drop shadow. The game tints it for its drawn buttons and
/// tools/PictureGen paints the club's button pictures with it, so the two sit side by side as one set.
/// </summary>
public static class ButtonSkinShape
{
    /// <summary>A button's size in reference pixels of the 1080 x 1920 layout, and its pictures' size in pixels.</summary>
    public const int Width = 760;
    public const int Height = 160;
    public const float Radius = 44f;

    /// <summary>The round badge's side, for the corner controls.</summary>
    public const int BadgeSize = 160;

    /// <summary>How far the face's middle lies above the rect's middle: the rim takes the foot.</summary>
    public const float CaptionLift = 6f;

    /// <summary>The shape at a point, y down from the top: its grey (the tint's factor) and its opacity.</summary>
    public static (float Grey, float Alpha) Sample(float x, float y, float width, float height, float radius)
    {
        // back to front: shadow, rim, face; each over the one before
        var (grey, alpha) = (0f, Coverage(RoundedBox(x, y, 6f, 14f, width - 12f, height - 14f, radius)) * 0.35f);
        (grey, alpha) = Over(grey, alpha, 0.55f, Coverage(RoundedBox(x, y, 4f, 4f, width - 8f, height - 14f, radius)));
        const float faceTop = 8f;
        var faceHeight = height - 30f;
        var t = Math.Clamp((y - faceTop) / faceHeight, 0f, 1f);
        return Over(grey, alpha, FaceGrey(t), Coverage(RoundedBox(x, y, 8f, faceTop, width - 16f, faceHeight, radius - 4f)));
    }

    /// <summary>Full colour at the top of the face (t = 0), down to 80 % at its foot (t = 1).</summary>
    public static float FaceGrey(float t) => 1f - 0.2f * t;

    private static (float Grey, float Alpha) Over(float grey, float alpha, float topGrey, float topAlpha)
    {
        var a = topAlpha + alpha * (1f - topAlpha);
        if (a <= 0f) return (0f, 0f);
        return ((topGrey * topAlpha + grey * alpha * (1f - topAlpha)) / a, a);
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float RoundedBox(float px, float py, float x, float y, float w, float h, float radius)
    {
        var hx = w / 2f;
        var hy = h / 2f;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        var qx = MathF.Abs(px - (x + hx)) - (hx - radius);
        var qy = MathF.Abs(py - (y + hy)) - (hy - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
}
