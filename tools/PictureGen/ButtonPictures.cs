namespace RuvevEzarKicking.PictureGen;

/// <summary>Glossy rounded buttons with their labels.</summary>
internal static class ButtonPictures
{
    public static Canvas Draw(string label, Rgba top, Rgba bottom, Rgba text)
    {
        const int w = 600;
        const int h = 160;
        var canvas = new Canvas(w, h, Rgba.Transparent);
        canvas.FillRoundedRect(6, 12, w - 12, h - 14, 40, Rgba.Black.WithAlpha(0.35f));
        canvas.FillRoundedRect(4, 4, w - 8, h - 16, 40, bottom.Shade(0.7f));
        var face = new Canvas(w, h, Rgba.Transparent);
        face.FillRoundedRect(8, 8, w - 16, h - 28, 36, Rgba.White);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var a = face.Get(x, y).A;
            if (a <= 0)
                continue;
            var t = (y - 8f) / (h - 28f);
            var colour = Rgba.Lerp(top, bottom, Math.Clamp(t, 0, 1));
            if (t < 0.45f)
                colour = Rgba.Lerp(colour, Rgba.White, 0.18f * (1 - t / 0.45f));
            canvas.Blend(x, y, colour, a);
        }
        if (label.Length > 0)
        {
            var scale = Math.Min(9f, (w - 90) / PixelFont.Width(label, 1));
            canvas.Label(label, w / 2f, (h - 20) / 2f + 4, scale, text, Rgba.Black.WithAlpha(0.35f));
        }
        return canvas;
    }
}
