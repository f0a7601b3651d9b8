namespace RuvevEzarKicking.PictureGen;

/// <summary>Full-screen portrait pictures: splash, instructions, game over background, share title.</summary>
internal static class ScreenPictures
{
    private const int W = 1080;
    private const int H = 1920;

    private static Canvas Backdrop(string seedName)
    {
        var canvas = new Canvas(W, H, Club.DeepBlue);
        canvas.Shade((u, v) =>
        {
            var band = ((int)((u * W + v * H) / 90) % 2 == 0) ? 1f : 0.93f;
            return Rgba.Lerp(Club.Blue, Club.DeepBlue, v).Shade(band);
        });
        canvas.Glow(W / 2f, H * 0.3f, 900, Club.Gold.WithAlpha(0.22f));
        canvas.Grain(0.03f, seedName.Length);
        return canvas;
    }

    private static void Posts(Canvas canvas, float baseY, float height, float gap, Rgba colour)
    {
        var cx = W / 2f;
        canvas.FillRect(cx - gap / 2 - 8, baseY - height, 16, height, colour);
        canvas.FillRect(cx + gap / 2 - 8, baseY - height, 16, height, colour);
        canvas.FillRect(cx - gap / 2 - 130, baseY - height * 0.55f, 12, height * 0.55f, colour.WithAlpha(colour.A * 0.7f));
        canvas.FillRect(cx + gap / 2 + 118, baseY - height * 0.55f, 12, height * 0.55f, colour.WithAlpha(colour.A * 0.7f));
    }

    private static void Ball(Canvas canvas, float cx, float cy, float r)
    {
        canvas.FillEllipse(cx + r * 0.2f, cy + r * 1.3f, r * 0.9f, r * 0.25f, Rgba.Black.WithAlpha(0.3f));
        canvas.FillEllipse(cx, cy, r * 0.8f, r, Club.Red.Shade(0.85f));
        canvas.FillEllipse(cx - r * 0.15f, cy - r * 0.2f, r * 0.45f, r * 0.6f, Club.Red.Shade(1.15f).WithAlpha(0.6f));
        canvas.Line(cx, cy - r * 0.55f, cx, cy + r * 0.55f, r * 0.06f, Club.Cream);
        for (var i = -2; i <= 2; i++)
            canvas.Line(cx - r * 0.12f, cy + i * r * 0.18f, cx + r * 0.12f, cy + i * r * 0.18f, r * 0.04f, Club.Cream);
    }

    public static Canvas Splash()
    {
        var canvas = Backdrop("splash");
        canvas.FillRect(0, 1350, W, 570, Club.Grass);
        canvas.Shade((_, v) => v > 0.703f ? ((int)(v * 40) % 2 == 0 ? Club.GrassDark.WithAlpha(0.5f) : Rgba.Transparent) : Rgba.Transparent);
        Posts(canvas, 1360, 900, 280, Club.Cream);
        Ball(canvas, W / 2f, 1560, 90);
        Crest.Draw(canvas, W / 2f, 300, 300);
        canvas.Label("RUVEVEZAR", W / 2f, 620, 17, Club.Gold, Rgba.Black.WithAlpha(0.45f));
        canvas.Label("KICKING", W / 2f, 790, 22, Club.Cream, Rgba.Black.WithAlpha(0.45f));
        canvas.Label("SWIPE UP TO KICK FOR GOAL", W / 2f, 1820, 6, Club.Cream, Rgba.Black.WithAlpha(0.4f));
        return canvas;
    }

