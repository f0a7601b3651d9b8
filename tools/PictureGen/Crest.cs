/*
 * Paints a crest by stacking one seven-point outline at three scales about its centre: a dark rim,
 * a gold border and a blue face.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>The club's shield with its initials.</summary>
internal static class Crest
{
    public static void Draw(Canvas c, float cx, float cy, float size)
    {
        (float, float)[] Shield(float s) =>
        [
            (cx - s * 0.5f, cy - s * 0.55f), (cx + s * 0.5f, cy - s * 0.55f), (cx + s * 0.5f, cy + s * 0.05f),
            (cx + s * 0.3f, cy + s * 0.38f), (cx, cy + s * 0.6f), (cx - s * 0.3f, cy + s * 0.38f),
            (cx - s * 0.5f, cy + s * 0.05f),
        ];
        c.FillPolygon(Shield(size * 1.08f), Rgba.Black.WithAlpha(0.35f));
        c.FillPolygon(Shield(size), Club.Gold);
        c.FillPolygon(Shield(size * 0.86f), Club.Blue);
        // The bar spans 0.86 of size, the width of the blue face, and parts the small number above
        // from the large initials below.
        c.FillRect(cx - size * 0.43f, cy - size * 0.24f, size * 0.86f, size * 0.07f, Club.Gold);
        Typeface.Display.Centred(c, "RE", cx, cy + size * 0.1f, size * 0.5f, Club.Cream, Rgba.Black.WithAlpha(0.4f));
        Typeface.Display.Centred(c, "1897", cx, cy - size * 0.37f, size * 0.16f, Club.Gold);
    }
}
