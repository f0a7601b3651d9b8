namespace RuvevEzarKicking.PictureGen;

/// <summary>Deterministic value noise, so every run draws the same pictures.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>A random generator seeded per picture.</summary>
    public static Random For(string name) => new(name.Aggregate(17, (h, ch) => h * 31 + ch));
}