    public static Canvas Instructions()
    {
        var canvas = Backdrop("instructions");
        canvas.Label("HOW TO PLAY", W / 2f, 170, 14, Club.Gold, Rgba.Black.WithAlpha(0.45f));
        string[][] steps =
        [
            ["SWIPE UP", "TO KICK THE BALL"],
            ["CURVE YOUR SWIPE", "TO AIM LEFT OR RIGHT"],
            ["WATCH THE WIND", "IT PUSHES THE BALL"],
            ["GOALS IN A ROW", "MAKE A STREAK"],
            ["BEAT THE CLOCK", "THEN CHECK THE LEADERBOARD"],
        ];
        for (var i = 0; i < steps.Length; i++)
        {
            var y = 400 + i * 300f;
            canvas.FillRoundedRect(70, y - 110, W - 140, 230, 40, Rgba.Black.WithAlpha(0.28f));
            canvas.FillCircle(190, y, 80, Club.Gold);
            canvas.Label((i + 1).ToString(), 190, y, 12, Club.DeepBlue);
            Icon(canvas, i, W - 160, y);
            canvas.Text(steps[i][0], 310, y - 50, 5, Club.Cream);
            canvas.Text(steps[i][1], 310, y + 20, 3.2f, Club.Gold);
        }
        canvas.Label("GOOD LUCK!", W / 2f, 1850, 8, Club.Cream);
        return canvas;
    }

    private static void Icon(Canvas canvas, int step, float cx, float cy)
    {
        var c = Club.Cream;
        switch (step)
        {
            case 0:
                canvas.Line(cx, cy + 60, cx, cy - 40, 16, c);
                canvas.FillPolygon([(cx - 40, cy - 30), (cx + 40, cy - 30), (cx, cy - 80)], c);
                break;
            case 1:
                for (var t = 0; t < 10; t++)
                    canvas.FillCircle(cx - 40 + t * 7, cy + 60 - t * 12 - MathF.Sin(t / 9f * MathF.PI) * 30, 9, c);
                break;
            case 2:
                for (var k = 0; k < 3; k++)
                    canvas.Line(cx - 60, cy - 40 + k * 40, cx + 40 - k * 15, cy - 40 + k * 40, 10, c);
                canvas.FillPolygon([(cx + 40, cy - 60), (cx + 80, cy - 40), (cx + 40, cy - 20)], c);
                break;
            case 3:
                for (var k = 0; k < 3; k++)
                    canvas.FillPolygon([(cx - 60 + k * 40, cy - 50), (cx - 30 + k * 40, cy), (cx - 60 + k * 40, cy + 50),
                        (cx - 40 + k * 40, cy + 50), (cx - 10 + k * 40, cy), (cx - 40 + k * 40, cy - 50)], c);
                break;
            default:
                canvas.Ring(cx, cy, 60, 12, c);
                canvas.Line(cx, cy, cx, cy - 40, 10, c);
                canvas.Line(cx, cy, cx + 30, cy + 10, 10, c);
                break;
        }
    }

    public static Canvas GameOverBackground()
    {
        var canvas = Backdrop("gameover");
        canvas.Shade((u, v) => Rgba.Lerp(Rgba.Transparent, Club.Gold.WithAlpha(0.12f), MathF.Max(0, 1 - MathF.Abs(v - 0.18f) * 6)));
        Posts(canvas, 1920, 1100, 420, Club.Cream.WithAlpha(0.08f));
        canvas.FillRect(0, 1880, W, 40, Club.Gold);
        canvas.FillRect(0, 1864, W, 10, Club.Red);
        return canvas;
    }

    public static Canvas ShareTitle()
    {
        var canvas = new Canvas(900, 260, Rgba.Transparent);
        canvas.FillRoundedRect(0, 0, 900, 260, 36, Club.DeepBlue.WithAlpha(0.92f));
        canvas.FillRoundedRect(10, 10, 880, 240, 30, Club.Blue);
        Crest.Draw(canvas, 120, 130, 170);
        canvas.Label("RUVEVEZAR", 545, 95, 10, Club.Gold, Rgba.Black.WithAlpha(0.4f));
        canvas.Label("KICKING", 545, 185, 8, Club.Cream, Rgba.Black.WithAlpha(0.4f));
        return canvas;
    }
}
