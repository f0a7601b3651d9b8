namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// The main stand at night: roof and floodlights over quiet seat tiers in the club's dark blue, so
/// the scoreboard the screens draw over the stand reads on a calm ground; the name is left to the boards.
/// </summary>
internal static class StadiumPicture
{
    public static Canvas Draw()
    {
        var canvas = new Canvas(1024, 512, Rgba.White);
        canvas.VerticalGradient(Rgba.Hex("#050B1C"), Rgba.Hex("#12214A"));
        // Roof with its truss.
        canvas.FillPolygon([(0, 60), (1024, 60), (1024, 110), (0, 130)], Rgba.Hex("#2E3440"));
        for (var x = 0; x < 1024; x += 64)
            canvas.Line(x, 62, x + 32, 118, 3, Rgba.Hex("#4C566A"));
        foreach (var x in new[] { 120f, 512f, 904f })
        {
            canvas.FillRect(x - 4, 10, 8, 60, Rgba.Hex("#3B4252"));
            canvas.FillRoundedRect(x - 40, 4, 80, 26, 4, Rgba.Hex("#3B4252"));
            for (var i = 0; i < 4; i++)
                canvas.FillCircle(x - 28 + i * 19, 17, 7, Rgba.Hex("#FFF8D6"));
            canvas.Glow(x, 17, 90, Rgba.Hex("#FFFBE6").WithAlpha(0.5f));
        }
        // Seat tiers: dark blue seats, a gangway every twelve rows, a few seats left up.
        const float top = 130;
        const float seat = 8;
        var seatBlue = Rgba.Lerp(Club.DeepBlue, Club.Blue, 0.35f);
        for (var row = 0; row < 36; row++)
        {
            var y = top + row * seat;
            canvas.FillRect(0, y, 1024, seat, Rgba.Hex("#0E1526"));
            for (var col = 0; col < 1024 / seat; col++)
            {
                var colour = row % 12 == 11 ? Rgba.Hex("#3A4356") : seatBlue.Shade(0.85f + 0.3f * row / 36f);
                if (Noise.Hash(col, row, 5) < 0.04f)
                    colour = colour.Shade(0.6f);
                canvas.FillRoundedRect(col * seat + 1, y + 1, seat - 2, seat - 2, 1.5f, colour);
            }
        }
        // Concrete base with an advertising strip.
        canvas.FillRect(0, 418, 1024, 94, Rgba.Hex("#8C939F"));
        canvas.FillRect(0, 430, 1024, 44, Club.DeepBlue);
        for (var i = 0; i < 4; i++)
        {
            var label = i % 2 == 0 ? "HALDEN BANK" : "ZEPHYR COLA";
            Typeface.Display.Centred(canvas, label, 128 + i * 256, 452, 30, i % 2 == 0 ? Club.Gold : Club.Cream);
        }
        canvas.FillRect(0, 474, 1024, 4, Club.Gold);
        for (var x = 32; x < 1024; x += 128)
            canvas.FillRect(x, 482, 64, 24, Rgba.Hex("#2E3440"));
        canvas.Grain(0.035f, 7);
        return canvas;
    }
}
