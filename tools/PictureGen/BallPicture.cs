namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// Equirectangular ball skin: the 32 panels of a truncated icosahedron found as nearest panel centres
/// on the sphere, pentagons in club blue, hexagons white, dark stitched seams.
/// </summary>
internal static class BallPicture
{
    private static readonly (float X, float Y, float Z)[] Centres = PanelCentres();

    public static Canvas Draw()
    {
        var canvas = new Canvas(1024, 512, Rgba.White);
        canvas.Shade((u, v) =>
        {
            var lon = (u - 0.5f) * 2 * MathF.PI;
            var lat = (0.5f - v) * MathF.PI;
            return Skin(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
        });
        return canvas;
    }

    /// <summary>The skin's colour at a point of the unit sphere: the same ball the match kicks, for any picture of it.</summary>
    public static Rgba Skin(float x, float y, float z)
    {
        var best = -2f;
        var second = -2f;
        var bestIndex = 0;
        for (var i = 0; i < Centres.Length; i++)
        {
            var d = x * Centres[i].X + y * Centres[i].Y + z * Centres[i].Z;
            if (d > best)
            {
                second = best;
                best = d;
                bestIndex = i;
            }
            else if (d > second)
            {
                second = d;
            }
        }
        var pentagon = bestIndex < 12;
        var face = pentagon ? Club.Blue : Club.Cream;
        if (!pentagon && bestIndex % 7 == 0)
            face = Rgba.Lerp(Club.Cream, Club.Gold, 0.55f);
        var seam = best - second;
        var edge = Math.Clamp((seam - 0.006f) / 0.01f, 0, 1);
        var colour = Rgba.Lerp(Rgba.Hex("#1A1A22"), face, edge);
        // A slight darkening towards each panel's edge reads as padding.
        return colour.Shade(0.9f + 0.1f * MathF.Min(1, seam * 12));
    }

    /// <summary>The ball as seen in a picture: the skin on a lit sphere, turned so a blue panel faces the viewer.</summary>
    public static void DrawSphere(Canvas canvas, float cx, float cy, float r)
    {
        canvas.FillEllipse(cx, cy + r * 0.98f, r * 1.05f, r * 0.22f, Rgba.Black.WithAlpha(0.35f));
        var (sin, cos) = MathF.SinCos(0.35f);
        for (var py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
        for (var px = (int)(cx - r - 1); px <= (int)(cx + r + 1); px++)
        {
            var dx = (px + 0.5f - cx) / r;
            var dy = (py + 0.5f - cy) / r;
            var d2 = dx * dx + dy * dy;
            var coverage = Math.Clamp((1f - MathF.Sqrt(d2)) * r + 0.5f, 0f, 1f);
            if (coverage <= 0f) continue;
            var nz = MathF.Sqrt(MathF.Max(0f, 1f - d2));
            // a small tilt so the picture is not a flat-on panel
            var y = -dy * cos - nz * sin;
            var z = -dy * sin + nz * cos;
            var light = Math.Clamp(0.35f + 0.75f * (-0.45f * dx + -0.5f * dy + 0.75f * nz), 0.25f, 1.1f);
            canvas.Blend(px, py, Skin(dx, y, -z).Shade(light), coverage);
        }
        canvas.Glow(cx - r * 0.35f, cy - r * 0.4f, r * 0.5f, Rgba.White.WithAlpha(0.35f));
    }

    private static (float X, float Y, float Z)[] PanelCentres()
    {
        var phi = (1 + MathF.Sqrt(5)) / 2;
        var vertices = new List<(float X, float Y, float Z)>();
        foreach (var a in new[] { -1f, 1f })
        foreach (var b in new[] { -phi, phi })
        {
            vertices.Add((0, a, b));
            vertices.Add((a, b, 0));
            vertices.Add((b, 0, a));
        }
        var faces = new List<(float X, float Y, float Z)>();
        for (var i = 0; i < 12; i++)
        for (var j = i + 1; j < 12; j++)
        for (var k = j + 1; k < 12; k++)
        {
            if (Near(vertices[i], vertices[j]) && Near(vertices[j], vertices[k]) && Near(vertices[i], vertices[k]))
                faces.Add((vertices[i].X + vertices[j].X + vertices[k].X, vertices[i].Y + vertices[j].Y + vertices[k].Y,
                    vertices[i].Z + vertices[j].Z + vertices[k].Z));
        }
        return vertices.Select(Normalise).Concat(faces.Select(Normalise)).ToArray();
    }

    private static bool Near((float X, float Y, float Z) a, (float X, float Y, float Z) b)
    {
        var d = (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z);
        return MathF.Abs(d - 4) < 0.01f;
    }

    private static (float X, float Y, float Z) Normalise((float X, float Y, float Z) v)
    {
        var l = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
        return (v.X / l, v.Y / l, v.Z / l);
    }
}
