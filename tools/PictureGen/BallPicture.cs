namespace RuvevEzarKicking.PictureGen;

/// <summary>
/// Equirectangular ball skin: the 32 panels of a truncated icosahedron found as nearest panel centres
/// on the sphere, pentagons in club blue, hexagons white, dark stitched seams.
/// </summary>
internal static class BallPicture
{
    public static Canvas Draw()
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
        var centres = vertices.Select(Normalise).Concat(faces.Select(Normalise)).ToArray();

        var canvas = new Canvas(1024, 512, Rgba.White);
        canvas.Shade((u, v) =>
        {
            var lon = (u - 0.5f) * 2 * MathF.PI;
            var lat = (0.5f - v) * MathF.PI;
            var p = (X: MathF.Cos(lat) * MathF.Sin(lon), Y: MathF.Sin(lat), Z: MathF.Cos(lat) * MathF.Cos(lon));
            var best = -2f;
            var second = -2f;
            var bestIndex = 0;
            for (var i = 0; i < centres.Length; i++)
            {
                var d = p.X * centres[i].X + p.Y * centres[i].Y + p.Z * centres[i].Z;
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
        });
        return canvas;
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
