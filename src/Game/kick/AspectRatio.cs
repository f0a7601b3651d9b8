/*
 * Multiplies width over height by n = 1, 2, 3 and so on until the product is whole to two
 * decimals, then returns that product with n. The overloads all end in Compute, which keeps no
 * state and throws when the size is unusable or the steps run out.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Kick;

/// <summary>Reduces a screen size to a small whole-number ratio (a, n), close enough to show.</summary>
public static class AspectRatio
{
    private const int MaxSteps = 10000;

    public static Vector2 GetAspectRatio(int x, int y) => GetAspectRatio(x, y, false);

    public static Vector2 GetAspectRatio(Vector2 size) => GetAspectRatio(size, false);

    public static Vector2 GetAspectRatio(Vector2 size, bool debug) => Compute(size.x, size.y, debug);

    public static Vector2 GetAspectRatio(int x, int y, bool debug) => Compute(x, y, debug);

    private static Vector2 Compute(float x, float y, bool debug)
    {
        // The negated comparisons also refuse NaN, which x <= 0f would let through.
        if (!(x > 0f) || !(y > 0f) || float.IsInfinity(x) || float.IsInfinity(y))
            throw new ArgumentOutOfRangeException(nameof(x), $"An aspect ratio needs a positive size, got {x}x{y}.");
        var f = x / y;
        for (var n = 1; n <= MaxSteps; n++)
        {
            var v = f * n;
            var twoPlaces = Math.Round((double)v, 2, MidpointRounding.ToEven);
            // For 1920x1080, n = 1 gives 1.78 against 2 and fails; n = 9 is the first match,
            // giving 16:9.
            if (twoPlaces == Math.Round((double)v, MidpointRounding.ToEven))
            {
                var result = new Vector2((float)twoPlaces, n);
                if (debug) Log.Info("Aspect ratio is " + result.x + ":" + n + " (Resolution: " + x + "x" + y + ")");
                return result;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(x), $"No whole-number ratio found for {x}x{y}.");
    }
}
