/*
 * Paints four sponsor pictures, one method for each, on canvases of fixed size. Every method lays
 * the ground first, then shapes and lettering over it, and returns the new canvas; they share no
 * state. Order matters because later calls cover earlier ones, and positions are pixels tied to
 * the canvas size, so resizing a canvas means moving what is on it.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>The fictional sponsors' boards, banner and post pads.</summary>
internal static class SponsorPictures
{
    public static Canvas StandBoard()
    {
        var canvas = new Canvas(1024, 256, Rgba.White);
        // The mix is 0 at u = 0.5, the darker red, and 1 at u = 0 or 1, the lighter one.
        canvas.Shade((u, v) => Rgba.Lerp(Rgba.Hex("#B3122E"), Rgba.Hex("#E63950"), MathF.Abs(u - 0.5f) * 2).Shade(1.05f - v * 0.2f));
        for (var i = 0; i < 12; i++)
            canvas.FillPolygon([(i * 100f - 40, 256), (i * 100f + 10, 256), (i * 100f + 90, 0), (i * 100f + 40, 0)],
                Rgba.White.WithAlpha(0.06f));
        canvas.FillCircle(150, 128, 82, Club.Cream);
        canvas.FillCircle(150, 128, 66, Rgba.Hex("#B3122E"));
        canvas.Label("Z", 150, 128, 14, Club.Cream);
        canvas.Label("ZEPHYR COLA", 620, 110, 10, Rgba.White, Rgba.Black.WithAlpha(0.35f));
        canvas.Label("ICE COLD. ALL MATCH.", 620, 196, 4.5f, Club.Cream);
        canvas.FillRect(0, 0, 1024, 8, Club.Gold);
        canvas.FillRect(0, 248, 1024, 8, Club.Gold);
        return canvas;
    }

    public static Canvas GameOverSponsor()
    {
        var canvas = new Canvas(600, 200, Rgba.Transparent);
        canvas.FillRoundedRect(4, 4, 592, 192, 28, Club.Cream);
        // Inset by 8 on each side, which leaves the cream beneath showing as a border.
        canvas.FillRoundedRect(12, 12, 576, 176, 22, Club.DeepBlue);
        canvas.FillPolygon([(40, 150), (80, 50), (120, 150)], Club.Gold);
        canvas.FillPolygon([(65, 150), (95, 80), (125, 150)], Club.Cream);
        canvas.Label("HALDEN BANK", 365, 88, 6.5f, Club.Gold);
        canvas.Label("PROUD PARTNER OF RUVEVEZAR", 365, 142, 2.5f, Club.Cream);
        return canvas;
    }

    public static Canvas PencilBanner()
    {
        var canvas = new Canvas(1080, 160, Rgba.White);
        canvas.Shade((u, v) => Rgba.Lerp(Rgba.Hex("#3A0CA3"), Rgba.Hex("#4CC9F0"), u).Shade(1.1f - v * 0.25f));
        // Radii run from 22 to 78; a sixth ring, at 92, would pass the edge 80 pixels from the
        // centre.
        for (var i = 0; i < 5; i++)
            canvas.Ring(80, 80, 22 + i * 14, 5, Rgba.White.WithAlpha(0.7f - i * 0.12f));
        canvas.FillCircle(80, 80, 12, Rgba.White);
        canvas.Label("ORBIT MOBILE", 520, 58, 7, Rgba.White, Rgba.Black.WithAlpha(0.3f));
        canvas.Label("FAST WHERE IT COUNTS", 520, 114, 3.6f, Rgba.Hex("#FFE66D"));
        canvas.FillRoundedRect(858, 50, 196, 60, 30, Rgba.White);
        canvas.Label("JOIN NOW", 956, 80, 3.6f, Rgba.Hex("#3A0CA3"));
        return canvas;
    }

    /// <summary>Wraps round a goal upright: the sponsor's name runs up the pad.</summary>
    public static Canvas UprightPad()
    {
        var canvas = new Canvas(128, 512, Club.Blue);
        // The sine is 0 at both sides and 1 in the middle, so brightness goes 0.75, 1.2, 0.75 and
        // the flat pad looks round.
        canvas.Shade((u, _) => Club.Blue.Shade(0.75f + 0.45f * MathF.Sin(u * MathF.PI)));
        canvas.FillRect(0, 0, 128, 16, Club.Gold);
        canvas.FillRect(0, 496, 128, 16, Club.Gold);
        const string name = "HALDEN";
        // Letters stack downwards, H centred at 60 and N at 410.
        for (var i = 0; i < name.Length; i++)
            canvas.Label(name[i].ToString(), 64, 60 + i * 70, 8, Club.Gold, Rgba.Black.WithAlpha(0.35f));
        return canvas;
    }
}
