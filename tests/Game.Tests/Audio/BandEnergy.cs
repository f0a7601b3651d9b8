/*
 * Measures how much of a signal's energy falls into two frequency bands, by padding it with zeros,
 * transforming it in place with Fft and summing the squared magnitudes per bin.
 */
namespace RuvevEzarKicking.Tests.Audio;

/// <summary>Energy of a mono signal in frequency bands, from one zero-padded FFT.</summary>
internal static class BandEnergy
{
    public static (double First, double Second, double Total) Energies(
        ReadOnlySpan<float> samples, int rate, (double From, double To) first, (double From, double To) second)
    {
        // Fft needs a power of two, so 1000 samples are padded to 1024. Empty input gives n = 1
        // and three zero energies.
        var n = 1;
        while (n < samples.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < samples.Length; i++) re[i] = samples[i];
        Fft(re, im);
        double a = 0, b = 0, total = 0;
        // Bin 0 is the constant offset and is left out; bins above n / 2 mirror the lower ones for
        // a real signal.
        for (var k = 1; k < n / 2; k++)
        {
            var hz = (double)k * rate / n;
            var e = re[k] * re[k] + im[k] * im[k];
            total += e;
            // The upper bound is exclusive, so adjoining bands do not count a bin twice.
            if (hz >= first.From && hz < first.To) a += e;
            if (hz >= second.From && hz < second.To) b += e;
        }
        return (a, b, total);
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Puts the input in bit-reversed order, which the in-place passes below need. For n = 8,
        // index 1 swaps with 4; the test i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var j = 0; j < len / 2; j++)
                {
                    var (wr, wi) = (Math.Cos(angle * j), Math.Sin(angle * j));
                    int p = i + j, q = i + j + len / 2;
                    var tr = re[q] * wr - im[q] * wi;
                    var ti = re[q] * wi + im[q] * wr;
                    re[q] = re[p] - tr; im[q] = im[p] - ti;
                    re[p] += tr; im[p] += ti;
                }
        }
    }
}
