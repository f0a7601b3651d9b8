/*
 * Composes the tall screens and the wide share title by layering calls on a Canvas. The three
 * screens start from Backdrop and add their own layers; Splash puts Field under Goal, and Goal
 * also serves the game over picture and one instruction icon. Since each call paints over the
 * last, the order of calls is the stacking order. Positions are pixels in a 1080 by 1920 frame,
 * except in ShareTitle, which has its own size.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// Full-screen portrait pictures (splash, instructions, game over background) and the share title,
/// in the game's faces, with the match's own ball and goal.
/// </summary>
internal static class ScreenPictures
{
    private const int W = 1080;
    private const int H = 1920;

    private static Canvas Backdrop(string seedName)
    {
        var canvas = new Canvas(W, H, Club.DeepBlue);
        canvas.Shade((u, v) =>
        {
            // u * W + v * H is x + y in pixels, so the bands run diagonally and change every 90
            // pixels along either axis.
            var band = ((int)((u * W + v * H) / 90) % 2 == 0) ? 1f : 0.93f;
            return Rgba.Lerp(Club.Blue, Club.DeepBlue, v).Shade(band);
        });
        canvas.Glow(W / 2f, H * 0.3f, 900, Club.Gold.WithAlpha(0.22f));
        // The grain seed is the length of the name, so two names of equal length would share the
        // same grain.
        canvas.Grain(0.03f, seedName.Length);
        return canvas;
    }

    // The goal as the match shows it: two tall white posts a fifth taller than they stand apart,
    // each with its padded sleeve at the foot. baseY is the foot, gap the distance between the posts.
    private static void Goal(Canvas canvas, float cx, float baseY, float gap, Rgba post, Rgba sleeve)
    {
        // Sizes follow from gap: 420 gives posts 525 tall and 12.6 wide. The floor of 4 matters
        // for small goals, as a gap of 110 would give only 3.3.
        var height = gap * 1.25f;
        var width = MathF.Max(4f, gap * 0.03f);
        var sleeveWidth = gap * 0.07f;
        var sleeveHeight = gap * 0.39f;
        foreach (var x in new[] { cx - gap / 2, cx + gap / 2 })
        {
            // The shadow's alpha is scaled by the post's, so a faint goal casts an equally faint
            // shadow.
            canvas.FillEllipse(x + gap * 0.02f, baseY, sleeveWidth * 0.9f, sleeveWidth * 0.22f, Rgba.Black.WithAlpha(0.3f * post.A));
            canvas.FillRect(x - width / 2, baseY - height, width, height, post);
            canvas.FillRoundedRect(x - sleeveWidth / 2, baseY - sleeveHeight, sleeveWidth, sleeveHeight, sleeveWidth * 0.3f, sleeve);
            canvas.FillRect(x - sleeveWidth / 2, baseY - sleeveHeight * 0.62f, sleeveWidth, sleeveHeight * 0.1f, Club.Blue.WithAlpha(sleeve.A));
        }
    }

    private static void Field(Canvas canvas, float horizon)
    {
        canvas.FillRect(0, horizon, W, H - horizon, Club.Grass);
        // Shade visits the whole canvas, so rows above the horizon return Transparent and stay
        // untouched. With the horizon at 1250, rows 1250 to 1320 are darkened, the next 70 are
        // left plain, and so on.
        canvas.Shade((_, v) => v * H > horizon && (int)((v * H - horizon) / 70f) % 2 == 0 ? Club.GrassDark.WithAlpha(0.6f) : Rgba.Transparent);
        canvas.FillRect(0, horizon + 4, W, 8, Club.Cream.WithAlpha(0.85f));
    }

    public static Canvas Splash()
    {
        var canvas = Backdrop("splash");
        Field(canvas, 1250);
        // The posts stand 12 pixels below the horizon, so their feet rest on the grass.
        Goal(canvas, W / 2f, 1262, 420, Club.Cream, Club.Gold);
        BallPicture.DrawSphere(canvas, W / 2f, 1580, 118);
        Crest.Draw(canvas, W / 2f, 270, 280);
        Typeface.Display.Centred(canvas, "RUVEVEZAR", W / 2f, 560, Typeface.Display.Fit("RUVEVEZAR", 190, W - 100), Club.Gold, Rgba.Black.WithAlpha(0.45f));
        Typeface.Display.Centred(canvas, "KICKING", W / 2f, 730, 170, Club.Cream, Rgba.Black.WithAlpha(0.45f));
        Typeface.Text.Centred(canvas, "Swipe up to kick for goal", W / 2f, 1820, 56, Club.Cream, Rgba.Black.WithAlpha(0.4f));
        return canvas;
    }

    // The five steps sit in the upper three quarters: the screen puts its play and rules controls
    // in the quarter below them.
    public static Canvas Instructions()
    {
        var canvas = Backdrop("instructions");
        Typeface.Display.Centred(canvas, "HOW TO PLAY", W / 2f, 150, 120, Club.Gold, Rgba.Black.WithAlpha(0.45f));
        string[][] steps =
        [
            ["SWIPE UP", "to kick the ball"],
            ["LEAN YOUR SWIPE", "to aim left or right"],
            ["WATCH THE WIND", "it pushes the ball"],
            ["GOALS IN A ROW", "make a streak"],
            ["BEAT THE CLOCK", "then check the leaderboard"],
        ];
        for (var i = 0; i < steps.Length; i++)
        {
            // Panels are 200 tall at a pitch of 232, leaving gaps of 32. The fifth is centred at
            // 1273 and ends at 1373, above the three-quarter mark at 1440.
            var y = 345 + i * 232f;
            canvas.FillRoundedRect(60, y - 100, W - 120, 200, 40, Rgba.Black.WithAlpha(0.3f));
            canvas.FillCircle(160, y, 62, Club.Gold);
            Typeface.Display.Centred(canvas, (i + 1).ToString(), 158, y, 96, Club.DeepBlue);
            Icon(canvas, i, W - 170, y);
            Typeface.Display.Draw(canvas, steps[i][0], 260, y - 78, Typeface.Display.Fit(steps[i][0], 76, 560), Club.Cream);
            Typeface.Text.Draw(canvas, steps[i][1], 262, y + 8, 54, Club.Gold);
        }
        return canvas;
    }

    /// <summary>
    /// The step number is the index into the steps of Instructions, so reordering those texts means
    /// reordering these cases too. The default case draws the clock for the fifth step.
    /// </summary>
    private static void Icon(Canvas canvas, int step, float cx, float cy)
    {
        var c = Club.Cream;
        switch (step)
        {
            case 0:
                // the match ball with the swipe rising from it
                BallPicture.DrawSphere(canvas, cx, cy + 38, 36);
                canvas.Line(cx, cy - 8, cx, cy - 62, 12, c);
                canvas.FillPolygon([(cx - 24, cy - 58), (cx + 24, cy - 58), (cx, cy - 88)], c);
                break;
            case 1:
                // the goal with a kick curving between its posts
                Goal(canvas, cx, cy + 72, 110, c, Club.Gold);
                // Nine dots climb from the lower left to the upper right, staying between posts 55
                // either side of cx. The sine lifts the middle of the path by up to 14 and is zero
                // at both ends, which makes the curve.
                for (var t = 0; t < 9; t++)
                    canvas.FillCircle(cx - 44 + t * 6.5f, cy + 62 - t * 13 - MathF.Sin(t / 8f * MathF.PI) * 14, 6, Club.Gold);
                break;
            case 2:
                // Each line ends 15 pixels short of the one above; the arrowhead sits on the
                // first, the longest.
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
        // A soft gold band peaks at v = 0.18, about row 346, with alpha 0.12, and fades to nothing
        // a sixth of the height away, near rows 26 and 666.
        canvas.Shade((u, v) => Rgba.Lerp(Rgba.Transparent, Club.Gold.WithAlpha(0.12f), MathF.Max(0, 1 - MathF.Abs(v - 0.18f) * 6)));
        Goal(canvas, W / 2f, 1880, 700, Club.Cream.WithAlpha(0.08f), Club.Cream.WithAlpha(0.06f));
        canvas.FillRect(0, 1880, W, 40, Club.Gold);
        canvas.FillRect(0, 1864, W, 10, Club.Red);
        return canvas;
    }

    public static Canvas ShareTitle()
    {
        // The transparent base keeps the area outside the rounded corners see-through, and the
        // blue plate's inset of 10 leaves the dark one showing as a border.
        var canvas = new Canvas(900, 260, Rgba.Transparent);
        canvas.FillRoundedRect(0, 0, 900, 260, 36, Club.DeepBlue.WithAlpha(0.92f));
        canvas.FillRoundedRect(10, 10, 880, 240, 30, Club.Blue);
        Crest.Draw(canvas, 130, 130, 170);
        Typeface.Display.Centred(canvas, "RUVEVEZAR", 555, 92, 112, Club.Gold, Rgba.Black.WithAlpha(0.4f));
        Typeface.Display.Centred(canvas, "KICKING", 555, 190, 84, Club.Cream, Rgba.Black.WithAlpha(0.4f));
        return canvas;
    }
}
