using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Randomness;

/// <summary>
/// The engine's generator (xorshift128), one per game. Integer ranges exclude the upper bound, float
/// ranges include both ends. Seed it for tests and replays.
/// </summary>
public sealed class RandomGenerator
{
    private uint _x, _y, _z, _w;

    /// <summary>An unseeded generator: each one starts somewhere else.</summary>
    public RandomGenerator() : this(System.Random.Shared.Next()) { }

    public RandomGenerator(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // same seeding idea as a Mersenne-style initialiser: spread one seed over four words
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    /// <summary>The generator's four words, to carry its position into a replay.</summary>
    public (uint X, uint Y, uint Z, uint W) State
    {
        get => (_x, _y, _z, _w);
        set
        {
            if ((value.X | value.Y | value.Z | value.W) == 0) throw new ArgumentException("An all-zero state never moves on.", nameof(value));
            (_x, _y, _z, _w) = value;
        }
    }

    private uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => FromUnit(min, max, Value);

    internal static float UnitFromBits(uint bits) => (bits & 0x7FFFFFu) / 8388607f;

    // min + (max - min) * u can round one step past either end; keep both ends exact and reachable
    internal static float FromUnit(float min, float max, float unit)
    {
        if (unit >= 1f) return max;
        var v = min + (max - min) * unit;
        return min <= max ? System.Math.Clamp(v, min, max) : System.Math.Clamp(v, max, min);
    }

    /// <summary>An int in [min, max); min itself when max is not above min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}
