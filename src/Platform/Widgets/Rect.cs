/*
 * Holds a rectangle as its lower-left corner plus a size, the form in which widget layout, hit
 * tests and texture coordinates pass areas around. The upper edges and the centre are worked out
 * on each read, so changing x or y moves the rectangle without resizing it. Equality allows for
 * small rounding differences, and the operators follow the same rule.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>An axis-aligned rectangle; on screen in pixels from the bottom-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// Does not reorder its arguments: a max below its min gives a negative size, and Contains is
    /// then false for every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);
    public readonly Vector2 Size => new(width, height);
    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Inclusive of the lower and exclusive of the upper edges, so touching rects never both hold a point.</summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;

    /// <summary>
    /// Each component may differ by less than 0.001: x values of 10 and 10.0005 match, 10 and
    /// 10.002 do not. A NaN component makes the result false.
    /// </summary>
    public readonly bool Equals(Rect o) =>
        MathF.Abs(x - o.x) < 1e-3f && MathF.Abs(y - o.y) < 1e-3f && MathF.Abs(width - o.width) < 1e-3f && MathF.Abs(height - o.height) < 1e-3f;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(MathF.Round(x), MathF.Round(y), MathF.Round(width), MathF.Round(height));
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}
