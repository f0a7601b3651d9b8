/*
 * Holds a picture as an array of floats, draws into it and encodes it as PNG or JPEG. The shapes
 * hand FillByDistance a bounding box and a function giving the signed distance to their edge; it
 * turns distance into coverage and passes each touched pixel to Blend. Shade and Glow call Blend
 * directly, while Grain edits the array itself. Order matters: later drawing covers earlier
 * drawing, and Save writes the pixels as they stand when it is called.
 */
using StbImageWriteSharp;

namespace RuvevEzarKicking.PictureGen;

/// <summary>A small software rasteriser: straight-alpha RGBA floats, anti-aliased shapes by coverage.</summary>
internal sealed class Canvas
{
    /// <summary>
    /// Row by row, four floats per pixel in the order R, G, B, A, so pixel (x, y) starts at (y *
    /// Width + x) * 4.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height, Rgba fill)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
        // Set overwrites, so a see-through fill is stored as given; Blend returns early when alpha
        // is zero.
        for (var i = 0; i < width * height; i++)
            Set(i, fill);
    }

    public int Width { get; }
    public int Height { get; }

    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    private void Set(int index, Rgba c)
    {
        var i = index * 4;
        _px[i] = c.R;
        _px[i + 1] = c.G;
        _px[i + 2] = c.B;
        _px[i + 3] = c.A;
    }

    /// <summary>Source-over blend of <paramref name="c"/> scaled by <paramref name="coverage"/>.</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        // A negative number cast to uint becomes very large, so one comparison per axis rejects
        // both sides and shapes may overhang the picture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        var da = _px[i + 3];
        var oa = a + da * (1 - a);
        if (oa <= 0f)
            return;
        // Colours are weighted by their alphas, then divided by the resulting alpha to stay
        // straight. White at 0.5 over opaque black gives mid grey with alpha 1; over a fully
        // transparent pixel it stays white with alpha 0.5.
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Paints every pixel with a colour chosen from its position (0..1 in both axes).</summary>
    public void Shade(Func<float, float, Rgba> colour)
    {
        // Going through Blend means a colour with partial alpha tints the existing picture and a
        // transparent one leaves the pixel alone.
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            Blend(x, y, colour((x + 0.5f) / Width, (y + 0.5f) / Height));
    }

    public void VerticalGradient(Rgba top, Rgba bottom) => Shade((_, v) => Rgba.Lerp(top, bottom, v));

    public void FillRect(float x, float y, float w, float h, Rgba c) => FillRoundedRect(x, y, w, h, 0, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba c)
    {
        var hx = w / 2;
        var hy = h / 2;
        var cx = x + hx;
        var cy = y + hy;
        // Capped at half the shorter side, so an oversized radius gives round ends.
        radius = Math.Min(radius, Math.Min(hx, hy));
        FillByDistance(x - 1, y - 1, w + 2, h + 2, (px, py) =>
        {
            // qx and qy measure how far the point lies past the rectangle left after taking radius
            // off each side. In a 20 by 20 box with radius 4, a point 10 right of the centre has
            // qx = 4 and qy = -6, so the result is 4 + 0 - 4 = 0: on the edge.
            var qx = Math.Abs(px - cx) - (hx - radius);
            var qy = Math.Abs(py - cy) - (hy - radius);
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c);
    }

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        FillByDistance(cx - r - 1, cy - r - 1, 2 * r + 2, 2 * r + 2,
            (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba c) =>
        FillByDistance(cx - rx - 1, cy - ry - 1, 2 * rx + 2, 2 * ry + 2, (px, py) =>
        {
            var dx = (px - cx) / rx;
            var dy = (py - cy) / ry;
            // Scaling by the smaller radius turns the normalised distance back into pixels: exact
            // for a circle and along the shorter axis, approximate elsewhere.
            return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
        }, c);

    /// <summary>Fills a convex polygon given clockwise or anticlockwise.</summary>
    public void FillPolygon(IReadOnlyList<(float X, float Y)> points, Rgba c)
    {
        var minX = points.Min(p => p.X);
        var maxX = points.Max(p => p.X);
        var minY = points.Min(p => p.Y);
        var maxY = points.Max(p => p.Y);
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var (ax, ay) = points[i];
            var (bx, by) = points[(i + 1) % points.Count];
            area += ax * by - bx * ay;
        }
        // The sign of the area tells which way round the points run; it flips the edge distances
        // so that the inside is negative for either order.
        var sign = area >= 0 ? 1f : -1f;
        FillByDistance(minX - 1, minY - 1, maxX - minX + 2, maxY - minY + 2, (px, py) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < points.Count; i++)
            {
                var (ax, ay) = points[i];
                var (bx, by) = points[(i + 1) % points.Count];
                var ex = bx - ax;
                var ey = by - ay;
                var len = MathF.Sqrt(ex * ex + ey * ey);
                if (len < 1e-6f)
                    continue;
                // Distance outside this edge (positive outside).
                d = MathF.Max(d, -sign * (ex * (py - ay) - ey * (px - ax)) / len);
            }
            // The largest edge distance wins, so a point counts as inside only when it is on the
            // inner side of each edge.
            return d;
        }, c);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c)
    {
        var half = thickness / 2;
        FillByDistance(MathF.Min(x0, x1) - half - 1, MathF.Min(y0, y1) - half - 1,
            MathF.Abs(x1 - x0) + thickness + 2, MathF.Abs(y1 - y0) + thickness + 2, (px, py) =>
            {
                var dx = x1 - x0;
                var dy = y1 - y0;
                // t is the nearest spot along the segment, and clamping it to 0..1 rounds the
                // ends. The 1e-6 floor avoids dividing by zero, so a line of no length becomes a
                // dot.
                var t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0, 1);
                var ex = px - (x0 + t * dx);
                var ey = py - (y0 + t * dy);
                return MathF.Sqrt(ex * ex + ey * ey) - half;
            }, c);
    }

    public void Ring(float cx, float cy, float r, float thickness, Rgba c) =>
        FillByDistance(cx - r - thickness, cy - r - thickness, 2 * (r + thickness), 2 * (r + thickness),
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2, c);

    /// <summary>Adds a soft light (or shadow, with a dark colour) fading out from a centre.</summary>
    public void Glow(float cx, float cy, float radius, Rgba c)
    {
        var x0 = (int)MathF.Max(0, cx - radius);
        var x1 = (int)MathF.Min(Width - 1, cx + radius);
        var y0 = (int)MathF.Max(0, cy - radius);
        var y1 = (int)MathF.Min(Height - 1, cy + radius);
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
            if (d < 1)
                Blend(x, y, c, (1 - d) * (1 - d));
        }
    }

    /// <summary>Fine grain so flat areas don't look like plastic.</summary>
    public void Grain(float strength, int seed)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            // One offset shared by R, G and B changes brightness and leaves alpha alone; a
            // strength of 0.04 moves a channel by at most 0.02.
            var n = Noise.Hash(x, y, seed) - 0.5f;
            var i = (y * Width + x) * 4;
            for (var k = 0; k < 3; k++)
                _px[i + k] = Math.Clamp(_px[i + k] + n * strength, 0, 1);
        }
    }

    public void Text(string text, float x, float y, float scale, Rgba c) => PixelFont.Draw(this, text, x, y, scale, c);

    /// <summary>Text centred on (cx, cy) with a drop shadow.</summary>
    public void Label(string text, float cx, float cy, float scale, Rgba c, Rgba? shadow = null)
    {
        var w = PixelFont.Width(text, scale);
        var h = PixelFont.Height(scale);
        if (shadow is { } s)
            PixelFont.Draw(this, text, cx - w / 2 + scale * 0.6f, cy - h / 2 + scale * 0.6f, scale, s);
        PixelFont.Draw(this, text, cx - w / 2, cy - h / 2, scale, c);
    }

    private void FillByDistance(float x, float y, float w, float h, Func<float, float, float> distance, Rgba c)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x));
        var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h));
        for (var py = y0; py <= y1; py++)
        for (var px = x0; px <= x1; px++)
        {
            var d = distance(px + 0.5f, py + 0.5f);
            // An edge through the pixel's centre gives half coverage, 0.2 outside gives 0.3, and
            // from half a pixel out nothing is drawn. A rectangle edge on a whole number stays
            // sharp, as the centres beside it lie at -0.5 and 0.5.
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage > 0)
                Blend(px, py, c, coverage);
        }
    }

    public byte[] ToBytes(bool withAlpha)
    {
        var n = withAlpha ? 4 : 3;
        var bytes = new byte[Width * Height * n];
        for (var i = 0; i < Width * Height; i++)
        for (var k = 0; k < n; k++)
        {
            var v = _px[i * 4 + k];
            // Flatten onto white for formats without alpha.
            if (!withAlpha)
                v = v * _px[i * 4 + 3] + (1 - _px[i * 4 + 3]);
            bytes[i * n + k] = (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        }
        return bytes;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        var writer = new ImageWriter();
        // The extension picks the format: .png in any letter case keeps alpha, and any other name
        // gets a JPEG of quality 88, flattened onto white.
        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            writer.WritePng(ToBytes(true), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        else
            writer.WriteJpg(ToBytes(false), Width, Height, ColorComponents.RedGreenBlue, stream, 88);
    }
}
