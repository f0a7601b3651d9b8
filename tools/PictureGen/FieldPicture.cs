/*
 * Paints a square pitch from above: striped grass first, then slightly see-through lines over it,
 * and grain last so that it roughens both.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>Mown grass with the white markings in front of the posts.</summary>
internal static class FieldPicture
{
    public static Canvas Draw()
    {
        const int size = 1024;
        var canvas = new Canvas(size, size, Club.Grass);
        canvas.Shade((u, v) =>
        {
            // Ten bands of about 102 pixels alternate: v = 0.25 gives index 2, the lighter grass.
            // The patches are 32-pixel cells with brightness from 0.96 up to 1.04.
            var stripe = (int)(v * 10) % 2 == 0 ? Club.Grass : Club.GrassDark;
            var patch = Noise.Hash((int)(u * 32), (int)(v * 32), 2) * 0.08f;
            return stripe.Shade(0.96f + patch);
        });
        var line = Rgba.Hex("#F4F7F2").WithAlpha(0.92f);
        const float w = 10;
        canvas.FillRect(0, 40, size, w, line);
        canvas.FillRect(size / 2f - 180, 40, w, 220, line);
        canvas.FillRect(size / 2f + 170, 40, w, 220, line);
        canvas.FillRect(size / 2f - 180, 250, 360, w, line);
        canvas.Ring(size / 2f, 40, 420, w, line);
        canvas.FillRect(0, size / 2f, size, w, line);
        canvas.Ring(size / 2f, size / 2f + 5, 110, w, line);
        canvas.FillCircle(size / 2f, size / 2f + 5, 12, line);
        canvas.FillRect(0, size - 50, size, w, line);
        canvas.Grain(0.06f, 13);
        return canvas;
    }
}
