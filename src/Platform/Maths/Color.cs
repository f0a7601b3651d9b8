/*
 * Holds a four-channel float colour with blending, tinting and tolerant comparison. The named
 * colours and FromBytes build values in 0..1, and Lerp clamps only its blend factor, while the
 * constructor and the operators store whatever they are given. Both == and != go through Equals,
 * so the three agree on what counts as the same colour.
 */
namespace RuvevEzarKicking.Platform.Maths;

/// <summary>Linear RGBA colour, each channel 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Maps 0..255 onto 0..1 by plain division, with no gamma conversion: 128 becomes about 0.502,
    /// and an omitted alpha is opaque.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t in 0..1, so the result never overshoots either colour; at t = 0.25 a channel
        // going from 0.2 to 0.6 gives 0.3.
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour channels and does not clamp: White * 2 has 2 in every
    /// channel. Use WithAlpha afterwards to keep a chosen opacity.
    /// </summary>
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// The tolerance hides rounding noise yet is far below one byte step (1/255, about 0.0039), so
    /// colours made from different bytes stay unequal.
    /// </summary>
    public readonly bool Equals(Color o) =>
        MathF.Abs(r - o.r) < 1e-4f && MathF.Abs(g - o.g) < 1e-4f && MathF.Abs(b - o.b) < 1e-4f && MathF.Abs(a - o.a) < 1e-4f;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(MathF.Round(r * 255), MathF.Round(g * 255), MathF.Round(b * 255), MathF.Round(a * 255));
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.000}, {g:0.000}, {b:0.000}, {a:0.000})");
}
