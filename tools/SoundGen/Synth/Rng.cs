namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>SplitMix64: a fixed algorithm so the generated files never change with the runtime.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A generator seeded from a name, so adding a sound never changes the others.</summary>
    public static Rng For(string name)
    {
        ulong h = 1469598103934665603UL;
        foreach (var c in name) h = (h ^ c) * 1099511628211UL;
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double a, double b) => a + (b - a) * Next();

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Noise() => (float)(Next() * 2.0 - 1.0);

    public int Int(int maxExclusive) => (int)(Next() * maxExclusive);
}
