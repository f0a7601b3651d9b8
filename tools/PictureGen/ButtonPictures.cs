using RuvevEzarKicking.App;

namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// The club's buttons: the game's own button shape (<see cref="ButtonSkinShape"/>) in a face colour
/// with the caption in the display face, at the button's size in the screens' layout.
/// </summary>
internal static class ButtonPictures
{
    // the size of a caption on the screens' own drawn buttons
    private const float CaptionSize = 64f;

    public static Canvas Draw(string label, Rgba face, Rgba text)
    {
        const int w = ButtonSkinShape.Width;
        const int h = ButtonSkinShape.Height;
        var canvas = Shape(w, h, ButtonSkinShape.Radius, face);
        if (label.Length > 0)
        {
            var size = Typeface.Display.Fit(label, CaptionSize, w - 80);
            Typeface.Display.Centred(canvas, label, w / 2f, h / 2f - ButtonSkinShape.CaptionLift, size, text);
        }
        return canvas;
    }

    /// <summary>The round badge of the corner controls with a bold cross: the exit.</summary>
    public static Canvas ExitBadge(Rgba face, Rgba mark)
    {
        const int s = ButtonSkinShape.BadgeSize;
        var canvas = Shape(s, s, s / 2f, face);
        var c = s / 2f;
        var cy = c - ButtonSkinShape.CaptionLift;
        const float arm = 30f;
        canvas.Line(c - arm, cy - arm, c + arm, cy + arm, 16, mark);
        canvas.Line(c - arm, cy + arm, c + arm, cy - arm, 16, mark);
        return canvas;
    }

    private static Canvas Shape(int w, int h, float radius, Rgba face)
    {
        var canvas = new Canvas(w, h, Rgba.Transparent);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (grey, alpha) = ButtonSkinShape.Sample(x + 0.5f, y + 0.5f, w, h, radius);
            if (alpha > 0f) canvas.Blend(x, y, face.Shade(grey), alpha);
        }
        return canvas;
    }
}
