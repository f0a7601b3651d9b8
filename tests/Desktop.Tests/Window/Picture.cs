/*
 * Decodes an image file into four bytes per pixel, red, green, blue and alpha, and answers
 * questions about its colours. Load is the way in, since the constructor is private, and the
 * buffer is only read after that. At turns a coordinate into a buffer offset, and the colour tests
 * and rectangle measures go through it, while the whole-picture scans walk the bytes directly.
 */
using StbImageSharp;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>A decoded screenshot with the colour tests the window tests ask about.</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    public int Width { get; }
    public int Height { get; }

    private Picture(ImageResult image)
    {
        _rgba = image.Data;
        Width = image.Width;
        Height = image.Height;
    }

    public static Picture Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (int R, int G, int B) At(int x, int y)
    {
        // Rows follow one another without padding: at width 540, pixel (2, 1) starts at byte (540
        // + 2) * 4 = 2168. Keep x below Width, as a larger x reads from a following row.
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>How many pixels are not fully opaque.</summary>
    public int SeeThroughPixels()
    {
        var n = 0;
        // Index 3 is the first pixel's alpha, and steps of four stay on alpha.
        for (var i = 3; i < _rgba.Length; i += 4)
            if (_rgba[i] != 255) n++;
        return n;
    }

    public bool IsGreen(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return g > r + 25 && g > b + 25;
    }

    public bool IsWhite(int x, int y)
    {
        var (r, g, b) = At(x, y);
        // Bright and nearly grey: (200, 210, 235) passes with a spread of 35, (195, 210, 240)
        // fails with 45.
        return Math.Min(r, Math.Min(g, b)) >= 190 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 40;
    }

    public bool IsBallYellow(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return r > 170 && g > 120 && b < 90 && r > g;
    }

    /// <summary>The share of pixels in the rectangle (top-left origin, clipped to the picture) for which <paramref name="test"/> holds.</summary>
    public double Share(int x, int y, int width, int height, Func<(int R, int G, int B), bool> test)
    {
        int hits = 0, total = 0;
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++, total++)
                if (test(At(px, py))) hits++;
        // Only pixels inside the picture are counted, so a rectangle wholly outside gives 0
        // instead of dividing by zero.
        return total == 0 ? 0 : (double)hits / total;
    }

    public double Share(WindowRect r, Func<(int R, int G, int B), bool> test) => Share(r.X, r.Y, r.Width, r.Height, test);

    /// <summary>How many pixels of the rectangle pass <paramref name="test"/>.</summary>
    public int Count(WindowRect r, Func<(int R, int G, int B), bool> test) => (int)Math.Round(Share(r, test) * r.Width * r.Height);

    public double Brightness(WindowRect r) => Brightness(r.X, r.Y, r.Width, r.Height);

    public bool SameAs(Picture? other) => other is not null && _rgba.AsSpan().SequenceEqual(other._rgba);

    /// <summary>Whether the rectangle holds the same pixels in both pictures.</summary>
    public bool SameAs(Picture other, WindowRect r)
    {
        // Unlike Share, nothing is clipped here, so the rectangle must lie inside both pictures.
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
                if (At(x, y) != other.At(x, y)) return false;
        return true;
    }

    /// <summary>Mean of the three channels over the rectangle.</summary>
    public double Brightness(int x, int y, int width, int height)
    {
        double sum = 0;
        var n = 0;
        for (var py = y; py < y + height; py++)
            for (var px = x; px < x + width; px++, n++)
            {
                var (r, g, b) = At(px, py);
                sum += (r + g + b) / 3.0;
            }
        // The rectangle must hold at least one pixel, or this is 0 / 0, which is NaN.
        return sum / n;
    }

    public int DistinctColours()
    {
        // Each colour is packed into one int, leaving alpha out, so pixels differing only in alpha
        // count once.
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
            seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }
}
