namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// Loudness as broadcast meters measure it: K-weighted mean square over 400 ms blocks, 75 % overlap,
/// in LUFS (a full-scale 1 kHz sine in one channel reads -3.01). Integrated loudness gates out
/// blocks below -70 LUFS and then those 10 LU under the mean of the rest; the loudest block is the
/// momentary maximum, the fair figure for a short effect. A clip shorter than a block is measured as
/// one block padded with silence.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double HopSeconds = 0.1;
    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;

    /// <summary>One second-order section: b0 b1 b2 over 1 a1 a2.</summary>
    public readonly record struct Section(double B0, double B1, double B2, double A1, double A2);

    /// <summary>
    /// The two K-weighting filters for a sample rate: the head's high shelf (+4 dB above about
    /// 1.7 kHz) and the low cut (about 38 Hz), designed by the bilinear transform with pre-warping.
    /// </summary>
    public static (Section Shelf, Section HighPass) KWeighting(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        const double shelfHz = 1681.974450955533, shelfDb = 3.999843853973347, shelfQ = 0.7071752369554196;
        var k = Math.Tan(Math.PI * shelfHz / sampleRate);
        var vh = Math.Pow(10, shelfDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / shelfQ + k * k;
        var shelf = new Section(
            (vh + vb * k / shelfQ + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / shelfQ + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / shelfQ + k * k) / a0);

        const double cutHz = 38.13547087602444, cutQ = 0.5003270373238773;
        k = Math.Tan(Math.PI * cutHz / sampleRate);
        a0 = 1 + k / cutQ + k * k;
        var highPass = new Section(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / cutQ + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>Gated integrated loudness in LUFS; negative infinity when every block is below the gate.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        var blocks = BlockEnergies(samples, sampleRate, channels);
        double sum = 0;
        var count = 0;
        foreach (var z in blocks)
            if (ToLufs(z) > AbsoluteGate) { sum += z; count++; }
        if (count == 0) return double.NegativeInfinity;
        var gate = ToLufs(sum / count) + RelativeGate;
        sum = 0;
        count = 0;
        foreach (var z in blocks)
        {
            var l = ToLufs(z);
            if (l > AbsoluteGate && l > gate) { sum += z; count++; }
        }
        return ToLufs(sum / count);
    }

    public static double Integrated(AudioClip clip) => Integrated(clip.Samples, clip.SampleRate, clip.Channels);

    /// <summary>The loudest 400 ms block in LUFS; negative infinity for silence.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        var max = double.NegativeInfinity;
        foreach (var z in BlockEnergies(samples, sampleRate, channels)) max = Math.Max(max, ToLufs(z));
        return max;
    }

    public static double MomentaryMax(AudioClip clip) => MomentaryMax(clip.Samples, clip.SampleRate, clip.Channels);

    /// <summary>Sample peak in dBFS (0 is full scale); negative infinity for silence.</summary>
    public static double PeakDbfs(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return Decibels(peak);
    }

    public static double Decibels(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    public static double Amplitude(double decibels) => Math.Pow(10, decibels / 20);

    private static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    // Mean square of the K-weighted signal per block, summed over the channels (each weighted 1).
    private static double[] BlockEnergies(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "at least one channel");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        var frames = samples.Length / channels;
        var block = (int)Math.Round(BlockSeconds * sampleRate);
        var hop = (int)Math.Round(HopSeconds * sampleRate);
        var (shelf, highPass) = KWeighting(sampleRate);

        // Running sums of the weighted energy, so each block is one subtraction.
        var padded = Math.Max(frames, block);
        var prefix = new double[padded + 1];
        var state = new double[channels * 8];
        for (var i = 0; i < frames; i++)
        {
            double e = 0;
            for (var c = 0; c < channels; c++)
            {
                var y = Filter(shelf, state.AsSpan(c * 8, 4), samples[i * channels + c]);
                y = Filter(highPass, state.AsSpan(c * 8 + 4, 4), y);
                e += y * y;
            }
            prefix[i + 1] = prefix[i] + e;
        }
        for (var i = frames; i < padded; i++) prefix[i + 1] = prefix[i];

        var count = (padded - block) / hop + 1;
        var energies = new double[count];
        for (var j = 0; j < count; j++)
            energies[j] = (prefix[j * hop + block] - prefix[j * hop]) / block;
        return energies;
    }

    // Direct form I; state holds x1 x2 y1 y2.
    private static double Filter(in Section s, Span<double> st, double x)
    {
        var y = s.B0 * x + s.B1 * st[0] + s.B2 * st[1] - s.A1 * st[2] - s.A2 * st[3];
        st[1] = st[0];
        st[0] = x;
        st[3] = st[2];
        st[2] = y;
        return y;
    }
}
