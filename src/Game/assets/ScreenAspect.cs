namespace RuvevEzarKicking;

/// <summary>The screen's shape as one number: the whole-number aspect ratio a : n of its size, divided out.</summary>
internal static class ScreenAspect
{
    private const int MaxDenominator = 10_000;

    public static float Value(int width, int height)
    {
        var (a, n) = Ratio(width, height);
        return a / n;
    }

    public static (float A, float N) Ratio(int width, int height)
    {
        var f = (float)width / height;
        for (var n = 1; ; n++)
        {
            var v = f * n;
            var twoPlaces = Math.Round((double)v, 2, MidpointRounding.ToEven);
            if (twoPlaces == Math.Round((double)v, MidpointRounding.ToEven) || n == MaxDenominator)
                return ((float)twoPlaces, n);
        }
    }
}
