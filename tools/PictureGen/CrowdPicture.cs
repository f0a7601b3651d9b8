/*
 * Paints a packed stand row by row from the top, placing figures at jittered positions with
 * randomly picked colours. The draws come from one generator seeded by name, so the picture
 * repeats from run to run. Adding, removing or reordering a random call changes the figures after
 * it.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>Tiers of supporters in club colours, with a few scarves and flags held up.</summary>
internal static class CrowdPicture
{
    public static Canvas Draw()
    {
        var rng = Noise.For("crowd");
        var canvas = new Canvas(1024, 512, Rgba.Hex("#1B2333"));
        canvas.VerticalGradient(Rgba.Hex("#141B29"), Rgba.Hex("#2A3347"));
        // Repeated entries act as weights: of ten equally likely picks, blue has three and gold
        // two.
        Rgba[] shirts =
        [
            Club.Blue, Club.Blue, Club.Blue, Club.Gold, Club.Gold, Club.Cream, Club.Red,
            Rgba.Hex("#3D6BC4"), Rgba.Hex("#5A5F6B"), Rgba.Hex("#20242E"),
        ];
        Rgba[] skins = [Rgba.Hex("#F1C9A5"), Rgba.Hex("#E0AC69"), Rgba.Hex("#C68642"), Rgba.Hex("#8D5524"), Rgba.Hex("#FFDBAC")];
        Rgba[] hair = [Rgba.Hex("#2B1B10"), Rgba.Hex("#5B3A1E"), Rgba.Hex("#111111"), Rgba.Hex("#C9A14A"), Rgba.Hex("#8A8A8A")];
        const int rows = 9;
        for (var row = 0; row < rows; row++)
        {
            var y = 40 + row * 54f;
            canvas.FillRect(0, y + 30, 1024, 8, Rgba.Hex("#3A4256"));
            var spacing = 30f;
            // Odd rows shift by 15 pixels so heads fall between those of the row above. Starting
            // at -10 or 5 and running past 1024 fills the row to both sides.
            for (var x = -10f + (row % 2) * spacing / 2; x < 1034; x += spacing)
            {
                var cx = x + (float)rng.NextDouble() * 8 - 4;
                var cy = y + (float)rng.NextDouble() * 6 - 3;
                var shirt = shirts[rng.Next(shirts.Length)];
                var armsUp = rng.NextDouble() < 0.18;
                // Arms go down before the body, so the shirt covers their lower ends.
                if (armsUp)
                {
                    var skin = skins[rng.Next(skins.Length)];
                    canvas.Line(cx - 9, cy + 12, cx - 15, cy - 14, 5, shirt.Shade(0.9f));
                    canvas.Line(cx + 9, cy + 12, cx + 15, cy - 14, 5, shirt.Shade(0.9f));
                    canvas.FillCircle(cx - 15, cy - 15, 3.5f, skin);
                    canvas.FillCircle(cx + 15, cy - 15, 3.5f, skin);
                }
                canvas.FillRoundedRect(cx - 11, cy + 6, 22, 30, 8, shirt);
                canvas.FillRect(cx - 11, cy + 12, 22, 3, shirt.Shade(0.75f));
                canvas.FillCircle(cx, cy, 8, skins[rng.Next(skins.Length)]);
                canvas.FillEllipse(cx, cy - 5, 8, 4.5f, hair[rng.Next(hair.Length)]);
                // The scarf roll happens only when the flag roll fails: 7% carry a flag and 6% of
                // the other 93%, about 5.6%, a scarf.
                if (rng.NextDouble() < 0.07)
                {
                    canvas.Line(cx + 10, cy + 16, cx + 10, cy - 30, 2, Rgba.Hex("#DDDDDD"));
                    canvas.FillRect(cx + 11, cy - 30, 26, 16, Club.Gold);
                    canvas.FillRect(cx + 11, cy - 25, 26, 6, Club.Blue);
                }
                else if (rng.NextDouble() < 0.06)
                {
                    for (var s = 0; s < 5; s++)
                        canvas.FillRect(cx - 25 + s * 10, cy - 20, 10, 7, s % 2 == 0 ? Club.Blue : Club.Gold);
                }
            }
        }
        canvas.Grain(0.04f, 3);
        return canvas;
    }
}
